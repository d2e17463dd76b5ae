using System.Globalization;
using System.Text;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Content.Replays;

/// <summary>The error the crash test throws: a crash on purpose, to try the crash report and its replay.</summary>
public sealed class ForcedCrashException(string message) : Exception(message);

/// <summary>
/// The host's crash reports: when an error stops the game, a short text (the version, the command line, the
/// error) and the replay of the run that crashed, side by side in "crash-reports" in the persistent folder.
/// </summary>
public static class CrashReports
{
    public const string FolderName = "crash-reports";
    public const string ReplayExtension = ".replay";

    /// <summary>With --crash-test SECONDS the run throws once its real-time clock reaches them; a replay of it does the same at the same frame.</summary>
    public static void CheckCrashTest(Runtime runtime, double? crashAfter)
    {
        if (crashAfter is { } seconds && runtime.Clock.UnscaledTime >= seconds)
            throw new ForcedCrashException(string.Create(CultureInfo.InvariantCulture, $"The crash test's {seconds} s are up."));
    }

    /// <summary>
    /// Writes the report of <paramref name="crash"/> and the recorder's replay (ended with the crash) into the
    /// persistent folder; answers the report's path, or null when nothing could be written (then the reason is
    /// in <paramref name="problem"/>).
    /// </summary>
    public static string? Write(Runtime runtime, Exception crash, ReplayRecorder? recorder, IReadOnlyList<string> commandLine, out string? problem)
    {
        problem = null;
        recorder?.End(crash);
        var now = DateTime.UtcNow;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            string folder = Path.Combine(runtime.Platform.PersistentDataPath, FolderName);
            Directory.CreateDirectory(folder);
            string name = "crash-" + stamp;
            for (int n = 2; File.Exists(Path.Combine(folder, name + ".txt")); n++) name = $"crash-{stamp}-{n}";
            string report = Path.Combine(folder, name + ".txt");
            string replayName = name + ReplayExtension;
            string replayNote;
            if (recorder?.InMemory() is { } bytes)
            {
                File.WriteAllBytes(Path.Combine(folder, replayName), bytes);
                replayNote = $"{replayName} (play it again with --replay {Path.Combine(folder, replayName)})";
            }
            else replayNote = recorder is null ? "none (the run was not recorded)" : "none (the run was longer than the in-memory replay keeps)";

            var text = new StringBuilder();
            text.AppendLine("Gloomkeep crash report");
            text.AppendLine($"version: {ReplayHeader.CurrentGameVersion()}");
            text.AppendLine($"time: {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
            text.AppendLine($"command line: {string.Join(' ', commandLine)}");
            text.AppendLine($"frame: {runtime.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)}");
            text.AppendLine($"replay: {replayNote}");
            text.AppendLine();
            text.AppendLine(crash.ToString());
            File.WriteAllText(report, text.ToString());
            return report;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
