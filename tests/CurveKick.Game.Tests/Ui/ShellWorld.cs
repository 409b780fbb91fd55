using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>
/// The game scene with its interface, played through the pointer as a player would: taps land on
/// what is drawn at the node's centre (a tap on a covered button fails the test), drags on the
/// field aim and shoot. Screens and popups shown are written down in order.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly GameSceneWorld _w;

    public ShellWorld(Action<LevelManager>? configure = null, bool consented = true, int width = 540, int height = 960,
        Action<GameTestWorld>? beforeScene = null, Action<Platform.PlatformServices>? platform = null, string? contentRoot = null)
    {
        _w = new GameSceneWorld(m =>
        {
            m.World.App.ScreenWidth = width;
            m.World.App.ScreenHeight = height;
            UiManager.OnScreenShown += type => Screens.Add(type);
            Game.Ui.Shell.PopupManager.OnPopupStateChanged += (type, shown) => { if (shown) Popups.Add(type); };
            configure?.Invoke(m);
        }, consented: consented, platform: platform, contentRoot: contentRoot);
        beforeScene?.Invoke(_w);
        Manager.Level!.OnLevelComplete += (type, coins) => Completions.Add((type, coins));
        Run(0.5f);
    }

    public World World => _w.World;
    public LevelManager Manager => _w.Manager;
    public UiManager Ui => UiManager.Of(World)!;
    public PopupManager PopupManager => Game.Ui.Shell.PopupManager.Of(World)!;
    public UiSystem Canvas => UiSystem.For(World);
    public Engine.Storage.ISettingsStore Store => _w.Store;
    public RecordingSink Analytics => _w.Analytics;
    public List<ScreenType> Screens { get; } = new();
    public List<PopupType> Popups { get; } = new();
    /// <summary>Levels completed, with the coins each brought.</summary>
    public List<(LevelType Type, int Coins)> Completions { get; } = new();

    public ScreenType Screen => Ui.CurrentScreenType;
    public IUserProfileModel Profile => StatisticsManager.Instance.UserProfileModel;
    public float Coins => Profile.GetWallet<CoinCurrency>()?.Amount ?? 0f;

    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> done, float seconds = 20f, string? what = null)
    {
        for (float t = 0f; t < seconds; t += Frame)
        {
            if (done()) return;
            World.Tick(Frame);
        }
        Assert.True(done(), $"not within {seconds} s: {what ?? "condition"}");
    }

    /// <summary>The node at a path under the interface's canvas, e.g. "Screens/MenuScreen/Fan/Settings".</summary>
    public RectTransform? Find(string path)
    {
        Canvas.Layout();
        return Canvas.Find("UI/" + path) ?? Canvas.Find(path);
    }

    public RectTransform Node(string path) => Find(path) ?? throw new Xunit.Sdk.XunitException($"no active node at {path}");

    /// <summary>Presses and releases on the node's centre, as a finger would; what is drawn there must be the node (or under it).</summary>
    public void Tap(string path)
    {
        var node = Node(path);
        var at = UiSystem.ScreenPointOf(node);
        var hit = Canvas.RaycastScreen(at, out _);
        Assert.True(hit != null && (hit.Transform == node.Transform || hit.Transform.IsChildOf(node.Transform)),
            $"a tap on {path} lands on {hit?.GameObject.Name ?? "the field"}");
        World.Input.PointerDown(0, at);
        World.Tick(Frame);
        World.Input.PointerUp(0, at);
        World.Tick(Frame);
    }

    /// <summary>A drag on the field from the picture's middle, by screen fractions; the shot follows on release.</summary>
    public void Shoot(Vector2 drag)
    {
        var size = new Vector2(World.App.ScreenWidth, World.App.ScreenHeight);
        var start = new Vector2(0.5f, 0.5f) * size;
        World.Input.PointerDown(0, start);
        World.Tick(Frame);
        World.Input.PointerMove(0, start + drag * size * 0.5f);
        World.Tick(Frame);
        World.Input.PointerMove(0, start + drag * size);
        World.Tick(Frame);
        World.Input.PointerUp(0, start + drag * size);
        World.Tick(Frame);
    }

    public Stage CurrentStage => Manager.Stages[Math.Clamp(Manager.CurrentStageNumber, 0, Manager.Stages.Count - 1)];

    /// <summary>Plays levels of <paramref name="stages"/> copies of the first field stage (the generator's test levels).</summary>
    public static Action<LevelManager> Levels(int stages, LevelType type = LevelType.Game, string path = FirstStage) => m =>
    {
        m.generator!.testLevelType = type;
        m.generator.TESTPATHS = Enumerable.Repeat(path, stages).ToList();
    };

    public const string FirstStage = "templates/stages/field/first_01.t.json";

    /// <summary>Waits for the ball, then kicks it straight ahead (the first kick of a level starts it).</summary>
    public void Kick()
    {
        RunUntil(() => Manager.Level!.IsShotAvailable, what: "a shot can be taken");
        Shoot(new Vector2(0f, 0.25f));
    }

    /// <summary>A kick, and the goal on the stage played (as if it went in); waits for the ball on the next stage or the level's end.</summary>
    public void Score()
    {
        Kick();
        int stage = Manager.CurrentStageNumber, completed = Completions.Count;
        bool last = stage + 1 >= Manager.CurrentStagesCount;
        CurrentStage.StageCompleted();
        if (last) RunUntil(() => Completions.Count > completed, what: "the level's end");
        else RunUntil(() => Manager.Level!.IsShotAvailable && Manager.CurrentStageNumber > stage, what: "the ball on the next stage");
    }

    /// <summary>Plays the level to its end, goal after goal.</summary>
    public void Win()
    {
        int stages = Manager.CurrentStagesCount;
        while (Manager.CurrentStageNumber < stages) Score();
    }

    /// <summary>A kick that leaves the field: the level is lost on the stage played.</summary>
    public void Lose()
    {
        Kick();
        var ball = Manager.Level!.Ball!;
        ball.Transform.Position = new Vector3(0f, Manager.Level.minYPosition - 1f, ball.Transform.Position.Z);
        Run(0.1f);
    }

    /// <summary>Waits until <paramref name="type"/> is shown and its show animation has ended.</summary>
    public T WaitFor<T>(ScreenType type) where T : BaseScreen
    {
        RunUntil(() => Ui.CurrentScreen is { IsShown: true } s && s.ScreenType == type, what: $"the {type} screen");
        return (T)Ui.CurrentScreen!;
    }

    public void Dispose() => _w.Dispose();
}
