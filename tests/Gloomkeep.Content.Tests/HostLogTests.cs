/*
 * Runs HostLog against a temporary folder and a StringWriter in place of the console. Messages go
 * into a Log, and the tests then compare three outcomes: the console text, the run's file and
 * RecentLines. While a HostLog is open its file is read through ReadShared, and disposing it ends
 * the writing. Further cases cover the clearing of old files, the size cap and a folder that
 * cannot be made.
 */
using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Testing;

namespace Gloomkeep.Content.Tests;

public sealed class HostLogTests : IDisposable
{
    /// <summary>
    /// Gives the time in the file's name only: 18:30:05 on 25 December 2026 becomes
    /// 20261225-183005. The time on each line comes from the clock.
    /// </summary>
    static readonly DateTime Start = new(2026, 12, 25, 18, 30, 5);

    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Logs => Path.Combine(folder, "logs");

    [Fact]
    public void Each_message_goes_to_the_console_and_with_its_time_to_this_run_s_file()
    {
        var log = new Log();
        var console = new StringWriter();
        using (var hostLog = new HostLog(log, console, Logs, Start))
        {
            log.Info("first");
            log.Warning("second");
            Assert.Equal(Path.Combine(Logs, $"gloomkeep-20261225-183005-{Environment.ProcessId}.log"), hostLog.FilePath);
            Assert.Equal(["[Info] first", "[Warning] second"], Lines(console.ToString()));
            // No clock is passed here, so only the form of the time can be checked; the error test
            // passes a ManualClock and checks its value.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Warning\] second$", hostLog.RecentLines[^1]);
            // Readable while the game still writes it.
            Assert.EndsWith("[Warning] second", Lines(ReadShared(hostLog.FilePath!))[^1]);
        }
        // Closed, the log no longer writes there.
        log.Info("after");
        // Single also fails if the run left more than one file.
        Assert.DoesNotContain("after", File.ReadAllText(Directory.GetFiles(Logs).Single()));
    }

    static Exception Thrown()
    {
        // An exception has a stack trace only once it is thrown, so it is thrown and caught here,
        // which puts this method's name in the trace. The line break in the message lets the
        // caller check that the console still gets one line.
        try
        {
            throw new InvalidOperationException("No template is registered\nat \"Prefabs/UI/Nowhere\".");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    [Fact]
    public void An_error_takes_one_line_on_the_console_and_its_stack_trace_in_the_file()
    {
        var log = new Log();
        var console = new StringWriter();
        var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 30, 0));
        using var hostLog = new HostLog(log, console, Logs, Start, clock);
        var ex = Thrown();

        log.Error("Start of Menu failed: " + Log.Describe(ex), ex);

        // The message's line break has become a space, and the path tells the reader where the
        // stack trace is.
        Assert.Equal($"[Error] Start of Menu failed: InvalidOperationException: No template is registered at \"Prefabs/UI/Nowhere\". (details in \"{hostLog.FilePath}\")",
            Lines(console.ToString())[^1]);
        string written = ReadShared(hostLog.FilePath!);
        Assert.StartsWith("2026-12-23T10:30:00.000Z [Error] Start of Menu failed:", written);
        Assert.Contains("\n    System.InvalidOperationException: No template is registered", written);
        Assert.Contains("\n       at " + typeof(HostLogTests).FullName + "." + nameof(Thrown), written);
        Assert.EndsWith("\n", written);
        // The crash report's lines carry the stack trace too.
        Assert.Contains(nameof(Thrown), hostLog.RecentLines[^1]);
    }

    [Fact]
    public void The_last_few_runs_are_kept_and_older_ones_go()
    {
        Directory.CreateDirectory(Logs);
        // Eight old runs, 1 to 8 December, whose names sort by date.
        for (int day = 1; day <= 8; day++) File.WriteAllText(Path.Combine(Logs, $"gloomkeep-202612{day:00}-120000-1.log"), "old");
        File.WriteAllText(Path.Combine(Logs, "notes.txt"), "not a log");

        using (new HostLog(new Log(), TextWriter.Null, Logs, Start)) { }

        var kept = Directory.GetFiles(Logs).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // The extra one is notes.txt, which is no log and so is neither counted nor removed.
        Assert.Equal(HostLog.KeptRuns + 1, kept.Count);
        Assert.Contains("notes.txt", kept);
        Assert.Contains($"gloomkeep-20261225-183005-{Environment.ProcessId}.log", kept);
        // With this run's file, the four newest old ones make up KeptRuns; 1 to 4 December are
        // gone. This run's name also starts with 202612, so the filter drops it by its 1225.
        Assert.Equal(["gloomkeep-20261205-120000-1.log", "gloomkeep-20261206-120000-1.log", "gloomkeep-20261207-120000-1.log", "gloomkeep-20261208-120000-1.log"],
            kept.Where(k => k!.StartsWith("gloomkeep-202612", StringComparison.Ordinal) && !k.Contains("1225")));
    }

    [Fact]
    public void A_file_stops_at_its_cap_saying_so_while_the_console_and_the_recent_lines_go_on()
    {
        var log = new Log();
        var console = new StringWriter();
        using var hostLog = new HostLog(log, console, Logs, Start);
        string line = new('x', 1000);
        // The text alone reaches the cap after MaxFileBytes / 1000 lines, even before times and
        // levels are added, so 50 more surely pass it.
        int lines = (int)(HostLog.MaxFileBytes / 1000) + 50;
        for (int i = 0; i < lines; i++) log.Info(line);
        log.Info("the very last");

        var size = new FileInfo(hostLog.FilePath!).Length;
        // A line takes a little over 1000 bytes, so the file may end about one line short of the
        // cap, or run slightly over it with the closing notice.
        Assert.InRange(size, HostLog.MaxFileBytes - 2000, HostLog.MaxFileBytes + 200);
        var written = Lines(ReadShared(hostLog.FilePath!));
        Assert.StartsWith("... the log stops here", written[^1]);
        // The loop's lines and the very last one: the cap does not touch the console.
        Assert.Equal(lines + 1, Lines(console.ToString()).Length);
        Assert.Equal(HostLog.RecentLineCount, hostLog.RecentLines.Count);
        Assert.EndsWith("the very last", hostLog.RecentLines[^1]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_log_on_the_console_and_says_why()
    {
        // A file where the folder should be.
        File.WriteAllText(Logs, "in the way");
        var log = new Log();
        var console = new StringWriter();
        using var hostLog = new HostLog(log, console, Logs, Start);
        log.Info("still here");

        Assert.Null(hostLog.FilePath);
        var written = Lines(console.ToString());
        // The warning is the first line because the constructor reports the failure, before
        // anything else is logged.
        Assert.StartsWith("[Warning] The log stays on the console", written[0]);
        Assert.Equal("[Info] still here", written[1]);
    }

    /// <summary>
    /// Trimming the final line break makes [^1] the last written line and not an empty string.
    /// </summary>
    static string[] Lines(string text) => text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');

    static string ReadShared(string file)
    {
        // The log still holds the file open for writing. Sharing must allow that, or the open
        // fails on Windows.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
