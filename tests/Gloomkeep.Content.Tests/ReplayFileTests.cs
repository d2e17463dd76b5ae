/*
 * Runs of an engine harness are recorded through ReplayRecorder and parsed back with Replay.Parse
 * or Replay.Load, and the result is compared with what went in. A recording follows one order:
 * capture the header and start the recorder before the first frame, write input and step the
 * runtime, call End, then read the bytes from memory or from the file. The tests of damaged
 * replays skip the recorder and parse hand-written text built on a shared header line. They pin
 * down which faults are refused, with what message, and that a last line cut short is forgiven.
 */
using System.Text;
using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Platform;
using Key = Gloomkeep.Engine.Input.Key;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Testing;

namespace Gloomkeep.Content.Tests;

/// <summary>The replay file: what the recorder writes reads back exactly, and a damaged file is refused with the line and the fault.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets a runtime that
    /// has not stepped yet, which starting a recorder requires. The header test expects this seed
    /// and screen size back.
    /// </summary>
    readonly EngineHarness h = new(seed: 77, screenWidth: 540, screenHeight: 960);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Goes through UTF-8 text, as a replay file would. InMemory gives null once the copy has
    /// passed its limit, so this suits only recordings that stay below it.
    /// </summary>
    static Replay ReadBack(ReplayRecorder recorder) => Replay.Parse(Encoding.UTF8.GetString(recorder.InMemory()!));

    [Fact]
    public void Frames_and_every_kind_of_input_read_back_to_the_bit()
    {
        using var recorder = ReplayRecorder.Start(h.Runtime, ReplayHeader.Capture(h.Runtime, new ReplayOptions()));
        var feed = h.Runtime.InputFeed;
        // Times as a real window passes them: odd fractions, a stall past the clamp, a tiny one.
        float[] deltas = [0.016666668f, 0.0171234f, 0.35f, 1e-7f, 0f, 0.1f];
        // Action i runs just before the step with deltas[i], so both arrays need the same length.
        // The last action does nothing, which covers a frame without input.
        var writes = new Action[]
        {
            () => { feed.PressPointer(new Vector2(123.456f, 0.1f)); feed.ReleasePointer(); },
            () => { feed.PointerPosition = new Vector2(1f / 3f, 2e-5f); feed.HoldKey(Key.Escape); feed.TapKey(Key.F11); },
            () => { feed.ReleaseKey(Key.Escape); feed.HoldPadButton(PadButton.RightShoulder); feed.TapPadButton(PadButton.Select); feed.LeftStick = new Vector2(-0.70710677f, 0.5f); },
            () => { feed.ReleasePadButton(PadButton.RightShoulder); feed.SetTouches([new Touch(3, new Vector2(9.75f, 10f), TouchPhase.Canceled)]); feed.Scroll(-1.3333334f); },
            () => { h.Runtime.NotifyApplicationFocus(false); h.Runtime.NotifyApplicationPause(true); h.Runtime.ScreenWidth = 720; h.Runtime.ScreenHeight = 1280; },
            () => { },
        };
        var told = new List<InputEvent[]>();
        // The tape takes the recorder's place at the runtime and forwards each call, so the
        // expected events are the very ones the recorder was given.
        var tape = new EventTape(recorder);
        h.Runtime.Recorder = tape;
        for (int i = 0; i < deltas.Length; i++)
        {
            // The list is reused for each frame, hence the clearing here and the copy by ToArray
            // below. The copy is taken before the step, so it holds what the feed told while the
            // action ran.
            tape.Events.Clear();
            writes[i]();
            told.Add(tape.Events.ToArray());
            // One empty action queued per frame is what the check for a QueuedWork of 1 counts.
            h.Runtime.MainThread.Enqueue(() => { });
            h.Runtime.Step(deltas[i]);
        }
        recorder.End();

        var replay = ReadBack(recorder);

        // The floats are compared without a tolerance, so a delta rounded on its way through the
        // text would fail. The stall of 0.35 must come back as it was passed to Step, not clamped.
        Assert.Equal(deltas, replay.Frames.Select(f => f.Delta));
        Assert.All(replay.Frames, f => Assert.Equal(1, f.QueuedWork));
        for (int i = 0; i < deltas.Length; i++) Assert.Equal(told[i], replay.Frames[i].Events);
        Assert.NotNull(replay.End);
        // Six deltas were stepped from a fresh runtime, so the end must report frame 6.
        Assert.Equal(deltas.Length, replay.End!.State.Frame);
    }

    // Notes what the runtime tells, and passes it on to the recorder.
    sealed class EventTape(IInputRecorder recorder) : IInputRecorder
    {
        public readonly List<InputEvent> Events = new();

        public void Record(in InputEvent input)
        {
            Events.Add(input);
            recorder.Record(input);
        }

        public void Frame(float realDelta, int queuedWork) => recorder.Frame(realDelta, queuedWork);
        public void FrameEnded() => recorder.FrameEnded();
    }

    [Fact]
    public void Every_kind_of_recorded_input_has_a_name_in_the_file()
    {
        // The out value names the kind that lacks a name, so a failure says which one to add.
        Assert.True(ReplayEvents.NamesEveryKind(out var missing), $"{missing} has no name in replay files");
    }

    [Fact]
    public void The_header_keeps_what_the_run_starts_from()
    {
        h.Preferences.SetInt(PreferenceKeys.PrivacyAccepted, 1);
        h.Preferences.SetFloat("volume", 0.25f);
        h.Preferences.SetString("name", "Ünïcode \"quoted\"");
        string data = h.Runtime.Platform.EnsurePersistentDataPath();
        // Of the four files written from here on, only goals.xml is expected in the header. The
        // analytics events, the log and the old crash report are there to show that they are left
        // out.
        File.WriteAllText(Path.Combine(data, "goals.xml"), "<goals/>");
        Directory.CreateDirectory(Path.Combine(data, "analytics"));
        File.WriteAllText(Path.Combine(data, "analytics", "events.jsonl"), "{}");
        File.WriteAllText(Path.Combine(data, "gloomkeep.log"), "log");
        Directory.CreateDirectory(Path.Combine(data, DataFolders.LogFolderName));
        File.WriteAllText(Path.Combine(data, DataFolders.LogFolderName, "crash-1.txt"), "old crash");
        h.Runtime.Resources.Register(LevelTemplates.MapPath(4), "<map/>");
        h.Runtime.Platform.PlatformCode = PlatformCodes.Android;
        // The settings are compared below with a separately built instance, so each of the three
        // values has to survive the text.
        var network = new HouseAdNetwork(h.Runtime, new HouseAdSettings { LoadLatencySeconds = 0.5f, FillRate = 0.25, Seed = 9 });
        h.Runtime.AdNetwork = network;

        // The tileset lies beside the map, and the map's text does not mention it. It is still
        // expected in the header, so a test map brings along tilesets from its folder.
        string maps = Directory.CreateDirectory(Path.Combine(h.DataFolder, "editing")).FullName;
        File.WriteAllText(Path.Combine(maps, "mine.tmx"), "<map mine/>");
        File.WriteAllText(Path.Combine(maps, "crypt.tsx"), "<tileset/>");
        var options = new ReplayOptions { StartLevel = 4, ShowFps = true, CrashTest = true, MapFile = Path.Combine(maps, "mine.tmx") };

        // Preferences, files, maps, the ad network and the options must all be in place by now,
        // since Capture reads them for the header.
        using var recorder = ReplayRecorder.Start(h.Runtime, ReplayHeader.Capture(h.Runtime, options));
        var header = ReadBack(recorder).Header;
        network.Dispose();

        Assert.Equal(ReplayHeader.CurrentGameVersion(), header.Game);
        Assert.Equal((77, 540, 960, PlatformCodes.Android), (header.Seed, header.ScreenWidth, header.ScreenHeight, header.PlatformCode));
        Assert.Equal(ReplayHeader.HouseAds, header.AdNetwork);
        Assert.Equal(new HouseAdSettings { LoadLatencySeconds = 0.5f, FillRate = 0.25, Seed = 9 }, header.HouseAdSettings);
        Assert.Equal(options, header.Options);
        Assert.Equal(("mine.tmx", "<map mine/>"), (header.TestMap!.Name, header.TestMap.Text));
        Assert.Equal(new Dictionary<string, string> { ["crypt.tsx"] = "<tileset/>" }, header.TestMap.Tilesets);
        // The expected entries stand in ordinal key order, capitals before small letters, and not
        // in the order they were set: "PrivacyAccepted", "name", "volume".
        Assert.Equal(
            [new("PrivacyAccepted", 1), new("name", "Ünïcode \"quoted\""), new KeyValuePair<string, object>("volume", 0.25f)],
            header.Preferences);
        // This test does not write the marker itself, yet it is expected in the data folder next
        // to goals.xml.
        Assert.Equal([AppPlatform.GameFolderMarker, "goals.xml"], header.Files.Keys);
        Assert.Equal("<goals/>", Encoding.UTF8.GetString(header.Files["goals.xml"]));
        Assert.Equal("<map/>", header.Maps["Levels/4"]);
    }

    [Fact]
    public void A_recording_must_start_with_the_first_frame()
    {
        // A single step is enough to make the start of a recording throw.
        h.Step();
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(h.Runtime, ReplayHeader.Capture(h.Runtime, new ReplayOptions())));
    }

    /// <summary>
    /// A complete header on one line, to which the tests add frame lines. It is a constant so that
    /// the InlineData attributes can join text to it, and the test of saved paths relies on the
    /// exact text "files":{} in it.
    /// </summary>
    const string Header = """{"gloomkeep-replay":1,"game":"1.0.0","seed":1,"screen":[1080,1920],"platform":13,"debug":false,"ads":{"network":"none"},"analytics":false,"notifications":false,"options":{"fps":false},"preferences":{},"files":{},"maps":{}}""";

    /// <summary>
    /// Most rows with a bad second line add a good frame after it, so that the fault is not on the
    /// last line, where a cut is forgiven. The "what" row has no such frame: a last line that is
    /// whole JSON but of no known kind is still refused.
    /// </summary>
    [Theory]
    [InlineData("", "The replay is empty.")]
    [InlineData("not json", "Line 1 of the replay is not JSON")]
    [InlineData("""{"game":"1.0.0"}""", "Line 1 of the replay: the first line is not a replay's header")]
    [InlineData("""{"gloomkeep-replay":2}""", "Line 1 of the replay: the replay is in format 2; this build reads format 1")]
    [InlineData(Header + "\n{\"t\":0.1,\"in\":[[\"jump\"]]}\n{\"t\":0.1}", "Line 2 of the replay: \"jump\" is not an input event")]
    [InlineData(Header + "\n{\"t\":0.1,\"in\":[[\"hold\",\"Q\"]]}\n{\"t\":0.1}", "Line 2 of the replay: \"Q\" is not a key")]
    [InlineData(Header + "\n{\"t\":0.1,\"in\":[[\"press\",1]]}\n{\"t\":0.1}", "Line 2 of the replay:")]
    [InlineData(Header + "\n{\"t\":0.1,\"q\":-1}\n{\"t\":0.1}", "Line 2 of the replay: a frame ran fewer than no queued actions")]
    [InlineData(Header + "\n{\"what\":1}", "Line 2 of the replay: it is neither a frame, a map, a check nor the end")]
    [InlineData(Header + "\n{\"t\":\"fast\"}\n{\"t\":0.1}", "Line 2 of the replay:")]
    public void A_damaged_replay_is_refused_naming_the_line_and_the_fault(string text, string message)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// The paths climb out at once, start at the root, and climb out from within: "a/../../b" comes
    /// down to "../b".
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    public void Saved_files_outside_the_data_folder_are_refused(string path)
    {
        string text = Header.Replace("\"files\":{}", $"\"files\":{{\"{path}\":\"AA==\"}}");
        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text));
        Assert.Contains("is not a plain path inside the data folder", ex.Message);
    }

    [Fact]
    public void A_last_line_cut_short_is_left_out_and_so_is_the_unknown_end()
    {
        // The third line lacks its closing brace, as when a run stops in the middle of a write.
        // The frame before it is kept, and End is null because no end line was reached.
        var replay = Replay.Parse(Header + "\n{\"t\":0.016}\n{\"t\":0.01");

        Assert.Single(replay.Frames);
        Assert.Null(replay.End);
    }

    [Fact]
    public void A_line_after_the_end_is_refused()
    {
        using var recorder = ReplayRecorder.Start(h.Runtime, ReplayHeader.Capture(h.Runtime, new ReplayOptions()));
        h.Step();
        recorder.End();
        // The extra frame has to stand on a line of its own, so this counts on the recorder
        // closing its end line with a line break.
        string text = Encoding.UTF8.GetString(recorder.InMemory()!) + "{\"t\":0.1}\n";

        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text));
        Assert.Contains("a line follows the run's end", ex.Message);
    }

    [Fact]
    public void A_run_over_several_memory_blocks_is_kept_in_memory_byte_for_byte_as_in_its_file()
    {
        string file = Path.Combine(h.DataFolder, "long.replay");
        using var recorder = ReplayRecorder.Start(h.Runtime, ReplayHeader.Capture(h.Runtime, new ReplayOptions()), file);
        for (int i = 0; i < 4000; i++)
        {
            // The pointer moves to a new place each frame, so that the recording grows past
            // several blocks.
            h.Runtime.InputFeed.PointerPosition = new Vector2(i * 0.37f, i);
            h.Step();
        }
        recorder.End();

        var kept = recorder.InMemory()!;
        // Guards the test itself: with more than two blocks' worth of bytes the copy must span at
        // least three, so block edges are really crossed.
        Assert.True(kept.Length > 2 * ReplayMemory.BlockSize, $"only {kept.Length} bytes");
        // The recorder is not disposed yet, so End alone must have brought the last bytes to the
        // file and left it readable.
        Assert.Equal(File.ReadAllBytes(file), kept);
        Assert.Equal(4000, ReadBack(recorder).Frames.Count);

        // The using statement disposes the recorder once more when the test ends, so a second
        // Dispose must do no harm.
        recorder.Dispose();
        Assert.Throws<ObjectDisposedException>(() => recorder.InMemory());
    }

    [Fact]
    public void Past_its_limit_the_in_memory_copy_is_let_go_and_the_file_goes_on()
    {
        string file = Path.Combine(h.DataFolder, "long.replay");
        // The limit is far too small for 3000 frames with a pointer move each: it would leave
        // about 33 bytes a frame, even without the header.
        using var recorder = ReplayRecorder.Start(h.Runtime, ReplayHeader.Capture(h.Runtime, new ReplayOptions()), file, memoryLimit: 100_000);
        for (int i = 0; i < 3000; i++)
        {
            h.Runtime.InputFeed.PointerPosition = new Vector2(i, i);
            h.Step();
        }
        recorder.End();

        // Passing the limit is no error for the run. The flag is set, InMemory gives null instead
        // of part of a recording, and the file still holds all 3000 frames.
        Assert.True(recorder.MemoryDropped);
        Assert.Null(recorder.InMemory());
        var replay = Replay.Load(file);
        Assert.Equal(3000, replay.Frames.Count);
        Assert.Equal(new Vector2(2999, 2999), replay.Frames[^1].Events.Single().Position);
        Assert.Equal(3000, replay.End!.State.Frame);
    }
}
