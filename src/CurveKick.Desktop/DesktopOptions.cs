namespace CurveKick.Desktop;

/// <summary>What the command line asked of this run.</summary>
internal sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public bool ShowHelp { get; set; }
    /// <summary>Quit after this many frames; each frame then advances the game by exactly one target frame time.</summary>
    public int? Frames { get; set; }
    /// <summary>PNG of the last frame's game picture, written before quitting.</summary>
    public string? ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = DefaultWidth;
    public int WindowHeight { get; set; } = DefaultHeight;
    public string? DataDirectory { get; set; }
    /// <summary>Measure frame times, draw calls and allocations, show them on screen and print them at exit.</summary>
    public bool ShowFps { get; set; }
    /// <summary>Write every frame figure measured as one JSON object to this file at exit (<c>--frame-report</c>).</summary>
    public string? FrameReportPath { get; set; }
    public bool NoAudio { get; set; }
    /// <summary>Write one line per sound that starts to this file (<c>--sound-log</c>).</summary>
    public string? SoundLogPath { get; set; }
    /// <summary>Timed pointer events to play, and the file they came from.</summary>
    public string? ScriptPath { get; set; }
    public Input.PointerScript? Script { get; set; }
    /// <summary>Asked for a development build; Debug builds are one anyway.</summary>
    public bool DevelopmentBuild { get; set; }
    public MsaaMode Msaa { get; set; } = MsaaMode.Auto;
    /// <summary>Solve this stage template headless and print the result instead of opening the window.</summary>
    public string? SolvePath { get; set; }
    /// <summary>Solve every stage template and print a line (or, with <see cref="Table"/>, a table row) each.</summary>
    public bool SolveAll { get; set; }
    public bool Table { get; set; }
    /// <summary>Print the levels' first-try completion for a person's hand (<c>--first-try</c>).</summary>
    public bool FirstTry { get; set; }
    /// <summary>Completed-level count to start from (<c>--level</c>).</summary>
    public int? StartLevel { get; set; }
    /// <summary>Challenge to start with (<c>--challenge</c>).</summary>
    public int? StartChallenge { get; set; }
    /// <summary>Play this many levels headless and print a summary (<c>--autoplay</c>).</summary>
    public int? Autoplay { get; set; }
    /// <summary>Share of autoplay shots that use a random drag.</summary>
    public float MissRate { get; set; }
    /// <summary>Print the world's warnings and errors during autoplay.</summary>
    public bool Verbose { get; set; }
    /// <summary>Autoplay solves every template afresh instead of taking the recorded aims (<c>--resolve</c>).</summary>
    public bool Resolve { get; set; }
    /// <summary>Autoplay aims with a person's hand (<c>--hand</c>).</summary>
    public bool Hand { get; set; }
    /// <summary>Print what the game holds every 100 autoplay levels (<c>--memory-report</c>).</summary>
    public bool MemoryReport { get; set; }
    /// <summary>The day the game plays as (<c>--date</c>); today when not set.</summary>
    public DateOnly? Date { get; set; }
    /// <summary>Open the world map at the start (<c>--show-map</c>).</summary>
    public bool ShowMap { get; set; }
    /// <summary>Where the remote tuning values come from (<c>--remote-config</c>); the content's address when not set.</summary>
    public string? RemoteConfigAddress { get; set; }
    /// <summary>A product the store promotes at the start, as if the game had been opened through it (<c>--store-promotion</c>).</summary>
    public string? StorePromotion { get; set; }
    /// <summary>A product to start buying as soon as the store is open (<c>--buy</c>), as the menu's no-adverts button does.</summary>
    public CurveKick.Game.Services.Purchases.IAPType? Buy { get; set; }
    /// <summary>The analytics collector (<c>--analytics-endpoint</c>); the environment's or the content's when not set.</summary>
    public string? AnalyticsEndpoint { get; set; }
    /// <summary>The cross-promotion configuration's address (<c>--crosspromo-url</c>).</summary>
    public string? CrossPromoAddress { get; set; }
    /// <summary>The country lookup's address (<c>--geolocation-url</c>).</summary>
    public string? GeolocationAddress { get; set; }
    /// <summary>Put the cross-promotion panel up over the game, as the dead screen does (<c>--show-crosspromo</c>).</summary>
    public bool ShowCrossPromo { get; set; }
    /// <summary>Interface language asked for (<c>--lang</c>); the system's locale when not set.</summary>
    public string? Language { get; set; }
    /// <summary>Sample canvas to show over the game (<c>--ui-sample</c>), by its name under content/ui/samples.</summary>
    public string? UiSample { get; set; }
    /// <summary>Time the interface pass on its own and print the figures at exit (<c>--ui-timing</c>).</summary>
    public bool UiTiming { get; set; }
    /// <summary>Seed of the world's random source (<c>--seed</c>); automation runs (<c>--frames</c>) take 1 when not set.</summary>
    public int? Seed { get; set; }
    /// <summary>The world's seed for this run: the one asked for, 1 for a run of a fixed number of frames (so it repeats), else none (the world picks one).</summary>
    public int? WorldSeed => Seed ?? (Frames != null ? 1 : null);
    /// <summary>Screen (<c>--show-screen</c>) and popup (<c>--show-popup</c>) opened at start for review.</summary>
    public Game.Ui.Shell.ScreenType? ShowScreen { get; set; }
    public Game.Ui.Shell.PopupType? ShowPopup { get; set; }
    /// <summary>Print a JSON line per screen or popup change (<c>--trace-ui</c>).</summary>
    public bool TraceUi { get; set; }
    /// <summary>Build the game scene without its interface (<c>--no-interface</c>), for measuring.</summary>
    public bool NoInterface { get; set; }
    /// <summary>Check every content file and print the problems instead of opening the window (<c>--check-content</c>).</summary>
    public bool CheckContent { get; set; }
}

/// <summary>Edge smoothing: on, off, or on unless the OpenGL renderer is a software one.</summary>
internal enum MsaaMode { Auto, On, Off }
