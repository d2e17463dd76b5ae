/*
 * Plays replays back through HeadlessReplay.Play and checks both that faithful ones end as
 * recorded and that altered ones are noticed. Most tests start from Level3, a run recorded on
 * first use and shared from then on, so they build changed copies and leave its replay as it is. A
 * replay can fail in two ways: Refusal says why it was not played, and Difference says where a
 * played one departed from its recording. Tests that build a ReplayEnvironment themselves reset
 * the game's static state first.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Playtest;
using Gloomkeep.Services.HouseAds;

namespace Gloomkeep.Game.Tests.Replays;

/// <summary>
/// Runs recorded headless play again from their replays alone: the bot's won run of level 3, the checked-in
/// short run, and replays that no longer fit this build (refused) or were tampered with (caught where they leave
/// their recording).
/// </summary>
public sealed class RecordedRunTests
{
    static string Resources => Path.Combine(AppContext.BaseDirectory, "Resources");

    static string Fixture => Path.Combine(AppContext.BaseDirectory, "Replays", "short-run.replay");

    /// <summary>
    /// End is captured from the live game, apart from the replay, so a test can compare against
    /// something the recorder did not write.
    /// </summary>
    sealed record Recorded(Replay Replay, TryResult Result, RunState End);

    // The bot's first won try at level 3 of run seed 1 (the maps decide which try that is); recorded once for the
    // whole class.
    static readonly Lazy<Recorded> Level3 = new(() =>
    {
        // Which try wins depends on the maps, so tries are made in order until one is won. If none
        // is, the Lazy keeps the exception and the tests that use it fail with the same message.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int seed = PlaytestApp.SeedFor(runSeed: 1, level: 3, attempt: attempt);
            RunState? end = null;
            byte[]? file = null;
            var result = TryRunner.Play(3, seed, timeLimit: 60f, finished: (game, _) =>
            {
                // The recording is ended before its bytes are taken, so that the replay parsed
                // from them has an End.
                game.Recorder!.End();
                end = RunState.Capture(game.Runtime);
                file = game.Recorder.InMemory();
            });
            if (result.Outcome == TryOutcome.Won) return new Recorded(Replay.Parse(Encoding.UTF8.GetString(file!)), result, end!);
        }
        throw new InvalidOperationException("The bot lost its first 20 tries at level 3.");
    });

    [Fact]
    public void A_won_headless_run_of_level_3_replays_to_the_same_end()
    {
        var (replay, result, recorded) = Level3.Value;
        Assert.Equal(TryOutcome.Won, result.Outcome);

        var played = HeadlessReplay.Play(replay, Resources);

        Assert.True(played.AsRecorded, played.Refusal ?? played.Difference);
        var end = played.State!;
        // The end is compared with the separately captured state too, so the result does not rest
        // on AsRecorded alone.
        Assert.Equal(RunState.Won, end.Result);
        Assert.Equal((recorded.Level, recorded.Coins, recorded.Frame), (end.Level, end.Coins, end.Frame));
        Assert.Equal(recorded.Player, end.Player);
        Assert.Equal(recorded.Zombies, end.Zombies);
        Assert.Equal(replay.Frames.Count, played.FramesPlayed);
        // It was compared along the way too, once a second.
        Assert.True(replay.Checks.Count >= replay.Frames.Count / ReplayRecorder.CheckEvery);
    }

    [Fact]
    public void The_checked_in_short_run_replays_to_its_recorded_end()
    {
        var replay = Replay.Load(Fixture);

        var played = HeadlessReplay.Play(replay, Resources);

        Assert.True(played.AsRecorded, (played.Refusal ?? played.Difference) + " (Replays/README.md in the test library says how to record it again)");
        // Guards the fixture itself: a recording of a lost or unfinished run would replay just as
        // faithfully.
        Assert.Equal(RunState.Won, replay.End!.State.Result);
        Assert.Equal(replay.End.State.Outcome, played.State!.Outcome);
    }

    [Fact]
    public void A_replay_s_house_ads_show_the_game_s_own_creatives_so_a_press_on_one_leads_where_it_led_live()
    {
        // Clears what earlier tests left in static state before an environment is built directly.
        StaticState.ResetAll();
        var header = new ReplayHeader { AdNetwork = ReplayHeader.HouseAds, HouseAdSettings = new HouseAdSettings { Seed = 5 } };
        using var environment = ReplayEnvironment.Build(header, Resources);

        Assert.Same(environment.HouseAds, environment.Runtime.AdNetwork);
        // Without this, two empty lists would pass as equal below.
        Assert.NotEmpty(HouseAdTexts.Creatives);
        Assert.Equal(HouseAdTexts.Creatives, environment.HouseAds!.Creatives);
    }

    /// <summary>
    /// The first value picks the change made in the test, the second is how the refusal must begin.
    /// Messages that go on with varying details stop at the opening bracket.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "map", "This replay cannot be played exactly: level 3's map differs (the replay's is " },
        { "version", "This replay cannot be played exactly: it was recorded by Gloomkeep 0.9, and this is Gloomkeep " + ReplayHeader.CurrentGameVersion() + "." },
        { "missing map", "This replay cannot be played exactly: level 3's map cannot be read in this build (" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_replay_of_another_version_or_another_map_is_refused_saying_what_differs(string change, string message)
    {
        var replay = Level3.Value.Replay;
        // A store of its own for each case, so a map registered here does not reach the other
        // cases.
        var resources = new ResourceStore(Resources);
        string map = resources.LoadText(LevelTemplates.MapPath(3))!;
        switch (change)
        {
            case "map":
                // The first tile of the regenerated map is another.
                var tile = Regex.Match(map, "<data encoding=\"csv\">\\s*(\\d+)").Groups[1];
                // Adds one to the first tile number and keeps the rest of the text, so a map
                // starting "5,5" would start "6,5".
                resources.Register(LevelTemplates.MapPath(3), map[..tile.Index] + (int.Parse(tile.Value) + 1) + map[(tile.Index + tile.Length)..]);
                break;
            case "version":
                replay = new Replay { Header = replay.Header with { Game = "0.9" }, Frames = replay.Frames, Maps = replay.Maps, Checks = replay.Checks, End = replay.End };
                break;
            case "missing map":
                resources.Register(LevelTemplates.MapPath(3), "<not a map");
                break;
        }

        // The unchanged replay is accepted with untouched resources, so the refusal that follows
        // comes from the change.
        Assert.Null(Level3.Value.Replay.Refusal(new ResourceStore(Resources)));
        string? refusal = replay.Refusal(resources);
        Assert.NotNull(refusal);
        Assert.StartsWith(message, refusal);
        // The map cases alter just the local store, while Play is given the resources folder; the
        // version travels in the replay itself and can be checked through Play.
        if (change == "version") Assert.Equal(refusal, HeadlessReplay.Play(replay, Resources).Refusal);
    }

    [Fact]
    public void A_test_run_of_a_map_file_replays_from_the_copy_the_replay_carries()
    {
        string maps = Path.Combine(AppContext.BaseDirectory, "Replays", "short-run-maps");
        // The map and its tileset are carried as text, so the replay needs neither file on disk.
        var start = new ReplayHeader
        {
            Seed = 21,
            Preferences = [new(PreferenceKeys.PrivacyAccepted, 1)],
            TestMap = new ReplayTestMap("2.tmx", File.ReadAllText(Path.Combine(maps, "2.tmx")),
                new Dictionary<string, string> { ["crypt.tsx"] = File.ReadAllText(Path.Combine(maps, "crypt.tsx")) }),
        };
        byte[] recorded;
        StaticState.ResetAll();
        using (var environment = ReplayEnvironment.Build(start, Resources))
        {
            // Recorded as the host records a --map run: the header reads the map file the run plays.
            var runtime = environment.Runtime;
            // Recording starts before the game does, so the frames cover the run from its
            // beginning.
            using var recorder = ReplayRecorder.Start(runtime, ReplayHeader.Capture(runtime, new ReplayOptions { MapFile = environment.TestMapFile }));
            environment.StartGame(start);
            // 400 frames at 60 a second are about 6.7 seconds; the tap comes at 3.3, and the run
            // is still being played when the recording ends.
            for (int frame = 0; frame < 400; frame++)
            {
                // A tap on the ground above the survivor once it stands in the level.
                if (frame == 200) runtime.InputFeed.PressPointer(new Vector2(540, 1300));
                if (frame == 201) runtime.InputFeed.ReleasePointer();
                runtime.Step(1f / 60f);
            }
            recorder.End();
            Assert.Equal(RunState.Playing, recorder.ToReplay()!.End!.State.Result);
            recorded = recorder.InMemory()!;
        }
        // The replay must not find static state left by the run just recorded.
        StaticState.ResetAll();

        var replay = Replay.Parse(Encoding.UTF8.GetString(recorded));
        var played = HeadlessReplay.Play(replay, Resources);

        Assert.Equal("2.tmx", replay.Header.TestMap!.Name);
        Assert.True(played.AsRecorded, played.Refusal ?? played.Difference);
        Assert.Equal(replay.End!.State.Player, played.State!.Player);
        // The first check with a survivor in it shows where he arrived. Ending elsewhere proves
        // the tap moved him, so the match above is not that of two idle runs.
        var arrived = replay.Checks.Values.OrderBy(c => c.Frame).First(c => c.Player is not null).Player;
        Assert.NotEqual(arrived, played.State.Player);
    }

    [Fact]
    public void A_tampered_replay_says_where_it_left_its_recording()
    {
        var replay = Level3.Value.Replay;
        // The bot's first tap lands a tile to the left.
        int first = replay.Frames.ToList().FindIndex(f => f.Events.Any(e => e.Kind == InputEventKind.PointerPress));
        // A copy, so the frames of the shared replay keep their events.
        var frames = replay.Frames.ToArray();
        frames[first] = frames[first] with
        {
            Events = frames[first].Events.Select(e => e.Kind == InputEventKind.PointerPress ? e with { Position = e.Position - new Vector2(90, 0) } : e).ToArray(),
        };
        // Checks and end are still those of the real run, which is what the moved tap is measured
        // against.
        var tampered = new Replay { Header = replay.Header, Frames = frames, Maps = replay.Maps, Checks = replay.Checks, End = replay.End };

        var played = HeadlessReplay.Play(tampered, Resources);

        Assert.False(played.AsRecorded);
        Assert.Matches(@"^at frame \d+ the run left its recording: .*survivor \(", played.Difference);
        // Playback stops at the difference and does not run on to the last frame.
        Assert.True(played.FramesPlayed < replay.Frames.Count);
    }
}
