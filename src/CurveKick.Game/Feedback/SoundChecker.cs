using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Feedback;

/// <summary>
/// Decides which sound answers which game event and keeps rapid repeats apart: one coin sound per
/// <see cref="coinDelay"/> however many coins, one obstacle sound per 0.1 s. It has no callers; it
/// listens from its creation until it is destroyed.
/// </summary>
public sealed class SoundChecker : Component
{
    /// <summary>Seconds the obstacle-sound gate stays closed after a strike.</summary>
    public const float OBSTACLE_SOUND_GAP = 0.1f;

    public float coinDelay = 0.14f;
    /// <summary>Seconds after a completed level before the second channel (the crowd) is stopped.</summary>
    public float crowdDelay = 0.1f;

    private bool isCoinDelayEnd = true;
    private bool isSound;
    private readonly Action openCoinGate;
    private readonly Action openObstacleGate;
    private readonly Action stopSecond;

    public SoundChecker()
    {
        openCoinGate = () => isCoinDelayEnd = true;
        openObstacleGate = () => isSound = false;
        stopSecond = () => Sound?.Stop(true);
    }

    /// <summary>The coin gate is open: the next coin sounds.</summary>
    public bool IsCoinDelayEnd => isCoinDelayEnd;
    /// <summary>The obstacle gate is closed: strikes stay silent for now.</summary>
    public bool IsObstacleGateClosed => isSound;

    private static SoundManger? Sound => SoundManger.Instance;

    protected override void Awake()
    {
        Coin.OnCoinCollected += HandleCoinCollected;
        Ball.OnShot += HandleShot;
        Stage.OnStageCompleted += HandleStageCompleted;
        BonusStage.OnBonusGoal += HandleBonusGoal;
        Ragdoll.OnRagdollEnablePublic += HandleRagdoll;
        CollisionObstracle.OnCollisionWithObstracle += HandleObstacle;
        LevelManager.OnLevelCompleted += HandleLevelCompleted;
        Level.OnLevelLosed += HandleLevelLosed;
        DeadScreen.OnRestart += HandleRestart;
        ButtonTaptic.OnAnyButtonClick += HandleButton;
    }

    protected override void OnDestroy()
    {
        Coin.OnCoinCollected -= HandleCoinCollected;
        Ball.OnShot -= HandleShot;
        Stage.OnStageCompleted -= HandleStageCompleted;
        BonusStage.OnBonusGoal -= HandleBonusGoal;
        Ragdoll.OnRagdollEnablePublic -= HandleRagdoll;
        CollisionObstracle.OnCollisionWithObstracle -= HandleObstacle;
        LevelManager.OnLevelCompleted -= HandleLevelCompleted;
        Level.OnLevelLosed -= HandleLevelLosed;
        DeadScreen.OnRestart -= HandleRestart;
        ButtonTaptic.OnAnyButtonClick -= HandleButton;
        World.Tweens.Kill(this);
    }

    /// <summary>The sound of an obstacle kind; <see cref="GameSoundType.None"/> for kinds that have none.</summary>
    public static GameSoundType SoundOf(ObstracleType type) => type switch
    {
        ObstracleType.Tree => GameSoundType.TreeHit,
        ObstracleType.Snowman => GameSoundType.SnowmanHit,
        ObstracleType.SnowTree => GameSoundType.SnowTreeHit,
        ObstracleType.ChristmasTree => GameSoundType.ChristmasTreeHit,
        ObstracleType.Car => GameSoundType.CarHit,
        ObstracleType.Hydrant => GameSoundType.HydrantHit,
        ObstracleType.Building => GameSoundType.BuildingHit,
        ObstracleType.Barricade => GameSoundType.BarricadeHit,
        ObstracleType.Cone => GameSoundType.ConeHit,
        ObstracleType.DeckChair => GameSoundType.DeckChairHit,
        ObstracleType.Umbrella => GameSoundType.UmbrellaHit,
        ObstracleType.Palm => GameSoundType.PalmHit,
        ObstracleType.Gift => GameSoundType.GiftHit,
        ObstracleType.Gates => GameSoundType.GatesHit,
        ObstracleType.Human => GameSoundType.HumanHit,
        ObstracleType.Surf => GameSoundType.SurfHit,
        ObstracleType.SnowBoard => GameSoundType.SnowboardHit,
        ObstracleType.Stone => GameSoundType.StoneHit,
        ObstracleType.Beam => GameSoundType.BeamHit,
        ObstracleType.TrafficLight => GameSoundType.TrafficLightHit,
        _ => GameSoundType.None,
    };

    // Also the flying coin's arrival at the coin bar, once the interface raises it.
    private void HandleCoinCollected(Coin coin) => CoinSound();

    private void CoinSound()
    {
        if (!isCoinDelayEnd) return;
        isCoinDelayEnd = false;
        Sound?.Play(GameSoundType.CoinCollect);
        Gate(coinDelay, openCoinGate);
    }

    private void HandleShot() => Sound?.Play(GameSoundType.Ballkick);

    private void HandleStageCompleted(Stage stage)
    {
        Sound?.Play(GameSoundType.Goal);
        if (IsLastStage(stage)) Sound?.Play(GameSoundType.Crowd);
    }

    private void HandleBonusGoal(Vector3 position, int coins) => Sound?.Play(GameSoundType.Goal);

    private void HandleRagdoll() => Sound?.Play(GameSoundType.HumanHit);

    private void HandleObstacle(ObstracleType type)
    {
        if (isSound) return;
        isSound = true;
        var sound = SoundOf(type);
        if (sound != GameSoundType.None) Sound?.Play(sound);
        Gate(OBSTACLE_SOUND_GAP, openObstacleGate);
    }

    private void HandleLevelCompleted(LevelType type) =>
        World.Tweens.Sequence().AppendInterval(crowdDelay).AppendCallback(stopSecond).SetId(this).SetUpdate(TweenUpdate.Unscaled);

    private void HandleLevelLosed()
    {
        // Stages 0 and 1 go straight to the restart screen: no countdown to tick.
        if (LevelManager.Instance is not { CurrentStageNumber: > 1 }) return;
        Sound?.Stop(true);
        Sound?.Play(GameSoundType.Ticking);
    }

    private void HandleRestart() => Sound?.Stop(true);

    private void HandleButton() => Sound?.PlayButton();

    /// <summary>
    /// The stage was the level's last: the level manager's stage count is its stage number + 1. The
    /// level's own list decides when it holds the stage, so the answer does not depend on whether
    /// the manager has already moved its number on to the next stage.
    /// </summary>
    private static bool IsLastStage(Stage stage)
    {
        var manager = LevelManager.Instance;
        if (manager == null) return false;
        var stages = manager.level?.CurrentStages;
        if (stages != null)
        {
            for (int i = 0; i < stages.Count; i++)
                if (stages[i] == stage) return i == stages.Count - 1;
        }
        return manager.CurrentStagesCount == manager.CurrentStageNumber + 1;
    }

    private void Gate(float seconds, Action reopen) =>
        World.Tweens.Sequence().AppendInterval(seconds).AppendCallback(reopen).SetId(this).SetUpdate(TweenUpdate.Unscaled);
}
