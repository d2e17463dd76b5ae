/*
 * Starts the host through Host with command-line options and judges each run by its exit code, its
 * printed lines, a screenshot and the files left on disk. Expected values come from the replay
 * file or from CrashTest rather than being typed in, so a check compares two accounts of the same
 * run. The crash test chains two runs over one data folder: the replay written by the first is the
 * input of the second.
 */
using System.Text.RegularExpressions;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Imaging;
using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Desktop.Tests;

// Replays in the window: played back faster than recorded to their recorded end, refused when they no longer fit,
// and the replay a crash report carries reaching the same crash.
public sealed partial class WindowTests
{
    /// <summary>
    /// Resolved against the test assembly's folder, so the current directory of the test runner
    /// does not matter.
    /// </summary>
    static string ShortRun => Path.Combine(AppContext.BaseDirectory, "Replays", "short-run.replay");

    /// <summary>
    /// Writes the preference before the host starts, so the run begins with PrivacyAccepted already
    /// 1. The folder must be created first, as WriteAllText does not create it.
    /// </summary>
    string ConsentedDataFolder(string name)
    {
        string data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "PrivacyAccepted": { "type": "int", "value": 1 } }""");
        return data;
    }

    // The saved files under a data folder: not the log, which every run writes, nor the cache of painted art,
    // which is the machine's rather than the player's.
    static Dictionary<string, string> SavedFiles(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).Contains(".log", StringComparison.Ordinal) && Path.GetFileName(f) != AppPlatform.GameFolderMarker)
            .Where(f => !Path.GetRelativePath(root, f).StartsWith("cache" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllText);

    [Fact]
    public void A_replay_plays_at_four_times_the_speed_to_its_recorded_end_and_leaves_the_players_files_alone()
    {
        var recorded = Replay.Load(ShortRun).End!.State;
        string data = ConsentedDataFolder("player"), shot = Path.Combine(folder, "replay.png");
        // Taken after the preference file is written, so that file is also checked for changes.
        var before = SavedFiles(data);

        var run = Host("--data-dir", data, "--replay", ShortRun, "--replay-speed", "4", "--size", "540x960", "--script", $"wait 4; shot {shot}");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The two lines must stand next to each other; line endings are normalised first so the
        // match does not depend on the platform.
        Assert.Contains($"replay: {recorded.Outcome}\nreplay: as recorded\n", run.Output.ReplaceLineEndings("\n"));
        Assert.Equal(before, SavedFiles(data));
        // The recorded view's size, whatever the window's, with the marker's gold at the left edge.
        var image = PngImage.Read(shot);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        bool gold = false;
        // Both loops stop on the first match; without the !gold tests a later pixel would
        // overwrite it. A pixel such as (230, 170, 60) counts as gold.
        for (int y = 170; y < 260 && !gold; y++)
            for (int x = 30; x < 250 && !gold; x++)
                gold = image.PixelAt(x, y) is var (r, g, b, _) && r > 200 && g is > 150 and < 200 && b < 100;
        Assert.True(gold, "no replay marker");
    }

    [Fact]
    public void A_replay_of_another_map_is_refused_before_the_window_opens()
    {
        string changed = Path.Combine(folder, "changed.replay");
        // Only level 2's hash is altered. If the pattern matched nothing, the copy would stay
        // playable and the exit code check below would fail.
        File.WriteAllText(changed, Regex.Replace(File.ReadAllText(ShortRun), "\"map\":2,\"hash\":\"[0-9a-f]+\"", "\"map\":2,\"hash\":\"0123456789abcdef\""));

        var run = Host("--replay", changed);

        Assert.Equal(1, run.ExitCode);
        Assert.Matches(@"This replay cannot be played exactly: level 2's map differs \(the replay's is 0123456789abcdef, this build's is [0-9a-f]{16}\)\.", run.Errors);
    }

    [Fact]
    public void A_forced_crash_writes_a_report_whose_replay_reaches_the_same_crash()
    {
        string data = ConsentedDataFolder("crashing");

        var crashed = Host("--data-dir", data, "--level", "2", "--crash-test", "--script", "wait 0.2; click 540 1300; wait 5");

        Assert.True(crashed.ExitCode == CommandLine.Crashed, crashed.ToString());
        string logs = DataFolders.Portable(data).LogFolder;
        string report = Assert.Single(Directory.GetFiles(logs, CrashReporter.FilePrefix + "*" + CrashReporter.FileExtension));
        // The replay sits beside the report under the same name, with the report's extension taken
        // off and "-run" added.
        string replayFile = Path.ChangeExtension(report, null) + "-run" + Replay.FileExtension;
        Assert.Contains($"  {Path.GetFileName(replayFile)}", File.ReadAllText(report));
        var end = Replay.Load(replayFile).End!;
        string error = CrashTest.Error().Message;
        // The cast makes the frame a long, so that both tuples have the same type.
        Assert.Equal((nameof(InvalidOperationException), error, (long)CrashTest.Frame), (end.CrashType, end.CrashMessage, end.State.Frame));

        // Without --crash-test, the crash can only come from the replay. The same data folder is
        // used so that a second report would show up in the count below.
        var replayed = Host("--data-dir", data, "--replay", replayFile, "--replay-speed", "4");

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains($"replay: crashed at frame {CrashTest.Frame} (InvalidOperationException: {error})\nreplay: as recorded\n",
            replayed.Output.ReplaceLineEndings("\n"));
        // Played back, the crash is compared, not reported again.
        Assert.Single(Directory.GetFiles(logs, CrashReporter.FilePrefix + "*" + CrashReporter.FileExtension));
    }
}
