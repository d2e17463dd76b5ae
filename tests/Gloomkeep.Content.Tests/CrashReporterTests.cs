/*
 * Checks what CrashReporter leaves behind when the game stops on an error: a text report,
 * attachments beside it and a limited number of older reports. Each test builds a reporter over a
 * logs folder inside its own temporary folder, adds facts or attachments, and then calls Write
 * with a thrown exception. Write returns the path of the report, or null when it saved none.
 * Failures inside reporting are tested too, since one broken part must not cost the rest of the
 * report.
 */
using System.Text;
using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Content.Tests;

public sealed class CrashReporterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only named here, not created, so in most tests the reporter has to make the folder itself.
    /// </summary>
    string Logs => Path.Combine(folder, "logs");

    sealed class Attachment(string name, Action<Stream> write) : ICrashAttachment
    {
        public string Name => name;
        public void Write(Stream destination) => write(destination);
    }

    /// <summary>
    /// The exception is really thrown because one that is merely constructed has no stack trace,
    /// and the report is searched for this method's name.
    /// </summary>
    static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the key went missing");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    /// <summary>
    /// The raw arguments and the parsed options are handed over separately, and the report shows
    /// both: the first as the command line, the second as lines like "StartLevel = 7".
    /// </summary>
    CrashReporter Reporter(params string[] logLines) =>
        new(Logs, ["--data-dir", "/tmp/my saves", "--level", "7"], () => logLines) { Options = CommandLine.Parse(["--level", "7"]).Options };

    [Fact]
    public void The_report_tells_the_version_the_command_line_the_machine_the_facts_the_error_and_the_last_log_lines()
    {
        var reporter = Reporter("12:00:00.000 [Info] Gloomkeep started", "12:00:01.000 [Error] something broke");
        int frame = 41;
        reporter.AddFact("Frames run", () => frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        reporter.AddFact("Broken fact", () => throw new IOException("no"));
        // Changed after AddFact, so the report must say 42: a fact is evaluated when the report is
        // written, not when it is added.
        frame = 42;

        string path = reporter.Write(Thrown(), "the frame loop")!;

        Assert.Equal(Logs, Path.GetDirectoryName(path));
        // The name is made of eight digits, six digits and the process id.
        Assert.Matches($@"^crash-\d{{8}}-\d{{6}}-{Environment.ProcessId}\.txt$", Path.GetFileName(path));
        string text = File.ReadAllText(path);
        foreach (string expected in new[]
        {
            "Gloomkeep crash report",
            $"Version: {HostInfo.Version}",
            "Where: the frame loop",
            "Command line: --data-dir \"/tmp/my saves\" --level 7",
            "StartLevel = 7",
            "Machine: ",
            "Frames run: 42",
            "Broken fact: (unknown: IOException)",
            "System.InvalidOperationException: the key went missing",
            "Attachments:\n  (none)",
            "Last log lines:\n12:00:00.000 [Info] Gloomkeep started\n12:00:01.000 [Error] something broke",
        })
            Assert.Contains(expected, text.ReplaceLineEndings("\n"));
        Assert.Contains("CrashReporterTests.Thrown", text);
    }

    [Fact]
    public void Attachments_are_written_beside_the_report_and_one_that_fails_is_named_without_stopping_the_rest()
    {
        var reporter = Reporter();
        reporter.Attachments.Add(new Attachment("replay.json", s => s.Write(Encoding.UTF8.GetBytes("{\"frames\":[]}"))));
        // The failing attachment and the bad name come before screen.txt, so finding that file
        // shows that the reporter carried on past both.
        reporter.Attachments.Add(new Attachment("broken.bin", _ => throw new InvalidOperationException("no replay")));
        reporter.Attachments.Add(new Attachment("../escape", _ => { }));
        reporter.Attachments.Add(new Attachment("screen.txt", s => s.Write("MainScreen"u8)));

        string path = reporter.Write(Thrown(), "the frame loop")!;
        string stem = Path.GetFileNameWithoutExtension(path);
        string text = File.ReadAllText(path).ReplaceLineEndings("\n");

        Assert.Equal("{\"frames\":[]}", File.ReadAllText(Path.Combine(Logs, stem + "-replay.json")));
        Assert.Equal("MainScreen", File.ReadAllText(Path.Combine(Logs, stem + "-screen.txt")));
        Assert.Contains($"  {stem}-replay.json\n", text);
        Assert.Contains($"  {stem}-broken.bin: failed (InvalidOperationException: no replay)\n", text);
        Assert.Contains("  \"../escape\": not a file name, not written\n", text);
        Assert.Contains($"  {stem}-screen.txt\n", text);
        // Joined to the logs folder, "../escape" would name this path, one level up.
        Assert.False(File.Exists(Path.Combine(folder, "escape")));
    }

    [Fact]
    public void Only_the_first_error_of_a_run_is_reported_and_the_last_few_reports_are_kept()
    {
        Directory.CreateDirectory(Logs);
        // Twelve old reports, each with an attachment, so that both kinds of file can be seen to
        // go together.
        for (int day = 1; day <= 12; day++)
        {
            File.WriteAllText(Path.Combine(Logs, $"crash-202612{day:00}-120000-1.txt"), "old");
            File.WriteAllText(Path.Combine(Logs, $"crash-202612{day:00}-120000-1-replay.json"), "old");
        }
        File.WriteAllText(Path.Combine(Logs, "gloomkeep-20261201-120000-1.log"), "a log, not a report");
        var reporter = Reporter();

        Assert.NotNull(reporter.Write(Thrown(), "the frame loop"));
        // The same reporter is used again: a later error, often only a consequence of the first,
        // gets null and no file.
        Assert.Null(reporter.Write(new IOException("echo"), "closing the game"));

        var reports = Directory.GetFiles(Logs, "crash-*.txt");
        Assert.Equal(CrashReporter.KeptReports, reports.Length);
        // One fewer than the reports, because the new report has no attachment. If ten are kept,
        // nine old ones remain, days 4 to 12, and day 3 is gone with its replay.
        Assert.Equal(CrashReporter.KeptReports - 1, Directory.GetFiles(Logs, "crash-*-replay.json").Length);
        Assert.False(File.Exists(Path.Combine(Logs, "crash-20261203-120000-1-replay.json")));
        // An ordinary log in the same folder is not a report and must survive the clearing.
        Assert.True(File.Exists(Path.Combine(Logs, "gloomkeep-20261201-120000-1.log")));
        Assert.DoesNotContain(reports, r => File.ReadAllText(r).Contains("echo"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gets_the_report_printed_instead()
    {
        // A file where the folder should be makes it impossible to create the folder.
        File.WriteAllText(Logs, "in the way");
        var console = new StringWriter();

        Assert.Null(Reporter("12:00:00.000 [Info] started").Write(Thrown(), "starting the game", console));

        string printed = console.ToString();
        Assert.Contains("The crash report could not be saved", printed);
        Assert.Contains("System.InvalidOperationException: the key went missing", printed);
        Assert.Contains("12:00:00.000 [Info] started", printed);
    }
}
