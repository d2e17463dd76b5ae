using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>How one try at a level ended.</summary>
public enum TryOutcome
{
    Won,
    Died,
    TimedOut,
}

/// <summary>One try: its outcome, the game time from the player's arrival to the end, and the kind of zombie that touched.</summary>
public sealed record TryResult(int Level, int Seed, TryOutcome Outcome, double Seconds, string? Killer);

/// <summary>
/// The real game without a window: a runtime on in-memory preferences with consent given and no ad network
/// (so a death is never rescued), started straight into one level and stepped 1/60 s at a time. The session
/// itself may look at everything, to tell how the try ended; the bot gets only a <see cref="Glimpse"/>.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly List<string> errors = new();
    readonly string dataFolder;
    double spawnTime = double.NaN;

    /// <param name="mapFolder">A folder of level maps (N.tmx, and the tileset beside them) played instead of the packaged ones.</param>
    /// <param name="record">Records the try in memory (<see cref="Recorder"/>), so it can be saved as a replay.</param>
    public HeadlessGame(int level, int seed, string? mapFolder = null, bool record = false)
    {
        // The game keeps its state in statics: one session per process at a time.
        StaticState.ResetAll();
        Level = level;
        Seed = seed;
        dataFolder = Directory.CreateTempSubdirectory("gloomkeep-playtest-").FullName;
        var log = new Log();
        log.AddSink(entry =>
        {
            if (entry.Level == LogLevel.Error) errors.Add(entry.Message);
        });
        var preferences = new MemoryPreferences();
        preferences.SetInt(PreferenceKeys.PrivacyAccepted, 1);
        Runtime = new Runtime(new RuntimeOptions
        {
            Preferences = preferences,
            PersistentDataPath = Path.Combine(dataFolder, "persistent"),
            ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = log,
            Seed = seed,
        });
        if (mapFolder is not null) UseMaps(mapFolder, level);
        if (record) Recorder = ReplayRecorder.Start(Runtime, ReplayHeader.Capture(Runtime, new ReplayOptions { StartLevel = level }));
        GloomkeepGame.Start(Runtime, new GameOptions { StartLevel = level });
    }

    void UseMaps(string folder, int level)
    {
        string map = Path.Combine(folder, level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmx");
        if (!File.Exists(map)) throw new FileNotFoundException($"There is no map of level {level} in {folder}.", map);
        Runtime.Resources.Register(LevelTemplates.MapPath(level), File.ReadAllText(map));
        foreach (string tileset in new[] { TmxWriter.TilesetFile, MarkerTiles.TilesetFile })
        {
            string path = Path.Combine(folder, tileset);
            if (File.Exists(path)) Runtime.Resources.Register(LevelTemplates.MapFolder + "/" + Path.GetFileNameWithoutExtension(tileset), File.ReadAllText(path));
        }
    }

    public int Level { get; }
    public int Seed { get; }
    public Runtime Runtime { get; }

    /// <summary>The try's recording, when it was asked for.</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>Errors the game logged; a try with any is not to be trusted.</summary>
    public IReadOnlyList<string> Errors => errors;

    public SceneObject? Player => PlayerController.Instance?.playerInstance;

    /// <summary>The player stands in the level and can be hurt.</summary>
    public bool PlayerReady => Player.IsAlive() && !double.IsNaN(spawnTime);

    /// <summary>Game seconds since the player arrived.</summary>
    public double PlayTime => double.IsNaN(spawnTime) ? 0 : Runtime.Clock.Time - spawnTime;

    public bool IsOver => Constants.isLevelCompleted || Constants.isGameOver;

    public void Step()
    {
        Runtime.Step(FrameTime);
        if (double.IsNaN(spawnTime) && Player.IsAlive()) spawnTime = Runtime.Clock.Time;
    }

    /// <summary>Steps until the player has arrived; false when it never does.</summary>
    public bool WaitForPlayer(float timeoutSeconds = 10f)
    {
        for (int i = 0; i < timeoutSeconds / FrameTime && !Player.IsAlive(); i++) Step();
        return Player.IsAlive();
    }

    /// <summary>
    /// A tap where the main camera shows a world point: pressed in this frame, released in the next, as a finger
    /// does. False when the point is off the screen or on the interface, where a tap would not reach the ground.
    /// </summary>
    public bool Tap(Vector2 world)
    {
        if (ScreenPoint(world) is not { } point) return false;
        Runtime.InputFeed.PressPointer(point);
        Step();
        Runtime.InputFeed.ReleasePointer();
        return true;
    }

    /// <summary>True when a tap at the world point would reach the ground: on the screen and not on the HUD.</summary>
    public bool CanTap(Vector2 world) => ScreenPoint(world) is not null;

    Vector2? ScreenPoint(Vector2 world)
    {
        if (Runtime.Rendering.MainCamera is not { } camera || !camera.View.Sees(world)) return null;
        var screen = camera.WorldToScreen(new Vector3(world, 0f));
        var point = new Vector2(screen.X, screen.Y);
        return Runtime.UI.ElementAt(point) is null ? point : null;
    }

    /// <summary>How the try stands now, as its result; a try still running counts as timed out.</summary>
    public TryResult Result()
    {
        double seconds = PlayTime;
        if (Constants.isLevelCompleted) return new TryResult(Level, Seed, TryOutcome.Won, seconds, null);
        if (Constants.isGameOver) return new TryResult(Level, Seed, TryOutcome.Died, seconds, Killer());
        return new TryResult(Level, Seed, TryOutcome.TimedOut, seconds, null);
    }

    /// <summary>The kind of the zombie nearest to where the player fell: the one that touched it.</summary>
    string? Killer()
    {
        var fell = PlayerController.Instance?.playerLastPosition ?? Vector3.Zero;
        var zombies = ZombieController.Instance?.lstLevelZombies.Where(z => z.IsAlive()).ToList();
        if (zombies is null || zombies.Count == 0) return null;
        var nearest = zombies.MinBy(z => Vector2.Distance(new Vector2(z.Position.X, z.Position.Y), new Vector2(fell.X, fell.Y)))!;
        return Glimpse.KindOf(nearest)?.Name;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Runtime.Dispose();
        StaticState.ResetAll();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
