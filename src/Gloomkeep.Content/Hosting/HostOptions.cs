using Gloomkeep.Content.Scripts;
using Gloomkeep.Services.HouseAds;

namespace Gloomkeep.Content.Hosting;

/// <summary>How one run of the desktop host goes, as its command line asked.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>One portable folder for the preferences and the persistent files; none uses the user's folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>The window's size in screen units (the window manager may scale it on a high-DPI display).</summary>
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>The size was given (--size): it wins over the size the window had last time.</summary>
    public bool SizeChosen { get; init; }

    /// <summary>Fullscreen (true) or in a window (false) this run, whatever was remembered; null: as last time.</summary>
    public bool? Fullscreen { get; init; }

    public bool Debug { get; init; }
    public int? StartLevel { get; init; }
    public bool ShowFps { get; init; }
    public string AdMode { get; init; } = HouseAdSettings.NormalMode;
    public string? NotificationIntent { get; init; }
    public int? Seed { get; init; }

    /// <summary>Where to save the view after <see cref="Frames"/> frames.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Run this many frames, then exit 0.</summary>
    public int? Frames { get; init; }

    /// <summary>Print frame-time figures over this many frames, then exit 0.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Real seconds the game runs before the bench frames are counted (the loading and the level's build).</summary>
    public double BenchAfter { get; init; } = DefaultBenchAfter;

    public const double DefaultBenchAfter = 4.0;

    /// <summary>With <see cref="BenchFrames"/>: wait for the driver after each stage of drawing and print each stage's times.</summary>
    public bool BenchStages { get; init; }

    /// <summary>Game seconds each frame advances by instead of the real time since the last one (repeatable runs).</summary>
    public float? Step { get; init; }

    /// <summary>Print the seconds from the process's start to the first main menu that takes a press, and the time quitting takes.</summary>
    public bool Timings { get; init; }

    public IReadOnlyList<ScriptCommand> Script { get; init; } = [];

    /// <summary>A small scene of every kind of drawing instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Where to save the sheet of every painted picture instead of running the game.</summary>
    public string? ArtSheetFile { get; init; }

    /// <summary>Where to save the game's icon instead of running the game.</summary>
    public string? IconFile { get; init; }

    /// <summary>Print the version instead of running the game.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Throw an error inside the frame loop after a few frames (to test crash reports).</summary>
    public bool CrashTest { get; init; }

    /// <summary>A run that ends by itself (a frame count, a script, a bench run): nobody is there to read a message.</summary>
    public bool IsAutomated => Frames is not null || BenchFrames is not null || Script.Count > 0;

    /// <summary>The language to start in (a name of the language list), as if the player had chosen it.</summary>
    public string? Language { get; init; }

    /// <summary>Report every text drawn with a character its font cannot draw, and fail the run if there was one.</summary>
    public bool CheckGlyphs { get; init; }

    /// <summary>A map file to play as a test level, and whether to restart the run when it is saved.</summary>
    public string? MapFile { get; init; }
    public bool WatchMap { get; init; }

    /// <summary>Where to write the replay of this run as it plays (every run is also kept in memory for a crash report).</summary>
    public string? RecordFile { get; init; }

    /// <summary>A replay to play back instead of playing.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>How many times faster than recorded a replay plays.</summary>
    public float ReplaySpeed { get; init; } = 1f;

}
