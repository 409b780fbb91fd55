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
    /// <summary>Measure frame times, show them on screen and print them at exit.</summary>
    public bool ShowFps { get; set; }
    public bool NoAudio { get; set; }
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
}

/// <summary>Edge smoothing: on, off, or on unless the OpenGL renderer is a software one.</summary>
internal enum MsaaMode { Auto, On, Off }
