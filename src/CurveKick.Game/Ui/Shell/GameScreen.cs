using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The overlay while a level is played: the coins picked up (bonus levels only), and in a
/// challenge the button to leave it and, once after each visit of the menu, the picture that
/// explains it. Neither shows again in a revived challenge.
/// </summary>
public sealed class GameScreen : BaseScreen
{
    /// <summary>The player left the challenge.</summary>
    public static event Action? OnChallengeClose { add => onChallengeClose.Add(value); remove => onChallengeClose.Remove(value); }
    private static readonly WorldEvent<Action> onChallengeClose = new();

    public GameObject? coinBar;
    public Text? coinBarText;
    public Button? backChallegeButton;
    public LocalMoveAnimation? backChallegeButtonAnimation;
    public Image? tutorImage;
    public GameObject? tutorObject;
    public ScaleAnimation? tutorAnimation;
    public float timeShowTutor = 2.5f;
    public List<ImageTutorInfo> imageTutorInfos = new();

    [NonSerialized] private int coinAmount;

    public int CoinAmount => coinAmount;

    protected override void Awake()
    {
        base.Awake();
        Stage.OnCoinsCollected += HandleCoinsCollected;
        BezieControll.OnBallDrag += HandleBallDrag;
        coinAmount = 0;
        coinBarText?.SetNumber(0);
        coinBar?.SetActive(LevelManager.Of(World) is { CurrentLevelType: LevelType.Bonus });
        backChallegeButton?.GameObject.SetActive(false);
        tutorObject?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Stage.OnCoinsCollected -= HandleCoinsCollected;
        BezieControll.OnBallDrag -= HandleBallDrag;
        if (tutorAnimation != null) TouchManager.EnableInput(tutorAnimation);
        base.OnDestroy();
    }

    protected override void Start()
    {
        var manager = LevelManager.Of(World);
        if (manager is not { CurrentLevelType: LevelType.Challenge, IsRebornedLevel: false }) return;
        if (backChallegeButton != null)
        {
            backChallegeButton.GameObject.SetActive(true);
            backChallegeButton.Interactable = true;
            backChallegeButtonAnimation?.Show();
            backChallegeButton.onClick.AddListener(() => onChallengeClose.In(World)?.Invoke());
        }
        var ui = UiManager.Of(World);
        // Shown by the first drag of the level: the picture would take the pointer from the aim.
        if (ui is not { IsChallengeTutorialAvailable: true } || World.Input.PressedCount > 0) return;
        ui.IsChallengeTutorialAvailable = false;
        ImageTutorInfo? info = null;
        foreach (var i in imageTutorInfos) if (i.challengeType == manager.CurrentChallengeType) { info = i; break; }
        if (info == null || tutorImage == null) return;
        tutorImage.sprite = info.tutorSprite;
        tutorObject?.SetActive(true);
        var owner = (object?)tutorAnimation ?? this;
        tutorAnimation?.Show();
        TouchManager.DisableInput(owner);
        World.Tweens.DelayedCall(timeShowTutor, () =>
        {
            tutorAnimation?.Hide();
            TouchManager.EnableInput(owner);
        }).SetId(this);
    }

    /// <summary>Back leaves a challenge, while its leave button is there.</summary>
    public override bool Back()
    {
        if (backChallegeButton is not { Interactable: true } leave || !leave.GameObject.ActiveInHierarchy) return false;
        leave.onClick.Invoke();
        return true;
    }

    private void HandleCoinsCollected(int count)
    {
        coinAmount += count;
        coinBarText?.SetNumber(coinAmount);
    }

    private void HandleBallDrag(bool isAvailable, BezieCurve curve)
    {
        if (backChallegeButton == null || !backChallegeButton.Interactable || !backChallegeButton.GameObject.ActiveSelf) return;
        backChallegeButton.Interactable = false;
        backChallegeButtonAnimation?.Hide();
    }
}
