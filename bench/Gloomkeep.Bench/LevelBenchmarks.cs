using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game;

namespace Gloomkeep.Bench;

/// <summary>
/// The game in a shipped level, headless: one frame with every zombie awake and hunting, and the opening of a
/// level (its map read, its template built, the grid scanned). The player cannot die here (its contact handler is
/// taken off), so the zombies keep chasing and every frame does the same work. Goals: a frame well under 2 ms, so
/// the host keeps 60 frames a second with room for drawing; a level opens in under 50 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBenchmarks
{
    const float FrameTime = 1f / 60f;
    Runtime runtime = null!;

    [Params(7, 100)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("PrivacyAccepted", 1);
        runtime = new Runtime(new RuntimeOptions
        {
            Preferences = preferences,
            ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "gloomkeep-bench-" + Environment.ProcessId),
            Seed = 7,
        });
        GloomkeepGame.Start(runtime, new GameOptions { StartLevel = Level });
        for (int i = 0; i < 240 && PlayerController.Instance?.playerInstance is null; i++) runtime.Step(FrameTime);
        var player = PlayerController.Instance?.playerInstance ?? throw new InvalidOperationException($"Level {Level} did not start.");
        player.GetComponent<Player>()!.Destroy();
        // The zombies wake a second after the player, then turn and set off.
        for (int i = 0; i < 300; i++) runtime.Step(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.Step(FrameTime);

    /// <summary>A new run of the same level: the HUD opens (the level is built) and the old one's world goes.</summary>
    [Benchmark]
    public void OpenLevel()
    {
        StackManager.Instance.SpawanUIScreen("GameplayHUD", true, true, true);
        runtime.Step(FrameTime);
    }
}
