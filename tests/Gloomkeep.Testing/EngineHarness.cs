using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Testing;

/// <summary>
/// A headless runtime for tests: in-memory preferences, a temporary data folder, a fixed random seed and
/// frames that advance only when the test steps them. Static state is reset when the harness is created
/// and again when it is disposed. Errors logged by the runtime fail the test on dispose unless expected.
/// Given a <c>dataDir</c>, it keeps everything on disk there instead, laid out as the desktop host's portable
/// folder (preferences file and persistent folder), and leaves the folder behind.
/// </summary>
public class EngineHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;
    readonly List<LogEntry> log = new();
    bool disposed;

    public EngineHarness(int seed = 1234, bool debugBuild = false, int screenWidth = 1080, int screenHeight = 1920, string? resourceFolder = null,
        string? dataDir = null)
    {
        StaticState.ResetAll();
        OnDisk = dataDir is not null;
        DataFolder = dataDir is null ? Directory.CreateTempSubdirectory("gloomkeep-test-").FullName : Path.GetFullPath(dataDir);
        Urls = new RecordingUrlOpener();
        var runtimeLog = new Log();
        runtimeLog.AddSink(entry => { lock (log) log.Add(entry); });
        var folders = OnDisk ? DataFolders.Portable(DataFolder) : new DataFolders("", Path.Combine(DataFolder, "persistent"));
        // As the desktop host does: a save cut short is completed before anything is read.
        var saves = OnDisk ? SaveStore.Open(folders.PersistentDataPath, runtimeLog, folders.PreferencesFile) : null;
        Preferences = OnDisk ? new JsonFilePreferences(folders.PreferencesFile, runtimeLog, saves) : new MemoryPreferences();
        Runtime = new Runtime(new RuntimeOptions
        {
            Preferences = Preferences,
            PersistentDataPath = folders.PersistentDataPath,
            Saves = saves,
            ResourceFolder = resourceFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            UrlOpener = Urls,
            Log = runtimeLog,
            Seed = seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            IsDebugBuild = debugBuild,
        });
    }

    public Runtime Runtime { get; }
    public MemoryPreferences Preferences { get; }

    /// <summary>The preferences and persistent files live in <see cref="DataFolder"/> as the desktop host keeps them.</summary>
    public bool OnDisk { get; }
    public RecordingUrlOpener Urls { get; }
    public string DataFolder { get; }

    /// <summary>Set when a test expects the runtime to log errors.</summary>
    public bool AllowLoggedErrors { get; set; }

    public IReadOnlyList<LogEntry> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    public IEnumerable<string> Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    // ----- time -----

    public virtual void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(frameTime);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float frameTime = FrameTime)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-4);
        Step(Math.Max(frames, 0), frameTime);
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="timeoutSeconds"/> of real time.</summary>
    public void StepUntil(Func<bool> condition, float timeoutSeconds = 10f, string? what = null)
    {
        int limit = (int)Math.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"Still waiting after {timeoutSeconds} s{(what is null ? "" : " for " + what)}.");
    }

    public void SetSeed(int seed) => Runtime.Random.Reseed(seed);

    // ----- scenes -----

    public void Boot(string sceneName) => Runtime.Scenes.LoadScene(sceneName);

    // ----- input (screen pixels, origin bottom-left) -----

    public void PressPointer(Vector2 screenPoint) => Runtime.InputFeed.PressPointer(screenPoint);
    public void MovePointer(Vector2 screenPoint) => Runtime.InputFeed.PointerPosition = screenPoint;
    public void ReleasePointer() => Runtime.InputFeed.ReleasePointer();

    /// <summary>Presses the primary pointer for one frame and releases it in the next.</summary>
    public void Click(Vector2 screenPoint)
    {
        PressPointer(screenPoint);
        Step();
        ReleasePointer();
        Step();
    }

    public void HoldBack() => Runtime.InputFeed.HoldKey(Key.Escape);
    public void ReleaseBack() => Runtime.InputFeed.ReleaseKey(Key.Escape);

    /// <summary>The back key down for exactly one frame.</summary>
    public void PressBack()
    {
        HoldBack();
        Step();
        ReleaseBack();
        Step();
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Dispose();
        StaticState.ResetAll();
        try
        {
            if (!OnDisk) Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        if (!AllowLoggedErrors && Errors.FirstOrDefault() is { } first)
            throw new InvalidOperationException("The runtime logged an error: " + first);
    }
}
