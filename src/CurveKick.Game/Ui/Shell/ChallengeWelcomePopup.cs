/*
 * Announces the next challenge and its prize, read from the same list the end screen pays from.
 * Start fills the popup once, with the coin layout as the fallback whenever no skin can be shown.
 * Pressing start raises OnChallengeStart and then hides the popup, while closing or going back
 * only hides it.
 */
using CurveKick.Game.Shop;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The challenge's introduction: which challenge comes and what it pays (coins, or a new hero or ball), and "start".</summary>
public sealed class ChallengeWelcomePopup : BasePopup
{
    public const string WIN_COINS = "WIN MORE COINS!";
    public const string WIN_HERO = "WIN THIS NEW HERO!";
    public const string WIN_BALL = "WIN THIS NEW BALL!";

    /// <summary>The player starts the challenge.</summary>
    public static event Action? OnChallengeStart { add => onChallengeStart.Add(value); remove => onChallengeStart.Remove(value); }
    private static readonly WorldEvent<Action> onChallengeStart = new();

    /// <summary>The prize's line ("WIN MORE COINS!", …).</summary>
    public Text? buyTextLocalize;
    public Button? startButton;
    public Button? closeButton;
    /// <summary>Its text holds "{0}", filled with the challenge's number.</summary>
    public Text? challengeText;
    public GameObject? persObjects;
    public GameObject? coinObjects;
    public Text? coinAmount;
    public SkinPrizeView? skinView;

    /// <summary>
    /// Set by the first accepted press, so OnChallengeStart is raised at most once per popup.
    /// </summary>
    [NonSerialized] private bool started;

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Hide);
        startButton?.onClick.AddListener(StartChallenge);
        var manager = LevelManager.Of(World);
        // Counts completed challenges, so the one on offer is next + 1: after 4 completed the
        // popup shows 5 and looks up prize 5. Without a level manager it shows 1.
        int next = manager?.LastCompletedChallenge ?? 0;
        challengeText?.SetNumber(next + 1);
        var prize = ChallengeReward.For(World).ForCompleted(next + 1);
        var good = manager != null ? prize?.GoodIn(manager.Content.ZeltoShopGoods) : null;        if (good == null)
        {
            if (buyTextLocalize != null) buyTextLocalize.term = WIN_COINS;
            coinObjects?.SetActive(true);
            persObjects?.SetActive(false);
            // Shows 0 when the list has no coin prize for this challenge, since the coins to be
            // picked up aren't known yet.
            coinAmount?.SetNumber(prize is { IsCoins: true } ? prize.coinAmount : 0);
            return;
        }
        // A catalogue entry was found, so prize can't be null here.
        bool ball = prize!.inventoryType == InventoryType.Ball;
        if (buyTextLocalize != null) buyTextLocalize.term = ball ? WIN_BALL : WIN_HERO;
        skinView?.Show(good);
        coinObjects?.SetActive(false);
        persObjects?.SetActive(true);
    }

    /// <summary>Back closes the introduction as its close button does.</summary>
    public override bool Back()
    {
        Hide();
        return true;
    }

    private void StartChallenge()
    {
        // A press while hiding isn't available is dropped before started is set, so a later press
        // still works.
        if (started || !IsHideAvailable) return;
        started = true;
        onChallengeStart.In(World)?.Invoke();
        if (StatisticsManager.HasInstance) StatisticsManager.Instance.IsFirstChallenge = true;
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        persObjects?.SetActive(false);
    }
}
