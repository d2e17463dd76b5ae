/*
 * Checks how analytics events reach the disk as JSON lines, and when a new session begins. The
 * file tests drive a JsonLinesAnalyticsSink over a temporary folder, then read events.jsonl back
 * and look at the log entries it caused. The session tests use a RecordingAnalyticsSink and read
 * session ids from memory. Both kinds of sink take their time from the same manual clock, and
 * collection has to be enabled before an event counts.
 */
using System.Text.Json;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Services.Analytics;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so folder, log and clock are not shared between
/// cases, and Dispose removes the folder after each one.
/// </summary>
public sealed class AnalyticsSinkTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-analytics-").FullName;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 18, 5, 30));

    /// <summary>
    /// Log entries are collected in a list, so a test can assert both that a warning came and that
    /// nothing else was logged.
    /// </summary>
    public AnalyticsSinkTests() => log.AddSink(entries.Add);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each call gives a new sink on the same log and clock. EventsFile stays under the test's own
    /// folder even when another persistent path is passed.
    /// </summary>
    JsonLinesAnalyticsSink Sink(string? persistent = null) => new(persistent ?? folder, log, clock);

    string EventsFile => Path.Combine(folder, "analytics", "events.jsonl");

    [Fact]
    public void Each_event_is_one_json_line_with_its_typed_parameters_utc_time_and_session()
    {
        var sink = Sink();
        sink.SetCollectionEnabled(true);
        sink.LogEvent("level", AnalyticsParameter.Text("level_started", "level_12"));
        clock.Advance(TimeSpan.FromMilliseconds(1500));
        sink.LogEvent("rewards", AnalyticsParameter.Integer("double_rewards", 1));
        sink.LogEvent("speed", AnalyticsParameter.Number("extra", 0.25));
        sink.LogEvent(AnalyticsEvents.AppOpen);
        // The name holds quotes, a backslash and a non-ASCII letter; it is looked up again below
        // by its unescaped form, so the escaping must survive a round trip.
        sink.LogEvent("local_notification", AnalyticsParameter.Integer("say \"hi\" \\ é", 1));

        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(5, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["level", "rewards", "speed", "app_open", "local_notification"], parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.All(parsed, p => Assert.Equal(sink.SessionId, p.GetProperty("session").GetString()));
        Assert.Equal("2026-12-23T18:05:30.000Z", parsed[0].GetProperty("time").GetString());
        Assert.Equal("2026-12-23T18:05:31.500Z", parsed[1].GetProperty("time").GetString());

        (string Type, string Value) Param(JsonElement e, string name)
        {
            var p = e.GetProperty("params").GetProperty(name);
            // The raw text keeps the quotes of a JSON string, so a number written as a string
            // would not pass for the number 1.
            return (p.GetProperty("type").GetString()!, p.GetProperty("value").GetRawText());
        }
        Assert.Equal(("string", "\"level_12\""), Param(parsed[0], "level_started"));
        Assert.Equal(("int", "1"), Param(parsed[1], "double_rewards"));
        Assert.Equal(("double", "0.25"), Param(parsed[2], "extra"));
        // An event without parameters still carries an empty params object; GetProperty would
        // throw if it were left out.
        Assert.Empty(parsed[3].GetProperty("params").EnumerateObject());
        Assert.Equal(("int", "1"), Param(parsed[4], "say \"hi\" \\ é"));
        Assert.Empty(entries);
    }

    [Fact]
    public void Nothing_is_written_before_collection_is_enabled_or_after_it_is_disabled()
    {
        var sink = Sink();
        sink.LogEvent(AnalyticsEvents.AppOpen);
        // The session id comes with enabling, and the ignored event must not even create the file.
        Assert.Null(sink.SessionId);
        Assert.False(File.Exists(EventsFile));

        sink.SetCollectionEnabled(true);
        sink.LogEvent("kept");
        sink.SetCollectionEnabled(false);
        sink.LogEvent("dropped");

        Assert.Single(File.ReadAllLines(EventsFile));
    }

    /// <summary>
    /// The timeout itself already counts as over: 30 minutes of 30 start a new session, 29.9 do
    /// not. The last row shows that the configured value decides, since 6 minutes exceed 5 but not
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(30, 29.9, false)]
    [InlineData(30, 30, true)]
    [InlineData(30, 240, true)]
    [InlineData(5, 6, true)]
    public void Coming_back_after_the_session_timeout_in_the_background_starts_a_new_session(int timeoutMinutes, double backgroundMinutes, bool newSession)
    {
        var sink = new RecordingAnalyticsSink(clock);
        sink.SetCollectionEnabled(true);
        sink.SetSessionTimeout(TimeSpan.FromMinutes(timeoutMinutes));
        string first = sink.SessionId!;

        sink.ApplicationPaused(true);
        // The absence is split in two around a repeated pause report. Were the second report to
        // restart the count, 30 minutes would measure as 15 and the session would wrongly go on.
        clock.Advance(TimeSpan.FromMinutes(backgroundMinutes / 2));
        sink.ApplicationPaused(true); // a second report does not restart the background time
        clock.Advance(TimeSpan.FromMinutes(backgroundMinutes / 2));
        sink.ApplicationPaused(false);
        sink.LogEvent(AnalyticsEvents.AppOpen);

        Assert.Equal(newSession, sink.Events.Single().SessionId != first);
    }

    [Fact]
    public void Time_in_the_foreground_never_ends_a_session()
    {
        var sink = new RecordingAnalyticsSink(clock);
        sink.SetCollectionEnabled(true);
        string first = sink.SessionId!;
        clock.Advance(TimeSpan.FromHours(3));
        // A resume with no pause before it: the three hours passed in the foreground, so they are
        // no absence to measure.
        sink.ApplicationPaused(false);
        Assert.Equal(first, sink.SessionId);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_loses_events_after_one_log_line_and_never_throws()
    {
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the persistent folder should be");
        // The persistent path is a plain file, so no analytics folder can be made beneath it and
        // each of the three writes fails; only one of them may be logged.
        var sink = Sink(blocker);
        sink.SetCollectionEnabled(true);

        for (int i = 0; i < 3; i++) sink.LogEvent("level", AnalyticsParameter.Integer("n", i));

        var line = Assert.Single(entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("events.jsonl", line.Message);
    }

    string RotatedFile => Path.Combine(folder, "analytics", "events.1.jsonl");

    /// <summary>
    /// One complete JSON line of padding in ASCII, so characters and bytes are equal in number. The
    /// closing newline matters: a last line without one would be cut off as torn.
    /// </summary>
    static string Filler(int bytes) => "{\"event\": \"filler\", \"pad\": \"" + new string('x', bytes - 32) + "\"}\n";

    [Fact]
    public void At_a_megabyte_the_file_becomes_the_one_older_file_kept_and_a_new_one_starts()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        var sink = Sink();
        sink.SetCollectionEnabled(true);
        for (int round = 1; round <= 3; round++)
        {
            // The file is put 49, 48 and 47 bytes under the limit in turn, too little room for
            // another event, so the sink must rotate before it appends. The differing sizes show
            // that the older file is the one from this round. As the test swaps the content behind
            // the sink's back, a length remembered from the last write would not do.
            File.WriteAllText(EventsFile, Filler((int)JsonLinesAnalyticsSink.MaxFileBytes - 50 + round));
            long full = new FileInfo(EventsFile).Length;
            sink.LogEvent("round", AnalyticsParameter.Integer("n", round));

            Assert.Equal("round", JsonDocument.Parse(Assert.Single(File.ReadAllLines(EventsFile))).RootElement.GetProperty("event").GetString());
            Assert.Equal(full, new FileInfo(RotatedFile).Length);
        }
        // Three rotations leave two files, so each older file replaced the one before it.
        Assert.Equal(["events.1.jsonl", "events.jsonl"], Directory.GetFiles(Path.GetDirectoryName(EventsFile)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_line_that_fails_part_way_is_cut_back_off_so_no_torn_line_stays()
    {
        var sink = Sink();
        sink.SetCollectionEnabled(true);
        sink.LogEvent("first");
        long whole = new FileInfo(EventsFile).Length;

        // The watcher is called from inside the sink's write, once the line is appended, so its
        // exception reaches the sink as a disk error with the bytes already in the file. It is
        // removed at the end of the using, and the third event is written normally.
        using (Engine.Platform.WriteSteps.Watch(step => { if (step == "events.jsonl: line appended") throw new IOException("No space left on device", 28); }))
            sink.LogEvent("second, cut off by a full disk");

        Assert.Equal(whole, new FileInfo(EventsFile).Length);
        Assert.Equal(LogLevel.Warning, Assert.Single(entries).Level);
        sink.LogEvent("third");
        Assert.Equal(["first", "third"], File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void Before_the_first_event_a_torn_last_line_is_cut_off_and_a_special_file_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // The second line breaks off without a newline, as after a crash in mid-write; the whole
        // line before it must stay.
        File.WriteAllText(EventsFile, "{\"event\": \"whole\"}\n{\"event\": \"to");
        var sink = Sink();
        sink.SetCollectionEnabled(true);
        sink.LogEvent("next");
        Assert.Equal(["whole", "next"], File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));

        File.Delete(EventsFile);
        OddFile.Make(EventsFile, "named pipe");
        // A new sink is needed because the file is examined before a sink's first event, and the
        // earlier one has already had its first.
        var again = Sink();
        again.SetCollectionEnabled(true);
        again.LogEvent("after the pipe");
        Assert.Single(File.ReadAllLines(EventsFile));
        Assert.Single(Engine.Platform.SetAsideCopies.Of(EventsFile));
        // Two warnings in all, over the cut line and the pipe set aside.
        Assert.Equal(2, entries.Count(e => e.Level == LogLevel.Warning));
    }
}
