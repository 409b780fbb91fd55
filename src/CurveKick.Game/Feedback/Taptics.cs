using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Feedback;

/// <summary>
/// Short vibrations for the shot, ball collisions, goals, coins, button clicks and reward openings:
/// each event asks the haptics package for the kind set here. While the ball carries its fire
/// trail, a train of fire haptics runs from the kick until the ball first collides, the stage is
/// completed or the level is lost. The vibration switch (<see cref="IsVibroOn"/>, kept under
/// "vibroOn") is the package's global switch.
/// </summary>
public sealed class Taptics : Component
{
    /// <summary>Settings key of the vibration switch: 1 on (the default), 0 off.</summary>
    public const string VIBRO_ON = "vibroOn";
    /// <summary>Seconds a collision haptic locks out the next one.</summary>
    public const float COLLISION_LOCK = 0.2f;

    public HapticKind buttonTapticSettings = HapticKind.Selection;
    public HapticKind giftOpenTapticSettings = HapticKind.Success;
    public HapticKind collisionTapticSettings = HapticKind.LightImpact;
    public HapticKind coinTapticSettings = HapticKind.Selection;
    public HapticKind shotTapticSettings = HapticKind.MediumImpact;
    public HapticKind goalTapticSettings = HapticKind.Success;
    public HapticKind fireTapticSettings = HapticKind.SoftImpact;
    /// <summary>Seconds between two fire haptics.</summary>
    public float delayOnFireTaptic = 0.12f;

    private bool isFireTapticAvailable;
    private bool isVibrate;
    private readonly Action startFireTaptic;
    private readonly Action releaseVibrate;

    public Taptics()
    {
        startFireTaptic = StartFireTaptic;
        releaseVibrate = () => isVibrate = false;
    }

    /// <summary>The ball has its fire trail: a shot starts the fire haptics.</summary>
    public bool IsFireTapticAvailable => isFireTapticAvailable;

    /// <summary>
    /// The vibration switch as the menu shows it. Setting it keeps the choice in the settings store
    /// ("vibroOn") and sets the haptics package's global switch; switching on plays one selection
    /// haptic, so the player feels what was switched on.
    /// </summary>
    public static bool IsVibroOn
    {
        get => Settings.Store.GetInt(VIBRO_ON, 1) == 1;
        set
        {
            Settings.Store.SetInt(VIBRO_ON, value ? 1 : 0);
            var haptics = Haptics.Current;
            haptics.HapticsEnabled = value;
            if (value) haptics.Play(HapticKind.Selection);
        }
    }

    private Haptics Package => Haptics.Of(World);

    protected override void Awake()
    {
        // The stored switch holds from the start, before any menu reads it.
        Package.HapticsEnabled = IsVibroOn;
        Coin.OnCoinCollected += HandleCoinCollected;
        Stage.OnStageCompleted += HandleStageCompleted;
        BallPhysics.OnBallCollided += HandleBallCollided;
        Ball.OnShot += HandleShot;
        Ball.OnTrailChanged += HandleTrailChanged;
        Level.OnLevelLosed += HandleLevelLosed;
        ButtonTaptic.OnAnyButtonClick += HandleButton;
    }

    protected override void OnDestroy()
    {
        Coin.OnCoinCollected -= HandleCoinCollected;
        Stage.OnStageCompleted -= HandleStageCompleted;
        BallPhysics.OnBallCollided -= HandleBallCollided;
        Ball.OnShot -= HandleShot;
        Ball.OnTrailChanged -= HandleTrailChanged;
        Level.OnLevelLosed -= HandleLevelLosed;
        ButtonTaptic.OnAnyButtonClick -= HandleButton;
        World.Tweens.Kill(this);
    }

    private void HandleCoinCollected(Coin coin) => Package.Play(coinTapticSettings);

    private void HandleStageCompleted(Stage stage)
    {
        Package.Play(goalTapticSettings);
        StopFireTaptic();
    }

    private void HandleBallCollided(Collider collider)
    {
        StopFireTaptic();
        if (isVibrate) return;
        isVibrate = true;
        Package.Play(collisionTapticSettings);
        World.Tweens.Sequence().AppendInterval(COLLISION_LOCK).AppendCallback(releaseVibrate).SetId(this);
    }

    private void HandleShot()
    {
        Package.Play(shotTapticSettings);
        if (isFireTapticAvailable) StartFireTaptic();
    }

    private void HandleTrailChanged(bool isFireTrails) => isFireTapticAvailable = isFireTrails;

    private void HandleLevelLosed() => StopFireTaptic();

    private void HandleButton() => Package.Play(buttonTapticSettings);

    /// <summary>One fire haptic, and the next one after the delay while the fire trail lasts.</summary>
    private void StartFireTaptic()
    {
        Package.Play(fireTapticSettings);
        if (isFireTapticAvailable)
            World.Tweens.Sequence().AppendInterval(delayOnFireTaptic).AppendCallback(startFireTaptic).SetId(this);
    }

    // The haptic already scheduled still comes, and schedules no further one.
    private void StopFireTaptic() => isFireTapticAvailable = false;
}
