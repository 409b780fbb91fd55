using System.Numerics;
using System.Reflection;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Stages;

/// <summary>
/// A live game scene for stages: profile services, the object pool, a level manager holding a game key
/// template, the stage kits from the content folder with recording stand-in effects, and the class-wide
/// events of stages (bonus and challenge stages' too), goals and coins written to <see cref="Events"/> as they come.
/// </summary>
internal sealed class StageWorld : GameTestWorld
{
    public const float BallRadius = 0.22f;

    public StageWorld()
    {
        AddServices();
        Pool = new GameObject(World, "Pool", Scene).AddComponent<PoolManager>();

        Effects = new TestEffects(World);
        Kits = new StageKits(World, Effects);
        LevelManager = new GameObject(World, "LevelManager", Scene).AddComponent<LevelManager>();
        LevelManager.gameKeyPrefab = Kits.CreateGameKeyTemplate();

        Stage.OnStageCompleted += RecordCompleted;
        Stage.OnStageLose += RecordLose;
        Stage.OnCoinsCollected += RecordCoins;
        Stage.OnGameKeyCollected += RecordKey;
        FootballGoal.OnAnnouncerGoal += RecordAnnouncer;
        Coin.OnCoinCollected += RecordCoin;
        BonusStage.OnShot += RecordBonusShot;
        BonusStage.OnBonusGoal += RecordBonusGoal;
        ChallengeStage.OnShotsCountChanged += RecordShotsChanged;
        AimShootChallenge.OnAimTargetsCountChanged += RecordTargets;
        Model.OnWalletUpdated += RecordWallet;
    }

    public PoolManager Pool { get; }
    public TestEffects Effects { get; }
    public StageKits Kits { get; }
    public LevelManager LevelManager { get; }
    public IUserProfileModel Model => Profile;
    public List<string> Events { get; } = new();

    public void SetLevelType(LevelType type) => LevelManager.currentLevelType = type;

    /// <summary>
    /// A stage at the origin: a 10 × 30 ground plane, the ball's spot, goals at the given local positions,
    /// coins, and one recording defender. <paramref name="setup"/> runs before the stage wakes.
    /// </summary>
    public Stage AddStage(string name, Vector3[] goals, Vector3[]? coins = null, Action<Stage>? setup = null, GoalKitData? goalKit = null)
    {
        var root = new GameObject(World, name, Scene);
        root.SetActive(false);
        var stage = root.AddComponent<Stage>();

        var plane = Child(root, "Plane", new Vector3(0f, 0f, 10f));
        stage.planeRenderer = plane.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Plane(10f, 30f));
        stage.planeMesh = stage.planeRenderer;
        stage.ballPositionTransform = Child(root, "BallPosition", new Vector3(0f, BallRadius, 0f)).Transform;
        foreach (var at in goals) stage.footballGoals.Add(Kits.BuildGoal(root.Transform, at, goalKit));
        if (coins != null)
        {
            stage.coins = new List<Coin>();
            foreach (var at in coins) stage.coins.Add(Kits.BuildCoin(root.Transform, at));
        }
        Child(root, "Defender", new Vector3(2f, 0f, 8f)).AddComponent<RecordingEnemy>();

        setup?.Invoke(stage);
        root.SetActive(true);
        return stage;
    }

    public GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = Object(name, parent: parent.Transform);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A ball as the level builds it (rigid body, sphere collider, ball physics, ball) without gravity, so
    /// it keeps the velocity it is given. <paramref name="secondRadius"/> adds a second, larger sphere.
    /// </summary>
    public Ball AddBall(Vector3 position, float? secondRadius = null)
    {
        var go = NewBody("Ball", position, "ball", secondRadius);
        go.AddComponent<BallPhysics>();
        var ball = go.AddComponent<Ball>();
        go.SetActive(true);
        return ball;
    }

    /// <summary>A body tagged "ball" with neither <see cref="Ball"/> nor <see cref="BallPhysics"/>.</summary>
    public Rigidbody AddTaggedBody(Vector3 position)
    {
        var go = NewBody("TaggedBall", position, FootballGoal.BALL_TAG, null);
        go.SetActive(true);
        return go.GetComponent<Rigidbody>()!;
    }

    private GameObject NewBody(string name, Vector3 position, string tag, float? secondRadius)
    {
        var go = new GameObject(World, name, Scene) { Tag = tag };
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
        go.AddComponent<SphereCollider>(c => c.Radius = BallRadius);
        if (secondRadius is { } r) go.AddComponent<SphereCollider>(c => c.Radius = r);
        return go;
    }

    /// <summary>Sends the body at <paramref name="velocity"/> from where it is and plays <paramref name="seconds"/>.</summary>
    public void Roll(Component body, Vector3 velocity, float seconds = 1f)
    {
        // A ball lies kinematic until it is kicked; set it free as a kick would.
        var physics = body.GetComponent<BallPhysics>();
        if (physics != null) physics.CurrentBallState = BallState.FreePhysics;
        body.GetComponent<Rigidbody>()!.Velocity = velocity;
        World.RunFor(seconds);
    }

    /// <summary>Puts the body at rest at <paramref name="position"/> (taking effect at the next physics step).</summary>
    public static void Teleport(Component body, Vector3 position)
    {
        var rb = body.GetComponent<Rigidbody>()!;
        rb.Position = position;
        rb.Velocity = Vector3.Zero;
    }

    /// <summary>Raises the ball's placement event as the ball does when it is put on a stage.</summary>
    public static void PlaceBall(Ball ball, Stage stage) => PlacementHandlers(ball)?.Invoke(stage);

    /// <summary>The handlers of the ball's placement event.</summary>
    public static Action<Stage>? PlacementHandlers(Ball ball) =>
        (Action<Stage>?)typeof(Ball).GetField(nameof(Ball.OnBallOnNewStage), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(ball);

    /// <summary>The active copies of an effect in the scene.</summary>
    public List<EffectHandler> ActiveEffects(string name)
    {
        var list = new List<EffectHandler>();
        foreach (var go in World.AllObjects)
            if (go.Name == name && go.ActiveInHierarchy && go.GetComponent<EffectHandler>() is { } e) list.Add(e);
        return list;
    }

    public int ObjectsWith<T>() where T : class
    {
        int n = 0;
        foreach (var go in World.AllObjects)
            if (!go.IsDestroyed && go.GetComponent<T>() != null) n++;
        return n;
    }

    private void RecordCompleted(Stage s) => Events.Add("completed:" + s.GameObject.Name);
    private void RecordLose(Stage s) => Events.Add("lose:" + s.GameObject.Name);
    private void RecordCoins(int n) => Events.Add("coins:" + n);
    private void RecordKey() => Events.Add("key");
    private void RecordAnnouncer() => Events.Add("announcer");
    private void RecordCoin(Coin c) => Events.Add("coin");
    private void RecordBonusShot() => Events.Add("bonus-shot");
    private void RecordBonusGoal(Vector3 at, int coins) => Events.Add("bonus-goal:" + coins);
    private void RecordShotsChanged(int delta) => Events.Add("shots:" + delta);
    private void RecordTargets() => Events.Add("targets");
    private void RecordWallet(ICurrency before, float delta) => Events.Add($"wallet:{before.GetType().Name}:{delta}");
}

/// <summary>
/// Stand-ins for the effect presets: one poolable template per name whose copies are built afresh,
/// each an effect handler with one silent particle system (so "played" can be seen).
/// </summary>
internal sealed class TestEffects : IEffectLookup
{
    private readonly World world;
    private readonly Dictionary<string, EffectHandler> templates = new();

    public TestEffects(World world) => this.world = world;

    public EffectHandler? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (templates.TryGetValue(name, out var t)) return t;
        var template = GameObject.CreateDetached(world, name);
        template.AddComponent<PoolObject>(p => p.Name = name);
        template.AddComponent<KitTemplate>(k => k.Build = parent => Build(name, parent));
        return templates[name] = template.AddComponent<EffectHandler>();
    }

    private GameObject Build(string name, Transform? parent)
    {
        var go = new GameObject(world, name);
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<PoolObject>(p => p.Name = name);
        go.AddComponent<ParticleSystem>(p => p.EmissionRate = 0f);
        go.AddComponent<EffectHandler>();
        go.SetActive(true);
        return go;
    }
}

internal sealed class RecordingEnemy : Enemy
{
    public int GoalEmojis, NewStageEmojis, TargetEmojis;
    public override void ShowEmojiOnGoal() => GoalEmojis++;
    public override void ShowOnNewStage() => NewStageEmojis++;
    public override void ShowOnTarget() => TargetEmojis++;
}

/// <summary>Counts the trigger entries its object hears.</summary>
internal sealed class TriggerCounter : Component
{
    public readonly List<(double Step, Collider Other)> Entries = new();
    protected override void OnTriggerEnter(Collider other) => Entries.Add((Time.FixedTime, other));
}
