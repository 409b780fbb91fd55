using CurveKick.Engine.Resources;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Game.Services.ContentCheck;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CurveKick.Desktop.Audio;
using CurveKick.Desktop.Input;
using CurveKick.Desktop.Platform;
using CurveKick.Desktop.Rendering;
using CurveKick.Desktop.Shop;
using CurveKick.Desktop.Text;
using CurveKick.Desktop.Ui;
using CurveKick.Engine;
using CurveKick.Engine.Audio;
using CurveKick.Engine.Ui;
using CurveKick.Game.CrossPromo;
using CurveKick.Game.Feedback;
using CurveKick.Game.Gameplay;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CurveKick.Desktop;

/// <summary>
/// The window and its frame loop: input in, one world frame, the picture out, paced to the
/// game's target frame rate. Owns the world for the whole run and disposes it on the way out.
/// </summary>
internal sealed class GameHost
{
    private static readonly RColor Letterbox = new(12, 16, 22, 255);
    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private readonly StartupTimes _startup = new();

    private readonly Task<IReadOnlyList<ContentProblem>>? _essentialContent;

    /// <param name="dataDir">The player's data folder, already locked for this run.</param>
    /// <param name="essentialContent">The check of the content the game cannot start without, running while the window opens.</param>
    public GameHost(DesktopOptions options, string dataDir, Task<IReadOnlyList<ContentProblem>>? essentialContent = null)
    {
        _options = options;
        _dataDir = dataDir;
        _essentialContent = essentialContent;
    }

    /// <summary>Runs until the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        var dataDir = _dataDir;
        // While the window opens, a throwaway world compiles the code that the splash's first frame runs.
        using var splashWarm = new ManualResetEventSlim();
        var warmUp = new Thread(() => WarmUp(splashWarm)) { IsBackground = true, Name = "warm-up" };
        warmUp.Start();

        // A language we have no table for is a bad value, said before any window opens.
        var language = new Localization(ContentPaths.DefaultRoot, new Log());
        if (_options.Language != null && !language.SetLanguage(_options.Language))
        {
            Console.Error.WriteLine($"curvekick: --lang {_options.Language}: no translation table (there are: {string.Join(", ", language.AvailableLanguages)})");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayProbe.ExitCleanlyOnLostDisplay();
        if (!OpenWindow(out var glRenderer))
        {
            Console.Error.WriteLine("curvekick: could not open an OpenGL 3.3 window (are the Mesa/GL drivers installed?)");
            return 1;
        }
        // The window opened hidden while the content was checked: a game that cannot start never shows it.
        if (_essentialContent != null && !StartupContent.Report(_essentialContent.GetAwaiter().GetResult(), Console.Error))
        {
            Raylib.CloseWindow();
            return 1;
        }
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // One empty frame: what a bare window costs, to weigh the splash's first frame against.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Letterbox);
        Raylib.EndDrawing();
        _startup.MarkBareWindow();
        Raylib.SetWindowMinSize(90, 160);
        // Escape is the game's back key, not a way out; closing the window, Ctrl+C or SIGTERM quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);

        splashWarm.Wait(TimeSpan.FromSeconds(2));
        int exitCode = 0;
        var world = new World(new WorldOptions { Seed = _options.WorldSeed, App = new AppInfo { PersistentDataPath = dataDir, IsDevelopmentBuild = IsDevelopmentBuild } });
        world.Log.AddSink(Log.ConsoleSink);
        world.Log.MinimumLevel = Environment.GetEnvironmentVariable("CURVEKICK_DEBUG") == "1" ? LogLevel.Debug : LogLevel.Info;
        world.Log.Info($"random seed {world.Random.Seed} (--seed {world.Random.Seed} repeats it)");
        world.Log.Info($"OpenGL renderer: {(glRenderer.Length > 0 ? glRenderer : "unknown")}; multisampling {(Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? "on" : "off")}");
        SceneRenderer? renderer = null;
        UiLayer? ui = null;
        IAudioOutput? audio = null;
        SoundLog? soundLog = null;
        Font font = default;
        bool ownFont = false;
        SqliteSettingsStore? settings = null;
        LivePreviews? previews = null;
        IDisposable? desktopServices = null;
        try
        {
            renderer = new SceneRenderer();
            audio = AudioDevice.Open(_options.NoAudio, world.Log.Warning, out var audioStatus);
            if (audio != null) AudioSystem.Of(world).Output = audio;
            world.Log.Info(audioStatus);
            Haptics.Of(world).Device = new GamepadHaptics();
            world.Log.Info(GamepadHaptics.Connected
                ? "haptics: the gamepad rumbles where the window library can drive it"
                : "haptics: no gamepad connected; vibration requests are counted only");
            if (_options.SoundLogPath is { } soundLogPath)
            {
                try { soundLog = SoundLog.Open(world, soundLogPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"curvekick: cannot write the sound log '{soundLogPath}': {e.Message}");
                    return 1;
                }
            }
            font = FontLoader.Load(world.Resources.ContentRoot, 40, out var fontStatus);
            ownFont = font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
            world.Log.Info(fontStatus);
            // The interface font's glyphs are made on a worker while the game scene builds.
            // The interface's canvases are laid out on the 1080-wide reference canvas, matched by width.
            float expectedScale = Viewport.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).Width / 1080f;
            // The shop's pictures are in the sprite table before the first atlas is made.
            var pictures = ShopPictureSetup.Prepare(world, dataDir);
            ui = new UiLayer(world, immediate: _options.Frames != null, expectedScale, pictures.PixelsFor) { Timer = _options.UiTiming ? new UiPassTimer() : null };
            previews = new LivePreviews(world);
            ui.LiveTextures = previews.TextureFor;
            SystemLanguage.Apply(UiSystem.For(world).Localization, _options.Language, out var languageStatus);
            world.Log.Info(languageStatus);

            // The splash shows from the first frame; the player's store, the services and the game
            // scene come behind it, while its first frame is already on the screen.
            StoreWatch? storeWatch = null;
            world.Scenes.Register(GameSceneName, game =>
            {
                // The profile, statistics and analytics read and write the player's store from here on.
                settings = SqliteSettingsStore.OpenInDirectory(dataDir, world.Log);
                world.Settings = settings;
                storeWatch = new StoreWatch(settings, PlayerNotices.For(world));
                desktopServices = DesktopServices.Install(world, _options, dataDir);
                GameServices.Create(world, game);
                DevelopmentStart.BeforeScene(_options);
                DevelopmentStart.AfterScene(_options, GameScene.Build(game));
                if (_options.ShowCrossPromo) CrossPromoSetup.Create(world, CrossPromoSettings.Load(world).deadScreenPlacement).Show();
                if (_options.UiSample is { } sample) ShowSample(world, sample);
            });
            var splash = SplashScene.Build(world.Scenes.Create(SplashScene.NAME), GameSceneName);

            exitCode = Loop(world, renderer, ui!, font, splash, () => storeWatch, audio, previews);
        }
        // The start checks the essential content; this is what they cannot foresee (a file changed
        // since, a template the scene names that no check reaches).
        catch (Exception e) when (IsContentFault(e))
        {
            Console.Error.WriteLine($"curvekick: the game cannot start: {e.Message}");
            exitCode = 1;
        }
        finally
        {
            soundLog?.Dispose();
            world.Dispose();
            desktopServices?.Dispose();
            settings?.Dispose();
            previews?.Dispose();
            renderer?.Dispose();
            ui?.Dispose();
            audio?.Dispose();
            if (ownFont) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static bool IsContentFault(Exception e) =>
        e is ContentException or InvalidDataException or FileNotFoundException or FormatException or System.Text.Json.JsonException;

    // Throwaway worlds on their own thread (not the pool's: the world left current there ends with
    // the thread) compile the code the real one runs: the splash's first frame while the window
    // opens (then <paramref name="splashDone"/> is set), and the game scene's start while the splash shows.
    private static void WarmUp(ManualResetEventSlim splashDone)
    {
        try
        {
            using var world = new World(new WorldOptions { Seed = 1 });
            world.Scenes.Register(GameSceneName, _ => { });
            SplashScene.Build(world.Scenes.Create(SplashScene.NAME), GameSceneName);
            world.Run(2);
        }
        catch (Exception e)
        {
            // Only a little speed is lost; the real world reports whatever it was.
            Log.Shared.Debug($"warm-up: {e.Message}");
        }
        finally { splashDone.Set(); }
        DirectoryInfo? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("curvekick-warm-up-");
            using (var store = SqliteSettingsStore.OpenInDirectory(scratch.FullName, new Log())) store.SetInt("warm", 1);
            using var game = new World(new WorldOptions { Seed = 1, App = new AppInfo { PersistentDataPath = scratch.FullName } });
            PlatformServices.For(game).AnalyticsSinks = Array.Empty<IAnalyticsSink>();
            var scene = game.Scenes.Create(GameSceneName);
            GameServices.Create(game, scene);
            GameScene.Build(scene);
            game.Run(3);
        }
        catch (Exception e) { Log.Shared.Debug($"warm-up of the game scene: {e.Message}"); }
        finally
        {
            try { scratch?.Delete(true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Debug builds are development builds; release builds only with --dev.</summary>
    private bool IsDevelopmentBuild =>
#if DEBUG
        true;
#else
        _options.DevelopmentBuild;
#endif

    private volatile bool _interrupted;

    /// <summary>A stop signal ends the run through the normal shutdown, so the world is disposed and data flushed.</summary>
    private void OnStopSignal(PosixSignalContext context)
    {
        if (_interrupted) return; // a second one stops the process as usual
        context.Cancel = true;
        _interrupted = true;
    }

    /// <summary>
    /// Opens the window. In auto mode it first opens hidden without multisampling to see what renders
    /// OpenGL: a software renderer keeps that window (multisampling would cost it a third of every
    /// frame), a graphics card gets the window reopened with multisampling.
    /// </summary>
    private bool OpenWindow(out string renderer)
    {
        renderer = "";
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa == MsaaMode.On) flags |= ConfigFlags.Msaa4xHint;
        // Hidden until the essential content has passed its check (and, in auto mode, the renderer is known).
        flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "CurveKick");
        if (!Raylib.IsWindowReady()) return false;
        renderer = GlInfo.Renderer();
        if (_options.Msaa == MsaaMode.Auto && renderer.Length > 0 && !GlInfo.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "CurveKick");
            if (!Raylib.IsWindowReady()) return false;
        }
        return true;
    }

    /// <summary>Puts a sample canvas (content/ui/samples/NAME) over the game, for reviewing the interface.</summary>
    private static void ShowSample(World world, string name)
    {
        var path = "ui/samples/" + name;
        if (!world.Resources.Exists(path + ".json"))
        {
            world.Log.Error($"--ui-sample: there is no content/{path}.json");
            return;
        }
        using var _ = world.Enter();
        world.Resources.Instantiate(path); // into the game scene, the active one
    }

    private const string GameSceneName = "game";

    private int Loop(World world, SceneRenderer renderer, UiLayer ui, Font font, Splashstrap splash, Func<StoreWatch?> storeWatch, IAudioOutput? audio, LivePreviews previews)
    {
        bool fieldChecked = false;
        using var splashPainter = new SplashPainter(world.Resources.ContentRoot);
        var notices = PlayerNotices.For(world);
        INoticeView noticeView = new NoticeOverlay(font);
        var input = new PointerBridge();
        var pacer = new FramePacer();
        var stats = new FrameStats(_options.Frames is int total ? Math.Min(total, FrameStats.Capacity) : FrameStats.Capacity);
        var overlay = new FpsOverlay();
        object? shownStage = null;
        bool building = false, playWarmed = false;
        int frame = 0;
        bool paused = false, closing = false;
        int exitCode = 0;
        long last = Stopwatch.GetTimestamp();
        var viewport = Viewport.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            double interval = FrameStats.Ms(start - last);
            last = start;
            if (Raylib.WindowShouldClose() || _interrupted) closing = true;

            int fbWidth = Raylib.GetRenderWidth(), fbHeight = Raylib.GetRenderHeight();
            viewport = Viewport.Fit(fbWidth, fbHeight);
            world.App.ScreenWidth = viewport.Width;
            world.App.ScreenHeight = viewport.Height;

            bool minimized = Raylib.IsWindowMinimized();
            bool away = minimized || !Raylib.IsWindowFocused();
            if (away != paused)
            {
                paused = away;
                world.Log.Info(paused ? "app paused (window minimised or lost focus)" : "app resumed");
                world.SetPaused(paused);
            }

            var scale = new Vector2(fbWidth / (float)Math.Max(1, Raylib.GetScreenWidth()), fbHeight / (float)Math.Max(1, Raylib.GetScreenHeight()));
            input.Poll(world.Input, viewport, scale);
            ui.PollInput(viewport, scale);

            // Automation runs advance by exact frames so that frame N always shows the same moment.
            float dt = _options.Frames != null ? 1f / Math.Max(1, world.Time.TargetFrameRate) : (float)(interval / 1000.0);
            // Scripted events are due once this frame's time is reached.
            _options.Script?.Feed(world.Input, world.Time.UnscaledTime + (frame == 0 ? 0f : Math.Min(dt, world.Time.MaximumDeltaTime)), viewport.Height);
            if (!closing && !minimized) world.Tick(frame == 0 ? 0f : dt);
            audio?.Update();
            storeWatch()?.Poll();
            if (splash.LoadError is { } loadError && IsContentFault(loadError))
            {
                // The game scene is built behind the splash: a content fault there ends the start as it would have.
                Console.Error.WriteLine($"curvekick: the game cannot start: {loadError.Message}");
                exitCode = 1;
                break;
            }
            if (!fieldChecked && splash.IsGameLoaded)
            {
                fieldChecked = true;
                SayWhyTheFieldIsEmpty(notices);
            }
            frame++;
            bool lastFrame = closing || (_options.Frames is int n && frame >= n);
            long updated = Stopwatch.GetTimestamp();
            // A frame that put up a new level (or rebuilt it), and the next, where the new level's objects
            // start, are level building, not play.
            object? firstStage = LevelManager.Instance is { Stages.Count: > 0 } levels ? levels.Stages[0] : null;
            bool built = !ReferenceEquals(firstStage, shownStage);
            bool steady = !built && !building;
            building = built;
            shownStage = firstStage;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Letterbox);
            if (!minimized)
            {
                renderer.Render(world, viewport, fbWidth, fbHeight);
                previews.Render(renderer);
                ui.Draw(viewport);
                splashPainter.Draw(splash, viewport);
            }
            noticeView.Draw(notices, viewport);
            if (_options.ShowFps) overlay.Draw(font, viewport, stats, renderer, ui);
            if (lastFrame && _options.ScreenshotPath != null)
            {
                if (Screenshot.TrySave(_options.ScreenshotPath, viewport, out var error))
                    world.Log.Info($"screenshot written: {_options.ScreenshotPath}");
                else { Console.Error.WriteLine($"curvekick: screenshot failed: {error}"); exitCode = 1; }
            }
            long drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _startup.MarkSplashFrame();
            if (splash.IsGameLoaded && LevelManager.Instance is { Stages.Count: > 0 })
            {
                _startup.MarkInteractive();
                // Once the game takes drags (so the start is not slowed), a few kicks and a compiler thread
                // compile what play runs, while the splash fades and the player aims (see JitWarmup).
                if (!playWarmed)
                {
                    playWarmed = true;
                    JitWarmup.Start().ContinueWith(static (t, log) => ((Log)log!).Info(t.Result), world.Log, TaskScheduler.Default);
                }
            }

            // The frames behind the splash are the start, not play: they are timed by the start-up figures.
            long end = Stopwatch.GetTimestamp();
            if (splash.IsHidden)
                stats.Record(new FrameSample(interval, FrameStats.Ms(end - start), FrameStats.Ms(updated - start), FrameStats.Ms(drawn - updated),
                    FrameStats.Ms(end - drawn), GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart, renderer.DrawCalls, renderer.Triangles, steady));
            if (lastFrame) break;
            pacer.Wait(world.Time.TargetFrameRate);
        }

        if (_options.ShowFps || _options.FrameReportPath != null)
        {
            var summary = stats.Summarize(FrameStats.PeakWorkingSet());
            if (_options.ShowFps)
            {
                Console.WriteLine(summary.Readable(viewport.Width, viewport.Height));
                Console.WriteLine(_startup.Summary());
                Console.WriteLine(summary.JsonLine());
            }
            if (_options.FrameReportPath is { } report)
            {
                try { File.WriteAllText(report, summary.ReportJson(viewport.Width, viewport.Height) + "\n"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"curvekick: cannot write the frame report '{report}': {e.Message}");
                    exitCode = 1;
                }
            }
        }
        if (ui.Timer != null) Console.WriteLine(ui.Timer.Summary(ui.Quads, ui.Flushes) ?? "interface pass: no canvas was drawn");
        return exitCode;
    }

    /// <summary>
    /// The first level is built by now. Without one the field stays empty: when nothing has told the
    /// player why (a content notice does), this does, rather than leave a blank world.
    /// </summary>
    private static void SayWhyTheFieldIsEmpty(PlayerNotices notices)
    {
        if (LevelManager.Instance is not { } manager || manager.Stages.Count > 0 || notices.Has(LevelManager.CONTENT_NOTICE)) return;
        notices.Show("no-level", NoticeKind.Error,
            "The level could not be built, so the field is empty. The game's log says why (start it from a terminal to read it).");
    }
}
