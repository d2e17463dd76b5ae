using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gloomkeep.Content.Art;
using Gloomkeep.Content.Audio;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Replays;
using Gloomkeep.Content.Scripts;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Services;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window, the engine's runtime with the desktop's services, and the
/// frame loop. Each frame reads the window's input into the runtime's input feed, steps the runtime by the
/// real time since the last frame, then draws the world, the interface, the ads and the frame-time counter
/// into the view's render texture and shows it letterboxed in the window. See DesktopHost_Input.cs,
/// DesktopHost_Draw.cs and DesktopHost_Window.cs (the window's place, fullscreen and icon). An error that nothing
/// caught writes a crash report (<see cref="CrashReporter"/>) and shows a short message in the window (CrashScreen.cs).
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    public const string WindowTitle = "Gloomkeep";

    readonly HostOptions options;
    readonly Log log;
    readonly Runtime runtime;
    readonly HouseAdNetwork? ads;
    readonly FontLibrary fonts;
    readonly SpriteProvider sprites;
    readonly ViewPainter painter;
    readonly WorldRenderer worldRenderer;
    readonly InterfaceRenderer interfaceRenderer;
    readonly AdRenderer adRenderer;
    readonly DeviceAudioOutput? audio;
    readonly X11RawButtons? rawButtons;
    readonly ScriptPlayer? script;
    readonly FrameTimes? benchTimes;
    readonly StartupTimes? startup;
    readonly DrawStages? stages;
    TimeSpan processorBeforeBench;
    readonly ReplayRecorder? recorder;
    readonly ReplayEnvironment? replayEnvironment;
    readonly ReplayPlayer? replayPlayer;
    readonly Stopwatch playing = Stopwatch.StartNew();
    readonly List<PosixSignalRegistration> signals = new();
    volatile bool quitting;
    long quitAsked;
    bool closed;
    int appliedFrameCap = int.MinValue;
    int framesRun;

    /// <summary>The frame the crash test (--crash-test) throws in: late enough that the game and its screens run.</summary>
    public const int CrashTestFrame = CrashTest.Frame;

    DesktopHost(HostOptions options, DataFolders folders, Log log, CrashReporter crashes, Replay? replay, DateTime started)
    {
        this.options = options;
        this.log = log;
        if (options.Timings)
        {
            startup = new StartupTimes();
            startup.Mark("main", started);
        }
        ListenForStop();
        crashes.AddFact("Frames run", () => framesRun.ToString(CultureInfo.InvariantCulture));
        crashes.AddFact("Played for", () => playing.Elapsed.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture));
        crashes.AddFact("Window", DescribeWindow);
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        // What needs no window is made on the other cores while it opens: the art (loaded from the cache when it
        // holds this version's, else painted and kept there), the icon, the sounds, the fonts' faces and the runtime.
        // The recorded run's runtime, on a copy of its preferences and files: the player's own stay untouched.
        var recorded = replay is null ? null : Task.Run(() => ReplayEnvironment.Build(replay.Header, resources, log));
        // One seed for the game and the ads, so a recording of the run can make both again.
        int seed = options.Seed ?? Environment.TickCount;
        // The runtime takes longest (its files, the first uses of the JSON reader): it goes first and waits for
        // nothing; the window's size is given to it once the window is open.
        var built = replay is not null ? null : Task.Run(() => DesktopServices.CreateRuntime(new DesktopRuntimeSettings
        {
            Folders = folders,
            ResourceFolder = resources,
            Log = log,
            Seed = seed,
            Debug = options.Debug,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            Ads = HouseAdSettings.FromMode(options.AdMode) with { Seed = seed },
            LaunchIntent = options.NotificationIntent,
        }));
        var starting = ReadPlacement(WindowPlacement.PathFor(folders));
        var art = Task.Run(() =>
        {
            var loaded = ArtCache.LoadOrPaint(folders.CacheFolder, GameArt.PaintAll, log);
            return SpriteProvider.Prepare(loaded.Art);
        });
        var icons = Task.Run(() => AppIcon.WindowSizes.Select(AppIcon.Paint).ToArray());
        var clips = Task.Run(() => GameClips.All);
        // The fonts are made for the window's coming size (a replay's for the recorded view); the window's real
        // surface (a high-DPI one, a fullscreen one) follows below.
        var faces = Task.Run(() =>
        {
            var found = FontLibrary.Find(log, resources, AdRenderer.Texts.Concat(Showcase.Texts).Concat(ReplayMarkerTexts));
            found.Prepare(FontLibrary.RasterSizeFor(replay?.Header.ScreenWidth ?? ExpectedFrame(starting.GetAwaiter().GetResult()).Width));
            return found;
        });
        OpenWindow(starting, icons);
        startup?.Mark("window");
        frame = CurrentFrame();
        if (frame.IsEmpty) frame = ExpectedFrame(placement);
        // The devices are opened while the runtime and the fonts are finished.
        audio = DeviceAudioOutput.TryOpen(log);
        rawButtons = replay is null ? X11RawButtons.TryOpen(log) : null;

        if (recorded is not null)
        {
            replayEnvironment = recorded.GetAwaiter().GetResult();
            (runtime, ads) = (replayEnvironment.Runtime, replayEnvironment.HouseAds);
            replayPlayer = new ReplayPlayer(replay!, runtime);
        }
        else
        {
            (runtime, ads) = built!.GetAwaiter().GetResult();
            runtime.ScreenWidth = frame.Width;
            runtime.ScreenHeight = frame.Height;
            // What the ads advertise and where a press on them goes: places in the game (a replay's come with it).
            if (ads is not null) ads.Creatives = HouseAdTexts.Creatives;
        }
        clips.GetAwaiter().GetResult();
        GameClips.Register(runtime.Resources);
        if (options.Language is { } language) runtime.Preferences.SetString(PreferenceKeys.CurrentLanguage, language);

        fonts = faces.GetAwaiter().GetResult();
        var prepared = art.GetAwaiter().GetResult();
        startup?.Mark("made");
        // What the loading and parsing left behind goes before the driver takes copies of the pictures, so the
        // two do not add up to the start-up's peak: given back to the system too, not only freed in the heap.
        // (Uploading them before the runtime and the fonts are done saves little and raises the peak.)
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        fonts.Rasterise(FontLibrary.RasterSizeFor(runtime.ScreenWidth));
        runtime.UI.Fonts = fonts;
        runtime.UI.TextMeasurer = fonts.Measurer;
        runtime.UI.IsOtherDrawable = InterfaceRenderer.IsDrawnHere;

        sprites = new SpriteProvider(prepared, log);

        painter = new ViewPainter(sprites, fonts) { Glyphs = options.CheckGlyphs ? new GlyphCheck() : null };
        worldRenderer = new WorldRenderer(painter);
        interfaceRenderer = new InterfaceRenderer(painter);
        adRenderer = new AdRenderer(painter);
        PlaceView();
        startup?.Mark("uploaded");

        // A replay faster than life would only stutter its sounds.
        if (audio is not null && (replay is null || options.ReplaySpeed == 1f)) runtime.Audio.Output = audio;

        runtime.Platform.QuitRequestedEvent += () => quitting = true;
        runtime.Platform.Clipboard = new RaylibClipboard();
        if (options.Script.Count > 0) script = new ScriptPlayer(options.Script);
        if (options.BenchFrames is { } benchFrames) benchTimes = new FrameTimes(benchFrames);
        if (options.BenchStages && options.BenchFrames is { } stageFrames) worldRenderer.Stages = stages = new DrawStages(stageFrames);

        if (options.Showcase) Showcase.Start(runtime, ads!);
        else if (replayEnvironment is not null) replayEnvironment.StartGame(replay!.Header);
        else
        {
            // Every run is recorded in memory for its crash report, and into a file with --record.
            recorder = ReplayRecorder.Start(runtime, ReplayHeader.Capture(runtime, new ReplayOptions
            {
                StartLevel = options.StartLevel,
                ShowFps = options.ShowFps,
                CrashTest = options.CrashTest,
                MapFile = options.MapFile,
            }), options.RecordFile);
            crashes.Attachments.Add(new ReplayAttachment(recorder));
            GloomkeepGame.Start(runtime, new GameOptions { StartLevel = options.StartLevel, ShowFps = options.ShowFps, MapFile = options.MapFile, WatchMap = options.WatchMap });
        }
        startup?.Mark("game");
    }

    /// <summary>The portable folder of --data-dir, else the user's XDG folders.</summary>
    public static DataFolders FoldersFor(HostOptions options) =>
        options.DataDir is { } dir ? DataFolders.Portable(dir) : DataFolders.FromEnvironment();

    /// <summary>
    /// Runs the host until the window closes, the game quits or a run limit is reached; answers the exit code.
    /// An error nothing caught is reported (<paramref name="crashes"/>), shown in the window while it is still
    /// there, and answered with <see cref="CommandLine.Crashed"/>.
    /// </summary>
    public static int Run(HostOptions options, DataFolders folders, Log log, CrashReporter crashes, DateTime started)
    {
        Replay? replay = null;
        if (options.ReplayFile is { } file)
        {
            try
            {
                replay = Replay.Load(file);
            }
            catch (ReplayFormatException ex)
            {
                Console.Error.WriteLine($"Gloomkeep: {ex.Message}");
                return CommandLine.Failure;
            }
            if (Refusal(replay) is { } refusal)
            {
                Console.Error.WriteLine($"Gloomkeep: {refusal}");
                return CommandLine.Failure;
            }
        }

        DesktopHost host;
        try
        {
            host = new DesktopHost(options, folders, log, crashes, replay, started);
        }
        catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            // A replay this build cannot make, or a --record file that cannot be written: said in a line, no report.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Console.Error.WriteLine(ex is ReplayFormatException ? $"Gloomkeep: {ex.Message}" : $"Gloomkeep: cannot record the run: {ex.Message}");
            return CommandLine.Failure;
        }
        catch (Exception ex)
        {
            Stopped(ex, "starting the game", log, crashes, options);
            // Whatever failed while starting, the window it may have opened goes with it.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return CommandLine.Crashed;
        }
        using (host)
        {
            int exitCode;
            try
            {
                exitCode = host.replayPlayer is not null ? host.ReplayLoop() : host.Loop();
            }
            catch (Exception ex)
            {
                // The report carries the replay of the run, ended with this error.
                host.recorder?.End(ex);
                Stopped(ex, $"the frame loop, frame {host.framesRun + 1}", log, crashes, options);
                return CommandLine.Crashed;
            }
            return host.ReportGlyphs(exitCode);
        }
    }

    // Checked before the window opens: a replay of another version or of other maps is refused, saying which.
    static string? Refusal(Replay replay)
    {
        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"));
        foreach (var (path, text) in replay.Header.Maps) resources.Register(path, text);
        return replay.Refusal(resources);
    }

    static void Stopped(Exception error, string where, Log log, CrashReporter crashes, HostOptions options)
    {
        log.Error($"The game stopped on an error in {where}: {Log.Describe(error)}", error);
        string? report = crashes.Write(error, where);
        if (report is not null) log.Info($"The crash report is in {report}");
        CrashScreen.Show(report, options);
    }

    /// <summary>With the glyph check on: what it found, and a failed run when a text lacked a character.</summary>
    int ReportGlyphs(int exitCode)
    {
        if (painter.Glyphs is not { } check) return exitCode;
        Console.WriteLine($"glyph check: {check.TextsChecked} texts drawn, {check.Problems.Count} with characters their font lacks");
        foreach (string problem in check.Problems) Console.Error.WriteLine("glyph check: " + problem);
        return check.Problems.Count > 0 && exitCode == 0 ? CommandLine.Failure : exitCode;
    }

    int Loop()
    {
        // Painting the art took far more memory than the game keeps (the pictures are on the card now): hand it
        // back to the system before the first frame rather than carry it for the whole run.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.GiveBack();
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool launchTimed = startup is null || options.Showcase;
        bool mainSceneSeen = false;
        while (true)
        {
            if (Raylib.WindowShouldClose() || quitting)
            {
                quitAsked = Stopwatch.GetTimestamp();
                return 0;
            }
            double now = clock.Elapsed.TotalSeconds;
            float delta = options.Step ?? (float)(now - last);
            last = now;

            Refit();
            ApplyFrameCap();
            ReadWindowState();
            ReadInput();
            if (options.CrashTest && framesRun == CrashTestFrame) throw CrashTest.Error();
            if (!ScriptGoesOn()) return CommandLine.Failure;

            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            runtime.Step(delta);
            long stepped = Stopwatch.GetTimestamp();
            long allocatedStepping = GC.GetAllocatedBytesForCurrentThread();
            bool counted = benchTimes is not null && benchTimes.Count < options.BenchFrames && runtime.Clock.UnscaledTime >= options.BenchAfter;
            if (stages is not null) stages.Counting = counted;
            bool screenshotFrame = framesRun + 1 == options.Frames && options.ScreenshotFile is not null;
            Draw(capture: pendingScreenshots.Count > 0 || screenshotFrame);
            long drawn = Stopwatch.GetTimestamp();
            long allocatedDrawing = GC.GetAllocatedBytesForCurrentThread();
            framesRun++;
            FollowWindowKeys();

            if (!launchTimed)
            {
                if (framesRun == 1) startup!.Mark("first-frame");
                // The loading screen's designed wait starts when the main scene is in.
                if (!mainSceneSeen && runtime.Scenes.ActiveSceneName == GloomkeepGame.MainScene)
                {
                    mainSceneSeen = true;
                    startup!.Mark("main-scene");
                }
                if (GloomkeepGame.MainMenuTakesPresses(runtime))
                {
                    launchTimed = true;
                    startup!.Mark("menu");
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"launch: {startup.SecondsSinceProcessStart():0.000} s from the process's start to a main menu that takes a press"));
                    Console.WriteLine(startup.Line());
                }
            }
            bool shotsSaved = SavePendingScreenshots() && (!screenshotFrame || SaveScreenshot(options.ScreenshotFile!));
            ReleaseCapture();
            if (!shotsSaved) return CommandLine.Failure;
            if (benchTimes is not null && !counted) processorBeforeBench = Environment.CpuUsage.TotalTime;
            if (benchTimes is not null && counted)
            {
                benchTimes.Add(Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds, Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds,
                    allocatedStepping - allocatedBefore, allocatedDrawing - allocatedStepping);
                if (benchTimes.Count == options.BenchFrames)
                {
                    var processor = Environment.CpuUsage.TotalTime - processorBeforeBench;
                    Console.WriteLine(benchTimes.Summary(FrameTimes.PeakResidentBytes(), FrameTimes.CurrentResidentBytes(), processor));
                    if (stages is not null) Console.WriteLine(stages.Summary());
                    return 0;
                }
            }
            int limit = options.Frames ?? 0;
            if (limit > 0 && framesRun >= limit) return 0;
        }
    }

    // The script's commands due before this frame; false (said why) when one cannot be done.
    bool ScriptGoesOn()
    {
        if (script is null) return true;
        try
        {
            script.BeforeStep(this);
            return true;
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"script: {ex.Message}");
            return false;
        }
    }

    // Ctrl+C in a terminal, or the session ending: the game quits as from its menu, and the window's place is kept.
    void ListenForStop()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    quitting = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM; closing the window does the same there.
            }
        }
    }

    void ApplyFrameCap()
    {
        int target = options.BenchFrames is null ? runtime.Clock.TargetFrameRate : 0;
        if (target == appliedFrameCap) return;
        appliedFrameCap = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        recorder?.End();
        foreach (var signal in signals) signal.Dispose();
        // A replay leaves the player's window where the player left it.
        if (replayPlayer is null)
        {
            NoteWindowedPlaceIfWindowed();
            SavePlacement();
        }
        runtime.NotifyApplicationQuit();
        ads?.Dispose();
        audio?.Dispose();
        rawButtons?.Dispose();
        if (replayEnvironment is not null) replayEnvironment.Dispose();
        else runtime.Dispose();
        ReleaseCapture();
        ReleaseScaledView();
        interfaceRenderer.Release();
        worldRenderer.Dispose();
        sprites.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        if (options.Timings && quitAsked != 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quit: {Stopwatch.GetElapsedTime(quitAsked).TotalSeconds:0.000} s from the request to the window closed"));
    }
}
