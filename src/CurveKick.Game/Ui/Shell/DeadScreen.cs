using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.CrossPromo;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The screen after a loss late enough in the level: a revive for a rewarded advert under a
/// five-second countdown (a failed advert resumes it where it stopped), or a restart, which becomes
/// pressable after a moment and happens anyway when the countdown runs out.
/// </summary>
public sealed partial class DeadScreen : BaseScreen
{
    /// <summary>Seconds before the restart button can be pressed.</summary>
    public const float RESTART_DELAY = 1.6f;

    public Button? restartButton;
    public Text? restartText;
    public Button? continueButton;
    public Button? continueCircleButton;
    /// <summary>Its text holds "{0}", filled with the level's progress in percent.</summary>
    public Text? percentText;
    public Text? timerText;
    /// <summary>A radial fill that empties with the countdown.</summary>
    public Image? timerImage;
    public float timerTime = 5f;

    [NonSerialized] private bool isFirstPress;
    [NonSerialized] private bool counting;
    [NonSerialized] private float timerTimeTMP;
    [NonSerialized] private bool gaveUp;
    [NonSerialized] private bool asking;

    /// <summary>Seconds left on the countdown.</summary>
    public float TimeLeft => timerTimeTMP;
    public bool IsCounting => counting;
    /// <summary>No revive advert has answered yet on this screen.</summary>
    public bool IsFirstPress => isFirstPress;

    protected override void Awake()
    {
        base.Awake();
        // The countdown's first frame is the screen's first.
        timerTimeTMP = timerTime;
    }

    protected override void Start()
    {
        restartButton?.onClick.AddListener(GiveUp);
        isFirstPress = true;
        continueButton?.onClick.AddListener(Continue);
        continueCircleButton?.onClick.AddListener(Continue);
        percentText?.SetNumber(LevelManager.Of(World)?.CalcProgressPercent() ?? 0);
        UiManager.Of(World)?.ShowCrossPromo(CrossPromoSettings.Load(World).deadScreenPlacement);
    }

    protected override void OnEnable()
    {
        timerTimeTMP = timerTime;
        counting = true;
        if (restartButton != null) restartButton.Interactable = false;
        World.Tweens.DelayedCall(RESTART_DELAY, () =>
        {
            if (restartButton == null) return;
            restartButton.Interactable = true;
            restartButton.GameObject.SetActive(true);
            restartText?.TweenFade(0.7f, 0.8f).SetId(this);
        }).SetId(this);
    }

    protected override void Update()
    {
        if (!counting) return;
        if (timerTimeTMP < 0.01f)
        {
            counting = false;
            GiveUp();
            return;
        }
        timerTimeTMP -= World.Time.DeltaTime;
        float left = Math.Max(0f, timerTimeTMP);
        if (timerImage != null) timerImage.fillAmount = timerTime > 0f ? left / timerTime : 0f;
        timerText?.SetNumber((long)MathF.Round(left, MidpointRounding.AwayFromZero));
    }

    private void GiveUp()
    {
        if (gaveUp || asking) return;
        gaveUp = true;
        counting = false;
        if (restartButton != null) restartButton.Interactable = false;
        RaiseRestart(World);
    }

    /// <summary>The revive advert: watched to its end, the level goes on; else the countdown resumes where it stopped.</summary>
    public void Continue()
    {
        if (gaveUp || asking) return;
        counting = false;
        asking = true;
        bool challenge = LevelManager.Of(World) is { CurrentLevelType: LevelType.Challenge };
        RewardedVideo.Show(World, challenge ? Message.PLACEMENT_CHALLENGE_REBORN : Message.PLACEMENT_REBORN, (object?)continueButton ?? this, watched =>
        {
            asking = false;
            if (IsDestroyed) return;
            isFirstPress = false;
            if (watched)
            {
                gaveUp = true;
                onReborn.In(World)?.Invoke();
            }
            else counting = true;
        });
    }

    public override void Hide(Action? onComplete)
    {
        counting = false;
        base.Hide(onComplete);
        UiManager.Of(World)?.HideCrossPromo();
    }
}
