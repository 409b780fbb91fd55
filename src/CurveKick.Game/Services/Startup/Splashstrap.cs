namespace CurveKick.Game.Services;

/// <summary>
/// The start of the app: in its own small scene it fixes the frame rate, loads the game scene behind
/// itself, fills its progress bar to 0.96 over 1.5 seconds, and once both are done fades out in half
/// a second. <see cref="OnSplashStrapEndLoading"/> is raised once, before the fade;
/// <see cref="OnGameSceneLoad"/> once, after it. The splash scene stays loaded underneath.
/// </summary>
public sealed class Splashstrap : Component
{
    public const float PROGRESS_MAX = 0.96f;
    public const float PROGRESS_SECONDS = 1.5f;
    public const float FADE_SECONDS = 0.5f;

    /// <summary>The splash is about to fade: the game scene is loaded and the minimum time is over.</summary>
    public static event Action? OnSplashStrapEndLoading { add => onSplashStrapEndLoading.Add(value); remove => onSplashStrapEndLoading.Remove(value); }
    private static readonly WorldEvent<Action> onSplashStrapEndLoading = new();
    /// <summary>The splash has faded: the game is visible.</summary>
    public static event Action? OnGameSceneLoad { add => onGameSceneLoad.Add(value); remove => onGameSceneLoad.Remove(value); }
    private static readonly WorldEvent<Action> onGameSceneLoad = new();

    /// <summary>The scene loaded behind the splash.</summary>
    public string gameScene = "game";
    /// <summary>The splash picture; deactivated once it has faded.</summary>
    public GameObject? _canvas;

    private bool _scenesLoaded;
    private bool isEnded;
    private bool isHiding;
    private bool isHidden;
    private float progress;
    private float alpha = 1f;
    private AsyncOperation? async;

    /// <summary>Tests stand in for the scene load with this.</summary>
    internal Func<bool>? loadFinished;

    /// <summary>The bar's value, 0 to 0.96.</summary>
    public float Progress => progress;
    /// <summary>The splash picture's opacity.</summary>
    public float Alpha => alpha;
    /// <summary>The game scene has finished loading.</summary>
    public bool IsGameLoaded => _scenesLoaded;
    /// <summary>Why the game scene did not load, if it did not.</summary>
    public Exception? LoadError { get; private set; }
    /// <summary>The splash has faded away.</summary>
    public bool IsHidden => isHidden;

    protected override void Start()
    {
        World.Time.TargetFrameRate = 60;
        if (loadFinished == null)
        {
            async = World.Scenes.LoadAsync(gameScene);
            async.Completed += HandleLoaded;
        }
        World.Tweens.Value(0f, PROGRESS_MAX, PROGRESS_SECONDS, SetProgress)
            .SetEase(World.Tweens.DefaultEase).OnComplete(() => isEnded = true).SetId(this);
    }

    protected override void OnDestroy()
    {
        if (async != null) async.Completed -= HandleLoaded;
        World.Tweens.Kill(this);
    }

    private void HandleLoaded(AsyncOperation op)
    {
        LoadError = op.Error;
        if (op.Error != null) World.Log.Error($"The game scene '{gameScene}' did not load: {op.Error.Message}");
        // New objects belong to the game from now on, not to the splash underneath.
        if (op.Result is Scene scene && scene.IsLoaded) World.Scenes.SetActive(scene);
        _scenesLoaded = true;
    }

    private void SetProgress(float value)
    {
        progress = value;
    }

    private void SetAlpha(float value)
    {
        alpha = value;
    }

    protected override void Update()
    {
        if (isHiding) return;
        if (!_scenesLoaded && loadFinished != null && loadFinished()) _scenesLoaded = true;
        if (!_scenesLoaded || !isEnded) return;
        isHiding = true;
        onSplashStrapEndLoading.In(World)?.Invoke();
        World.Tweens.Value(1f, 0f, FADE_SECONDS, SetAlpha).OnComplete(Hidden).SetId(this);
    }

    private void Hidden()
    {
        isHidden = true;
        _canvas?.SetActive(false);
        onGameSceneLoad.In(World)?.Invoke();
    }
}
