using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// One stage of a level: its ground plane, the ball's spot, goals, defenders, coins and maybe a game key.
/// Turns goal, coin and key pickups into class-wide events and reports its outcome once. The challenge
/// and bonus stages derive from it and override its virtual operations.
/// </summary>
public class Stage : Component
{
    private const float EMOJI_ON_NEW_STAGE_DELAY = 0.1f;

    public static event Action<Stage>? OnStageCompleted { add => onStageCompleted.Add(value); remove => onStageCompleted.Remove(value); }
    private static readonly WorldEvent<Action<Stage>> onStageCompleted = new();
    public static event Action<Stage>? OnStageLose { add => onStageLose.Add(value); remove => onStageLose.Remove(value); }
    private static readonly WorldEvent<Action<Stage>> onStageLose = new();
    /// <summary>Coins picked up on a stage (or paid by a bonus goal).</summary>
    public static event Action<int>? OnCoinsCollected { add => onCoinsCollected.Add(value); remove => onCoinsCollected.Remove(value); }
    private static readonly WorldEvent<Action<int>> onCoinsCollected = new();
    public static event Action? OnGameKeyCollected { add => onGameKeyCollected.Add(value); remove => onGameKeyCollected.Remove(value); }
    private static readonly WorldEvent<Action> onGameKeyCollected = new();

    public bool isForSpecialEventStage;
    /// <summary>Renderer of the ground plane; its bounds give the stage's length.</summary>
    public MeshRenderer? planeRenderer;
    /// <summary>The ball's anchor on this stage.</summary>
    public Transform? ballPositionTransform;
    /// <summary>The goals; the first may carry the key anchor.</summary>
    public List<FootballGoal> footballGoals = new();
    public StageType stageType;
    public StageComplexityType stageComplexityType;
    public List<Coin>? coins;
    /// <summary>The ground plane's mesh and material, which the generator merges into one ground.</summary>
    public MeshRenderer? planeMesh;
    public Material? planeMat;

    /// <summary>Completed or lost: neither outcome is reported again (challenge stages clear it per shot).</summary>
    protected bool isStageEnd;
    protected GameKey? gameKey;
    protected Ball? currentBall;
    protected bool isBallOnThisStage;
    protected List<Enemy> enemies = new();

    public bool IsForSpecialEventStage => isForSpecialEventStage;
    public StageType Type => stageType;
    public StageComplexityType StageComplexityType => stageComplexityType;

    /// <summary>World position of the ball's anchor.</summary>
    public Vector3 BallPosition =>
        (ballPositionTransform ?? throw new InvalidOperationException($"Stage '{GameObject.Name}' has no ball position.")).Position;

    /// <summary>A key was placed on this stage.</summary>
    public bool IsKeyOnStage { get; private set; }

    /// <summary>0 until the stage is completed, then 1; challenge stages set values in between.</summary>
    public float StageProgress { get; protected set; }

    /// <summary>The first goal has an anchor for a key.</summary>
    public bool IsGameKeyAvailable => footballGoals.Count > 0 && footballGoals[0] != null && footballGoals[0].KeyTransform != null;

    /// <summary>Length of the stage along the field: the z size of the ground plane's world bounds.</summary>
    public float ZSize
    {
        get
        {
            var renderer = planeRenderer ?? throw new InvalidOperationException($"Stage '{GameObject.Name}' has no plane renderer.");
            if (renderer.Mesh == null) return 0f;
            var (min, max) = renderer.Mesh.Bounds();
            var m = renderer.Transform.LocalToWorldMatrix;
            float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                float z = Vector3.Transform(corner, m).Z;
                lo = MathF.Min(lo, z);
                hi = MathF.Max(hi, z);
            }
            return hi - lo;
        }
    }

    /// <summary>The coins still on the stage.</summary>
    public IReadOnlyList<Coin> Coins => coins ??= new List<Coin>();
    public IReadOnlyList<Enemy> Enemies => enemies;
    public GameKey? CurrentGameKey => gameKey;
    public bool IsBallOnThisStage => isBallOnThisStage;
    public bool IsStageEnd => isStageEnd;

    /// <summary>Follows the placements of <paramref name="ball"/> instead of the previous ball's.</summary>
    public virtual void SetBall(Ball ball)
    {
        if (currentBall != null) currentBall.OnBallOnNewStage -= OnBallOnNewStage;
        currentBall = ball;
        currentBall.OnBallOnNewStage += OnBallOnNewStage;
    }

    protected virtual void OnBallOnNewStage(Stage stage)
    {
        isBallOnThisStage = stage == this;
        if (!isBallOnThisStage) return;
        World.Tweens.Sequence()
            .AppendInterval(EMOJI_ON_NEW_STAGE_DELAY)
            .AppendCallback(ShowEmojiOnNewStage)
            .SetId(this);
    }

    protected override void Awake()
    {
        coins ??= new List<Coin>();
        foreach (var goal in footballGoals)
            if (goal != null) goal.OnGoal += FootballGoals_OnGoal;
        foreach (var coin in coins)
            if (coin != null && !coin.IsDestroyed) coin.OnCoinsCollected += Coin_OnCoinCollected;
        enemies = GameObject.GetComponentsInChildren<Enemy>(includeInactive: true);
    }

    protected virtual void Coin_OnCoinCollected(Coin coin)
    {
        CoinsCollected(coin.AddedCoinsCount);
        RemoveCoin(coin);
    }

    protected virtual void FootballGoals_OnGoal(Vector3 position)
    {
        if (LevelManager.Instance?.CurrentLevelType != LevelType.Challenge) StageCompleted();
        ShowEmojiOnGoal();
    }

    /// <summary>Reports the stage lost, unless it already has an outcome.</summary>
    public virtual void StageLose()
    {
        if (isStageEnd) return;
        // Set before raising, so that a listener reacting at once cannot report a second outcome.
        isStageEnd = true;
        onStageLose.In(World)?.Invoke(this);
    }

    /// <summary>Reports the stage completed, unless it already has an outcome.</summary>
    public void StageCompleted()
    {
        if (isStageEnd) return;
        isStageEnd = true;
        StageProgress = 1f;
        onStageCompleted.In(World)?.Invoke(this);
    }

    public void CoinsCollected(int count) => onCoinsCollected.In(World)?.Invoke(count);

    /// <summary>Takes a picked-up coin off the stage and destroys it (with its idle effect).</summary>
    public void RemoveCoin(Coin coin)
    {
        coin.OnCoinsCollected -= Coin_OnCoinCollected;
        coins?.Remove(coin);
        World.Destroy(coin.GameObject);
    }

    /// <summary>
    /// Hangs a game key in the first goal. The anchor moves to the stage, unscaled, so the key is neither
    /// scaled nor carried with the goal.
    /// </summary>
    public void CreateGameKey()
    {
        if (!IsGameKeyAvailable || gameKey != null) return;
        var prefab = LevelManager.Of(World)?.GameKeyPrefab;
        if (prefab == null)
        {
            World.Log.Error("No game key template: the key of stage '" + GameObject.Name + "' is not placed.");
            return;
        }
        var anchor = footballGoals[0].KeyTransform!;
        anchor.SetParent(Transform, worldPositionStays: true);
        anchor.LocalScale = Vector3.One;

        gameKey = World.Instantiate(prefab, anchor);
        gameKey.Transform.LocalPosition = Vector3.Zero;
        IsKeyOnStage = true;
        gameKey.OnGameKeyCollected += GameKey_OnGameKeyCollected;
    }

    private void GameKey_OnGameKeyCollected()
    {
        ServiceLocator.Instance.Get<IUserProfileModel>().UpdateWallet<KeyCurrency>(1);
        onGameKeyCollected.In(World)?.Invoke();
        if (gameKey == null) return;
        gameKey.OnGameKeyCollected -= GameKey_OnGameKeyCollected;
        World.Destroy(gameKey.GameObject);
        gameKey = null;
    }

    public void ShowEmojiOnGoal()
    {
        foreach (var enemy in enemies)
            if (enemy != null && !enemy.IsDestroyed) enemy.ShowEmojiOnGoal();
    }

    public void ShowEmojiOnNewStage()
    {
        foreach (var enemy in enemies)
            if (enemy != null && !enemy.IsDestroyed) enemy.ShowOnNewStage();
    }

    public void ShowEmojiOnTarget()
    {
        foreach (var enemy in enemies)
            if (enemy != null && !enemy.IsDestroyed) enemy.ShowOnTarget();
    }

    protected override void OnDestroy()
    {
        if (gameKey != null) gameKey.OnGameKeyCollected -= GameKey_OnGameKeyCollected;
        if (currentBall != null) currentBall.OnBallOnNewStage -= OnBallOnNewStage;
        foreach (var goal in footballGoals)
            if (goal != null) goal.OnGoal -= FootballGoals_OnGoal;
        if (coins != null)
            foreach (var coin in coins)
                if (coin != null) coin.OnCoinsCollected -= Coin_OnCoinCollected;
        World.Tweens.Kill(this);
    }
}
