using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Tests.Analytics;

namespace CurveKick.Game.Tests.Levels;

/// <summary>
/// A game scene for the level: profile services, analytics into <see cref="Sink"/>, the camera
/// follower, the shot input with the shipped tuning and a virtual finger, the aim, the level and the
/// level manager playing code-built stages. Stages are plain grass boxes 30 units long with the ball
/// anchor 3 units in; their outcomes are driven through the stage's own operations.
/// </summary>
internal sealed class LevelWorld : GameTestWorld
{
    public const float Frame = 1f / 60f;
    public const float StageLength = 30f;
    private static readonly Vector2 DragStart = new(0.5f, 0.6f);

    public LevelWorld(params (LevelType Type, string[] Stages)[] levels) : this(false, levels) { }

    /// <summary>With <paramref name="footballer"/> the level's footballer runs up and kicks; without, the ball leaves on release.</summary>
    public LevelWorld(bool footballer, params (LevelType Type, string[] Stages)[] levels)
        : this(new LevelWorldOptions { Footballer = footballer }, levels) { }

    public LevelWorld(LevelWorldOptions options, params (LevelType Type, string[] Stages)[] levels)
    {
        bool footballer = options.Footballer;
        Sink = new RecordingSink();
        AddServices(analytics: [Sink], statistics: true, pool: true);
        options.BeforeLevels?.Invoke(World);

        var camera = new GameObject(World, "Main Camera", Scene);
        camera.AddComponent<Camera>();
        Camera = camera.AddComponent<CameraFollower>();
        CameraTuning.Load(World).Apply(Camera);
        Camera.newLevelDuration = 0.5f;

        Shot = ShotTuning.Load(World);
        Input = Add<BezieControll>("Input", Shot.Apply);
        Aim = Add<Aim>("Aim");

        BallTuning = BallTuning.Load(World);
        Level = Add<Level>("Level", l =>
        {
            l.aim = Aim;
            l.delayForNexStage = 0.5f;
            if (footballer) l.playerAnimationPrefab = World.Resources.Load<PlayerAnimation>("templates/actors/footballer");
        });

        var list = new FixedLevelList();
        foreach (var (type, stages) in levels)
            list.levels.Add(new FixedLevelList.Entry { type = type, stages = stages.ToList() });
        Manager = Add<LevelManager>("LevelManager", m =>
        {
            m.level = Level;
            m.fixedLevels = list;
            foreach (var (name, prototype) in StageTemplates()) m.AddStageTemplate(name, prototype);
        });

        Level.OnGameStart += CountGameStart;
        Level.OnMenuAimingStopped += CountMenuAimingStopped;
        Level.OnLevelLosed += CountLost;
        Ball.OnTrailChanged += RecordTrail;
        Level.OnLevelComplete += RecordComplete;
        World.Run(1);
    }

    public RecordingSink Sink { get; }
    public CameraFollower Camera { get; }
    public ShotTuning Shot { get; }
    public BallTuning BallTuning { get; }
    public BezieControll Input { get; }
    public Aim Aim { get; }
    public Level Level { get; }
    public LevelManager Manager { get; }

    public int GameStarts { get; private set; }
    public int MenuAimingStops { get; private set; }
    public int Losses { get; private set; }
    public List<bool> Trails { get; } = new();
    public List<(LevelType Type, int Coins)> Completions { get; } = new();

    public float Coins => Profile.GetWallet<CoinCurrency>()?.Amount ?? 0f;
    public Stage CurrentStage => Manager.Stages[Manager.CurrentStageNumber];
    public Ball Ball => Level.Ball ?? throw new InvalidOperationException("The level has no ball.");

    /// <summary>Stage templates by path: "test/field", "test/special" (a special-event stage), "test/bonus" (a bonus stage).</summary>
    private IEnumerable<(string, GameObject)> StageTemplates()
    {
        yield return ("test/field", BuildStageTemplate<Stage>("Field stage", special: false));
        yield return ("test/special", BuildStageTemplate<Stage>("Special stage", special: true));
        yield return ("test/bonus", BuildStageTemplate<BonusStage>("Bonus stage", special: false));
    }

    private GameObject BuildStageTemplate<T>(string name, bool special) where T : Stage, new()
    {
        var root = GameObject.CreateDetached(World, name);
        var plane = new GameObject(World, "Plane");
        plane.Transform.SetParent(root.Transform, false);
        plane.Transform.LocalPosition = new Vector3(0f, 0f, StageLength / 2f);
        var look = plane.AddComponent<MeshRenderer>();
        look.Mesh = MeshBuilder.Plane(24f, StageLength);
        var ground = plane.AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(24f, 1f, StageLength);
        BallTuning.ApplyGround(ground);

        var anchor = new GameObject(World, "BallPosition");
        anchor.Transform.SetParent(root.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 3f);

        var stage = root.AddComponent<T>();
        stage.planeRenderer = look;
        stage.ballPositionTransform = anchor.Transform;
        stage.isForSpecialEventStage = special;
        return root;
    }

    // ---------- the finger ----------

    private Vector2 Pixels(Vector2 fraction) => fraction * new Vector2(World.App.ScreenWidth, World.App.ScreenHeight);

    /// <summary>Drags by <paramref name="drag"/> (screen fractions) and keeps the finger down.</summary>
    public void Drag(Vector2 drag)
    {
        World.Input.PointerDown(0, Pixels(DragStart) - new Vector2(0f, 12f));
        World.Input.PointerMove(0, Pixels(DragStart));
        World.Tick(Frame);
        World.Input.PointerMove(0, Pixels(DragStart + drag));
        World.Tick(Frame);
    }

    public void Release(Vector2 drag)
    {
        World.Input.PointerUp(0, Pixels(DragStart + drag));
        World.Tick(Frame);
    }

    /// <summary>A straight shot down the field strong enough to leave the ball rolling.</summary>
    public void Kick(Vector2? drag = null)
    {
        var d = drag ?? new Vector2(0f, Shot.maxYOffset);
        Drag(d);
        Release(d);
    }

    /// <summary>A drag too short to aim, let go.</summary>
    public void GiveUpAiming()
    {
        var d = new Vector2(Shot.minOffset * 0.3f, 0f);
        Drag(d);
        Release(d);
    }

    public void Run(float seconds) => World.RunFor(seconds, Frame);

    /// <summary>Scores on the current stage and waits until the ball waits on the next one (or the level ends).</summary>
    public void ScoreAndMoveOn()
    {
        CurrentStage.StageCompleted();
        Run(Level.delayForNexStage + Camera.newLevelDuration + 0.2f);
    }

    private void CountGameStart() => GameStarts++;
    private void CountMenuAimingStopped() => MenuAimingStops++;
    private void CountLost() => Losses++;
    private void RecordTrail(bool fire) => Trails.Add(fire);
    private void RecordComplete(LevelType type, int coins) => Completions.Add((type, coins));
}

/// <summary>How a <see cref="LevelWorld"/> is built.</summary>
internal sealed class LevelWorldOptions
{
    /// <summary>The level's footballer runs up and kicks; without, the ball leaves on release.</summary>
    public bool Footballer { get; init; }
    /// <summary>Runs once the services stand, before the level manager builds the first level.</summary>
    public Action<World>? BeforeLevels { get; init; }
}
