using CurveKick.Engine.Ui;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Ui.Missions;

/// <summary>
/// One mission in the mission popup: its text with the goal, its coin reward and a progress bar; a
/// finished mission shows its claim button instead of the bar.
/// </summary>
public sealed class UiMissionPanel : Component
{
    public const string MISSION_COMPLETE_TERM = "MISSION COMPLETED!";

    /// <summary>The player claimed this panel's mission.</summary>
    public static event Action<UiMissionPanel>? OnMissionCompleted { add => onMissionCompleted.Add(value); remove => onMissionCompleted.Remove(value); }
    private static readonly WorldEvent<Action<UiMissionPanel>> onMissionCompleted = new();

    /// <summary>Where the reward's coins start their flight to the coin bar.</summary>
    public RectTransform? coinTransform;
    /// <summary>The claimed reward's flight into the coin bar (it pops out of <see cref="coinTransform"/> unless it names its own).</summary>
    public CoinAnimationInfo coinAnimationInfo = new();
    public Button? missionButton;
    public Text? missionText;
    public Text? rewardText;
    public Image? progressImage;
    public Image? completeMissionImage;
    public GameObject? progressBar;

    private Action? claimHandler;

    /// <summary>The mission shown.</summary>
    public BaseMission? ConnectedBaseMission { get; private set; }

    protected override void Awake()
    {
        claimHandler = Claim;
        missionButton?.onClick.AddListener(claimHandler);
    }

    protected override void OnDestroy()
    {
        if (claimHandler != null) missionButton?.onClick.RemoveListener(claimHandler);
    }

    /// <summary>Shows <paramref name="baseMission"/>: its text (or that it is done), its reward and its progress.</summary>
    public void UpdateMission(BaseMission baseMission)
    {
        ConnectedBaseMission = baseMission;
        float p = baseMission.Progress;
        bool done = p >= 1f;
        if (missionText != null)
        {
            missionText.term = done ? MISSION_COMPLETE_TERM : baseMission.missionInfo.missionText;
            if (done) missionText.ClearNumber();
            else missionText.SetNumber(baseMission.GoalValue);
        }
        rewardText?.SetNumber(baseMission.CoinsReward);
        if (progressImage != null) progressImage.fillAmount = Math.Clamp(p, 0f, 1f);
        completeMissionImage?.GameObject.SetActive(done);
        missionButton?.GameObject.SetActive(done);
        progressBar?.SetActive(!done);
    }

    /// <summary>The claim button: the reward flies to the coin bar, then the popup replaces the mission.</summary>
    private void Claim()
    {
        var mission = ConnectedBaseMission;
        if (mission == null || mission.IsDestroyed || !mission.IsCompleted) return;
        PayReward(mission.CoinsReward);
        onMissionCompleted.In(World)?.Invoke(this);
    }

    /// <summary>The coins fly into the coin bar and reach the wallet as they land; without the interface they are paid at once.</summary>
    private void PayReward(int coins)
    {
        if (coins <= 0) return;
        if (UiManager.Of(World) is { } ui)
        {
            coinAnimationInfo.coinTransform ??= coinTransform;
            ui.StartCoinAnimation(coinAnimationInfo, coins, null, null, null);
            return;
        }
        if (StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(coins);
    }
}
