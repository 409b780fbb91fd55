/*
 * Turns the program's argument strings into a filled DesktopOptions, or into one error message for
 * the user. CreateDefault builds the table of options, and both Parse and HelpText read that
 * table, so it has to be filled before either is called. Parse walks the arguments from left to
 * right, looks each name up with Find and runs the action stored with it, which sets a property on
 * the options. The private helpers at the end convert and check the text of a value; they report a
 * bad one by throwing UsageException, which Parse turns into the Error of its Result.
 */
using System.Globalization;
using System.Text;
using CurveKick.Desktop.Input;

namespace CurveKick.Desktop;

/// <summary>
/// A small command-line parser. Options are declared once, with their help text, as flags
/// (<c>--fps</c>) or options taking a value (<c>--frames 120</c> or <c>--frames=120</c>); adding one is a
/// single <see cref="Flag"/> or <see cref="Value"/> call in <see cref="CreateDefault"/>.
/// </summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Kept in order of declaration, which is also the order of the help lines and the order in
    /// which Find searches.
    /// </summary>
    private readonly List<OptionSpec> _options = new();

    /// <summary>A bad value for an option; the message is shown to the user as is.</summary>
    public sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Name includes its leading dashes, as typed. A null ValueName marks a flag: it decides in
    /// Parse whether a value is demanded or refused, and in HelpText whether a placeholder is
    /// printed. Apply receives the raw text of the value, or an empty string for a flag.
    /// </summary>
    private sealed record OptionSpec(string Name, string? ValueName, string Help, Action<DesktopOptions, string> Apply);

    /// <summary>
    /// Options is filled in on failure too: it then holds what the arguments before the failing one
    /// had set, so look at Ok before acting on it.
    /// </summary>
    public readonly record struct Result(DesktopOptions Options, string? Error)
    {
        /// <summary>
        /// Derived from Error alone, so the two cannot disagree.
        /// </summary>
        public bool Ok => Error == null;
    }

    /// <summary>
    /// Returns the same instance so that declarations can be chained. Names are not checked for
    /// duplicates here; Find would return the one declared first.
    /// </summary>
    public CommandLine Flag(string name, string help, Action<DesktopOptions> apply)
    {
        // The null marks the option as a flag, and the wrapper drops the empty string Parse
        // passes, so flag actions need only the options.
        _options.Add(new OptionSpec(name, null, help, (o, _) => apply(o)));
        return this;
    }

    /// <summary>
    /// The apply action should report bad text with UsageException, since that is the one exception
    /// type Parse turns into a message.
    /// </summary>
    public CommandLine Value(string name, string valueName, string help, Action<DesktopOptions, string> apply)
    {
        _options.Add(new OptionSpec(name, valueName, help, apply));
        return this;
    }

    /// <summary>
    /// The actions run during Parse, not here. A converter throws before its assignment happens, so
    /// a refused value leaves its property as it was. For --script the tuple checks for an empty
    /// path first and then reads the file, and sets path and script only when both succeed. Options
    /// meant to go together, such as --table with --solve-all, are not checked against each other
    /// here.
    /// </summary>
    public static CommandLine CreateDefault() => new CommandLine()
        .Flag("--help", "show this help and exit", o => o.ShowHelp = true)
        .Value("--frames", "N", "quit after N frames (each advances the game by 1/60 s)",
            (o, v) => o.Frames = ParseInt(v, "--frames", min: 1))
        .Value("--screenshot", "PATH", "write a PNG of the last frame to PATH before quitting",
            (o, v) => o.ScreenshotPath = NonEmpty(v, "--screenshot"))
        .Value("--size", "WxH", $"initial window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})",
            (o, v) => (o.WindowWidth, o.WindowHeight) = ParseSize(v))
        .Value("--data-dir", "DIR", "keep the player's data in DIR instead of the standard data directory",
            (o, v) => o.DataDirectory = NonEmpty(v, "--data-dir"))
        .Value("--seed", "N", "seed of the game's random source (levels, effects, crowds); with --frames it is 1 unless given, so runs repeat",
            (o, v) => o.Seed = ParseInt(v, "--seed", min: 0))
        .Flag("--fps", "show frame times, draw calls and triangles on screen and print them at exit, ending with one JSON line", o => o.ShowFps = true)
        .Value("--frame-report", "FILE", "write every frame figure measured (phases, draw calls, allocations, peak memory) as one JSON object to FILE at exit",
            (o, v) => o.FrameReportPath = NonEmpty(v, "--frame-report"))
        .Flag("--no-audio", "do not open the sound device", o => o.NoAudio = true)
        .Value("--sound-log", "FILE", "write one line per sound that starts (seconds, sound, volume, pitch, channel) to FILE; works with --autoplay too",
            (o, v) => o.SoundLogPath = NonEmpty(v, "--sound-log"))
        .Value("--script", "FILE", "play the timed pointer events of FILE (lines 'SECONDS down|move|up X Y', pixels from the top-left)",
            (o, v) => (o.ScriptPath, o.Script) = (NonEmpty(v, "--script"), LoadScript(v)))
        .Flag("--dev", "run as a development build (debug tools on; always so in Debug builds)", o => o.DevelopmentBuild = true)
        .Value("--solve", "TEMPLATE_PATH", "find the drags that win a stage template (content/templates/stages/...) and print them as one JSON line; opens no window",
            (o, v) => o.SolvePath = NonEmpty(v, "--solve"))
        .Flag("--solve-all", "measure every stage template under content/templates/stages as the stage library does and print one JSON line each (path, scenery, complexity, samples, fraction, band, in_band); opens no window",
            o => o.SolveAll = true)
        .Flag("--table", "with --solve-all: print a readable table instead of JSON lines", o => o.Table = true)
        .Flag("--first-try", "print the hand model's first-try completion of levels 1-200 and of 50 deep levels (and the worst each band can draw) against their floors; opens no window",
            o => o.FirstTry = true)
        .Value("--level", "N", "start at level N: writes N as the completed-level count (kept for later runs, as the debug screen's set level)",
            (o, v) => o.StartLevel = ParseInt(v, "--level", min: 0, max: Game.Platform.StoredValues.MaxLevel))
        .Value("--challenge", "N", "start with challenge N (0-based; written as the next challenge)",
            (o, v) => o.StartChallenge = ParseInt(v, "--challenge", min: 0))
        .Value("--autoplay", "N", "play N levels with no window with the solver's winning drags and print one JSON summary line; the player's data is not touched",
            (o, v) => o.Autoplay = ParseInt(v, "--autoplay", min: 1))
        .Value("--miss-rate", "R", "with --autoplay: share of shots (0-1) that use a random drag instead (default 0)",
            (o, v) => o.MissRate = ParseRate(v))
        .Flag("--verbose", "with --autoplay: print the world's warnings and errors", o => o.Verbose = true)
        .Flag("--resolve", "with --autoplay: solve every template afresh, in the background while the game plays, instead of taking the stage library's recorded aims",
            o => o.Resolve = true)
        .Flag("--hand", "with --autoplay: aim with a person's hand (every aimed shot strays as the library's hand model says)", o => o.Hand = true)
        .Flag("--memory-report", "with --autoplay: after every 100 levels print a JSON line of what the game holds (live objects, event subscribers, tweens, pooled objects, memory after a full collection) to stderr",
            o => o.MemoryReport = true)
        .Value("--date", "YYYY-MM-DD", "play as on that day: the dated special event and its levels follow it (the time of day stays the real one)",
            (o, v) => o.Date = ParseDate(v))
        .Flag("--show-map", "open the world map as soon as the game has started (for reviewing it)", o => o.ShowMap = true)
        .Value("--remote-config", "URL", "fetch the remote tuning values from URL (http or https, a JSON object of keys and values) instead of the address in content/services/remote_config.json or CURVEKICK_REMOTE_CONFIG",
            (o, v) => o.RemoteConfigAddress = NonEmpty(v, "--remote-config"))
        .Value("--buy", "NoADS|NoADSOffer", "start buying that product as soon as the store is open, as the menu's no-adverts button (or the offer popup) does: the store's dialog and the wait popup follow",
            (o, v) => o.Buy = v switch
            {
                "NoADS" => CurveKick.Game.Services.Purchases.IAPType.NoADS,
                "NoADSOffer" => CurveKick.Game.Services.Purchases.IAPType.NoADSOffer,
                _ => throw new UsageException($"option '--buy' needs NoADS or NoADSOffer, not '{v}'"),
            })
        .Value("--store-promotion", "PRODUCT_ID", "start as if opened through the store's promotion of PRODUCT_ID (e.g. curvekick.noads): its purchase dialog follows the start",
            (o, v) => o.StorePromotion = NonEmpty(v, "--store-promotion"))
        .Value("--analytics-endpoint", "URL", "also send analytics to the OpenTelemetry collector at URL (OTLP/HTTP, e.g. http://127.0.0.1:4318); events wait on disk while it is away",
            (o, v) => o.AnalyticsEndpoint = WebAddress(v, "--analytics-endpoint", collector: true))
        .Value("--crosspromo-url", "URL", "fetch the cross-promotion configuration from URL (http or https)",
            (o, v) => o.CrossPromoAddress = WebAddress(v, "--crosspromo-url", collector: false))
        .Value("--geolocation-url", "URL", "look up the player's country at URL (http or https, answering JSON with country and countryCode)",
            (o, v) => o.GeolocationAddress = WebAddress(v, "--geolocation-url", collector: false))
        .Value("--lang", "CODE", "show the interface in this language (en, de, ru, tr; default: the system's locale, else English)",
            (o, v) => o.Language = ParseLanguage(v))
        .Value("--ui-sample", "NAME", "show the sample canvas content/ui/samples/NAME over the game (menu, gallery, sample), for reviewing the interface",
            (o, v) => o.UiSample = ParseSampleName(v))
        .Flag("--ui-timing", "time the interface pass alone (waiting for the GPU before and after it) and print the figures at exit",
            o => o.UiTiming = true)
        .Flag("--check-content", "load and check every content file and print each problem with its file and place (exit 1 on any); opens no window",
            o => o.CheckContent = true)
        .Value("--show-screen", "TYPE", "open one screen at start, as the debug component does, for reviewing it: Menu, Game, End, Dead, Debug, Restart, BonusEnd, ChallengeEnd, Shop",
            (o, v) => o.ShowScreen = ParseEnum<Game.Ui.Shell.ScreenType>(v, "--show-screen", Game.Ui.Shell.ScreenType.None))
        .Value("--show-popup", "TYPE", "open one popup at start, for reviewing it: GDPR, RateUs, ChallengeWelcome, Wait, GameKey, Prize, BuyHuman, Offer, Mission",
            (o, v) => o.ShowPopup = ParseEnum<Game.Ui.Shell.PopupType>(v, "--show-popup"))
        .Flag("--no-interface", "play the field without the interface (no menu, screens or bars), to measure what drawing the interface costs with --fps",
            o => o.NoInterface = true)
        .Flag("--trace-ui", "print one JSON line per screen or popup change to stdout: {\"frame\",\"screen\"} or {\"frame\",\"popup\",\"state\"} (state show or hide); works with --autoplay too",
            o => o.TraceUi = true)
        .Flag("--show-crosspromo", "put the cross-promotion panel up over the game as the dead screen shows it, for reviewing it (with --crosspromo-url)",
            o => o.ShowCrossPromo = true)
        .Value("--msaa", "auto|on|off", "smooth edges with 4x multisampling (auto: unless OpenGL runs in software)",
            (o, v) => o.Msaa = v switch
            {
                "auto" => MsaaMode.Auto,
                "on" => MsaaMode.On,
                "off" => MsaaMode.Off,
                _ => throw new UsageException($"option '--msaa' needs auto, on or off, not '{v}'"),
            });

    // A name of the enumeration (not a number), leaving out the values given.
    private static T ParseEnum<T>(string value, string option, params T[] leftOut) where T : struct, Enum
    {
        // The allowed names serve both for matching and for the error text, so a value left out
        // (None for --show-screen) is neither accepted nor offered.
        var names = Enum.GetValues<T>().Where(t => Array.IndexOf(leftOut, t) < 0).Select(t => t.ToString()).ToArray();
        // Comparing with the names comes before Enum.Parse because Enum.Parse also accepts
        // numbers: "menu" gives Menu, while "1" matches no name and is refused.
        foreach (var name in names)
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        throw new UsageException($"option '{option}' needs one of {string.Join(", ", names)}, not '{value}'");
    }

    /// <summary>
    /// Stops at the first bad argument and reports only that one. An option given twice is applied
    /// twice, so the later value wins. --help does not end the loop: in "--help --bogus" ShowHelp
    /// is set, yet the result is an error.
    /// </summary>
    public Result Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg; string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so a value may contain more of them: "--script=a=b"
            // gives the name "--script" and the value "a=b". The test eq > 2 demands at least one
            // character after the dashes, so "--=5" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            var flag = Find(name);
            if (flag == null)
                return new Result(options, arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            string value = "";
            if (flag.ValueName != null)
            {
                // An inline value is taken as it is, even when empty, and left to the converter to
                // judge. Otherwise the next argument is consumed by advancing i, unless it starts
                // with "--": "--frames --fps" reports a missing value instead of swallowing the
                // flag. A value that itself starts with "--" therefore needs the '=' form, while
                // "-5" is taken and then refused by ParseInt.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return new Result(options, $"option '{name}' needs a value ({flag.ValueName})");
            }
            else if (inline != null) return new Result(options, $"option '{name}' takes no value");

            // Only UsageException becomes a message here; anything else an action throws leaves
            // Parse, so converters must translate the failures they expect.
            try { flag.Apply(options, value); }
            catch (UsageException e) { return new Result(options, e.Message); }
        }
        return new Result(options, null);
    }

    public string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("CurveKick — bend the shot, beat the wall, score.");
        sb.AppendLine();
        sb.AppendLine("usage: curvekick [options]");
        sb.AppendLine();
        // The widest left column has to be known before the first line is written, hence two
        // passes over the table. Padding to width + 2 keeps at least two spaces before each help
        // text.
        int width = 0;
        foreach (var o in _options) width = Math.Max(width, Usage(o).Length);
        foreach (var o in _options) sb.Append("  ").Append(Usage(o).PadRight(width + 2)).AppendLine(o.Help);
        return sb.ToString();

        static string Usage(OptionSpec o) => o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}";
    }

    /// <summary>
    /// Exact, case-sensitive match on the whole name, without abbreviations: "--FPS" and "--frame"
    /// are both unknown. Null means no such option.
    /// </summary>
    private OptionSpec? Find(string name)
    {
        foreach (var o in _options) if (o.Name == name) return o;
        return null;
    }

    private static float ParseRate(string v)
    {
        // The range test is written as a negated "inside" test so that NaN, which float parsing
        // accepts, is refused; "r < 0 || r > 1" would let it through. The invariant culture makes
        // the decimal mark a point on every system.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) || !(r >= 0f && r <= 1f))
            throw new UsageException($"option '--miss-rate' needs a number from 0 to 1, not '{v}'");
        return r;
    }

    private static DateOnly ParseDate(string v)
    {
        // The exact format needs four, two and two digits, whatever the system's culture, and
        // refuses days that do not exist in the calendar.
        if (!DateOnly.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
            throw new UsageException($"option '--date' needs a day as YYYY-MM-DD, not '{v}'");
        return d;
    }

    private static string ParseLanguage(string v)
    {
        // Normalises before the check, so "de_DE" is tested, and if valid stored, as "de-de".
        var code = v.Trim().Replace('_', '-').ToLowerInvariant();
        if (!CurveKick.Engine.Ui.Localization.IsValidCode(code))
            throw new UsageException($"option '--lang' needs a language code such as en or de, not '{v}'");
        return code;
    }

    /// <summary>
    /// The text is neither trimmed nor lower-cased, so "Menu" is refused; dots, slashes and hyphens
    /// are refused too.
    /// </summary>
    private static string ParseSampleName(string v)
    {
        // A name, not a path: it is looked up under content/ui/samples only.
        if (v.Length == 0 || v.Length > 40 || !v.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            throw new UsageException($"option '--ui-sample' needs a sample name (lower-case letters, digits, _), not '{v}'");
        return v;
    }

    private static int ParseInt(string v, string option, int min, int max = int.MaxValue)
    {
        // NumberStyles.None allows digits only: a sign, a space or a separator fails, and so does
        // a number too large for an int. All of these get the same message as a value out of
        // range. A max of int.MaxValue stands for no upper limit and selects the shorter wording.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException(max == int.MaxValue
                ? $"option '{option}' needs a whole number of at least {min}, not '{v}'"
                : $"option '{option}' needs a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    /// <summary>
    /// The collector flag picks which parser judges the address, since the analytics collector has
    /// its own. The parser's result serves only as a yes or no, with its error text added to the
    /// message; what is stored is the typed text, trimmed.
    /// </summary>
    private static string WebAddress(string v, string option, bool collector)
    {
        string error = "";
        bool ok = collector
            ? Game.Services.Analytics.Delivery.CollectorAddress.TryParse(v, out error) != null
            : Game.Platform.SafeHttp.TryParseAddress(v, out _, out error);
        return ok ? v.Trim() : throw new UsageException($"option '{option}' needs an http:// or https:// address: {error}");
    }

    /// <summary>
    /// Blank text counts as empty, but an accepted value is returned untrimmed, so spaces around a
    /// path are kept.
    /// </summary>
    private static string NonEmpty(string v, string option) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"option '{option}' needs a value") : v;

    /// <summary>
    /// Reads the file while the command line is being parsed, so a missing or malformed script is
    /// reported as a usage error before the run starts. Exceptions outside the listed types pass
    /// through.
    /// </summary>
    private static PointerScript LoadScript(string path)
    {
        try { return PointerScript.Load(path); }
        catch (FormatException e) { throw new UsageException($"option '--script': {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"option '--script' cannot read '{path}': {e.Message}");
        }
    }

    private static (int, int) ParseSize(string v)
    {
        // Lower-casing first lets "540X960" work as well. Exactly two parts are required, so "540"
        // and "540x960x2" both fail, and digits-only parsing refuses signs and spaces. Width must
        // lie within 90 to 16384 and height within 160 to 16384, bounds included.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 90 && h >= 160 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"option '--size' needs WIDTHxHEIGHT in pixels, at least 90x160 (e.g. 540x960), not '{v}'");
    }
}
