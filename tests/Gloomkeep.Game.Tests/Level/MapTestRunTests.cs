/*
 * Plays a map file on disk as a test run and checks what the door, a death, a save or an
 * unreadable map does to it. Start writes the map into a temporary folder, stores known
 * preferences and launches the game. The tests then follow MapTestRun.Current, whose Runs,
 * Message, Problems and Map show how far things have come. WaitForRun comes before a test uses the
 * player or the world of a run, and again after whatever should begin the next one.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class MapTestRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder, though nearly
    /// all of them write a "short.tmx".
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-testrun-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its "using" has already disposed the harness,
    /// so the game is shut down before its map file is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The key one step above the hero and the door just above it: a run a few taps long.
    static readonly string[] Short =
    {
        "###D###",
        "#..K..#",
        "#..H..#",
        "#.....#",
        "#.....#",
        "#######",
    };

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests spell that type out in full.
    /// </summary>
    string File(string name) => Path.Combine(folder, name);

    // The screens a normal run ends on are stand-ins that note their opening (see LevelHarness).
    LevelHarness Start(string name, string text, bool watch = true)
    {
        // The map and the preferences must be in place before Launch. The values 500, 9 and 6 are
        // there to be compared afterwards: a run that saved coins, progress or a loss would change
        // one of them. LevelHarness.Start is not used because it waits for the HUD, which does not
        // open while the map cannot be played.
        System.IO.File.WriteAllText(File(name), text);
        var l = new LevelHarness(MapTestRun.DefaultLevel, options: new GameOptions { MapFile = File(name), WatchMap = watch });
        l.H.Preferences.SetInt(PreferenceKeys.TotalCoins, 500);
        l.H.Preferences.SetInt(PreferenceKeys.CurrentLevel, 9);
        l.H.Preferences.SetInt(PreferenceKeys.LastLevelRetry, 6);
        l.H.Launch();
        return l;
    }

    /// <summary>
    /// Looked up again at each use; it is only valid once Start has launched the game.
    /// </summary>
    static MapTestRun Test => MapTestRun.Current!;

    /// <summary>
    /// Matches the run number exactly, so a run started once too often ends in a timeout instead of
    /// passing. The collider is part of the condition because the player's body is off at first,
    /// and a run is only ready for keys, door and zombies once it is on.
    /// </summary>
    static void WaitForRun(GameHarness h, int run) =>
        h.StepUntil(() => Test.Runs == run && PlayerController.Instance?.playerInstance is { } p && p.IsAlive()
            && p.GetComponent<Gloomkeep.Engine.Physics.CircleCollider>()!.Enabled, 10f, $"test run {run}");

    /// <summary>
    /// Goes through the map's own CellToWorld, so tests can name cells as drawn, (3, 1) for the key
    /// in Short, whatever size the map has.
    /// </summary>
    static void Tap(GameHarness h, LevelMap map, int column, int row)
    {
        var screen = h.Runtime.Rendering.MainCamera!.WorldToScreen(map.CellToWorld(column, row));
        h.Click(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Searches the whole tree under the gameplay root by name and copies the positions into a
    /// list, so the result stays as it was after the next run has replaced the objects.
    /// </summary>
    static List<Vector3> KeysInWorld(GameHarness h) =>
        GamePlayManager.instance!.gameplayRoot!.SelfAndDescendants().Where(o => o.Name.Contains("Key")).Select(o => o.Position).ToList();

    [Fact]
    public void A_map_file_plays_as_a_level_and_the_door_starts_it_again_with_nothing_the_player_keeps_changed()
    {
        using var l = Start("short.tmx", AsciiMaps.ToTmx("short.tmx", Short));
        var h = l.H;
        WaitForRun(h, 1);
        var map = Test.Map!;
        Assert.Equal("GameplayHUD", h.TopScreen);
        Assert.Equal(MapTestRun.DefaultLevel, Constants.CurrentLevel);
        // The map plays at its own size: it is smaller than any level's.
        Assert.Equal((7, 6), (Constants.LevelWidth, Constants.LevelHeight));
        Assert.Equal("0/1", GamePlayManager.instance!.txtScore!.Text);

        // The key comes first and the door second; the hero starts at (3, 2), so each tap is one
        // step up.
        Tap(h, map, 3, 1);
        h.StepUntil(() => GamePlayManager.instance!.CollectedKeys == 1, 5f, "the key");
        Tap(h, map, 3, 0);
        h.StepUntil(() => Test.Message is { } m && m.StartsWith("Through the door", StringComparison.Ordinal), 5f, "the door");
        WaitForRun(h, 2);

        Assert.Null(Test.Message);
        Assert.Empty(l.Opened);
        Assert.Equal("GameplayHUD", h.TopScreen);
        Assert.Equal((500, 9, 6), (h.Preferences.GetInt(PreferenceKeys.TotalCoins), h.Preferences.GetInt(PreferenceKeys.CurrentLevel), h.Preferences.GetInt(PreferenceKeys.LastLevelRetry)));
        Assert.DoesNotContain(h.Analytics.Names, n => n == "level");
        Assert.Equal(0, Constants.TotalGames);
        // With six losses behind it a level would lose a zombie; a test run plays the map as drawn.
        Assert.Equal(0, ZombieController.Instance!.totalLevelZombies);
    }

    [Fact]
    public void A_death_starts_the_run_again_without_a_rescue_offer_or_a_retry_counted()
    {
        // A Hound two tiles from the hero senses it at once and outruns it.
        string[] caught =
        {
            "###D###",
            "#..K..#",
            "#.....#",
            "#..H..#",
            "#.....#",
            "#..5..#",
            "#######",
        };
        using var l = Start("caught.tmx", AsciiMaps.ToTmx("caught.tmx", caught));
        var h = l.H;
        WaitForRun(h, 1);
        // The stored six losses do not thin out the zombies here either: the one drawn is still
        // there, and the catch below depends on it.
        Assert.Equal(1, ZombieController.Instance!.totalLevelZombies);
        h.StepUntil(() => Test.Message is { } m && m.StartsWith("Caught", StringComparison.Ordinal), 10f, "the hound's catch");
        WaitForRun(h, 2);
        // The harness lets adverts fill by default, the condition under which a normal run offers
        // the rescue, so an empty list means the offer was held back and not merely unavailable.
        Assert.Empty(l.Opened);
        Assert.Equal("GameplayHUD", h.TopScreen);
        Assert.Equal(6, h.Preferences.GetInt(PreferenceKeys.LastLevelRetry));
        Assert.DoesNotContain(h.Analytics.Names, n => n == "level");
    }

    [Fact]
    public void Every_save_starts_the_run_again_with_the_map_as_saved()
    {
        using var l = Start("short.tmx", AsciiMaps.ToTmx("short.tmx", Short));
        var h = l.H;
        WaitForRun(h, 1);
        var before = KeysInWorld(h);

        // The designer drags the key to the corner and saves.
        var moved = (string[])Short.Clone();
        // Clone copies only the array, but strings cannot change and whole rows are replaced, so
        // the shared Short stays as drawn. The key leaves (3, 1) and appears at column 5 of row 4.
        moved[1] = "#.....#";
        moved[4] = "#....K#";
        System.IO.File.WriteAllText(File("short.tmx"), AsciiMaps.ToTmx("short.tmx", moved));
        WaitForRun(h, 2);

        Assert.Equal((5, 4), (Test.Map!.MarkersOf(MarkerKind.Key).Single().Column, Test.Map.MarkersOf(MarkerKind.Key).Single().Row));
        var after = KeysInWorld(h);
        // Assert.Single also shows that the first run's key is gone. The key object lies at the
        // cell's position, shifted by -0.1 in z.
        Assert.Equal(Test.Map.CellToWorld(5, 4) + new Vector3(0, 0, -0.1f), Assert.Single(after));
        Assert.NotEqual(before, after);
        // The first 2 is the run count and the second the level whose rules apply. The text ends
        // in a space because the list of zombies is empty.
        Assert.Contains(h.Log, e => e.Message == "short.tmx: test run 2 as level 2: 7 × 6 tiles; the hero at (3, 2); keys at (5, 4); zombies: ");

        // Saving again, even unchanged, is another run; a look at an unsaved file is not.
        h.Advance(2f);
        Assert.Equal(2, Test.Runs);
        // Only the write time moves, and five seconds ahead, so it surely differs from that of the
        // last save while the content is the same.
        System.IO.File.SetLastWriteTimeUtc(File("short.tmx"), DateTime.UtcNow.AddSeconds(5));
        WaitForRun(h, 3);
    }

    /// <summary>
    /// Each row holds a label for failures, an edit that turns the good text into the broken one,
    /// and the start of the problem it must give. Taking out the hero drops the line with its type,
    /// which relies on the writer putting that object on one line.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenSaves() => new()
    {
        { "a half-written file", _ => "<map version=\"1.8\"", "short.tmx:1: not well-formed XML" },
        { "an object of no known type", t => t.Replace("type=\"key\"", "type=\"chest\""), "short.tmx: marker: the object \"chest\" at (3, 1) is not one of hero, door, key, zombie, freeze, barrel" },
        { "a wall tile on the Floor layer", t => Levels.LevelTestFiles.PaintTile(t, "Floor", 2, 3, 6), "short.tmx: floor-layer: the Floor layer has the wall tile wall_1 at (2, 3)" },
        { "the hero taken out", t => string.Join("\n", t.Split('\n').Where(l => !l.Contains("type=\"hero\"", StringComparison.Ordinal))), "short.tmx: hero: the map has no hero; it needs exactly one" },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_broken_save_shows_what_is_wrong_and_the_last_good_run_goes_on(string why, Func<string, string> edit, string expected)
    {
        string good = AsciiMaps.ToTmx("short.tmx", Short);
        using var l = Start("short.tmx", good);
        var h = l.H;
        WaitForRun(h, 1);
        // Kept from the first run, so the check further down is about this very player and not one
        // that a restart put in its place.
        var player = PlayerController.Instance!.playerInstance!;

        System.IO.File.WriteAllText(File("short.tmx"), edit(good));
        h.StepUntil(() => Test.Problems.Count > 0, 3f, why);
        // Leaves time for a mistaken restart to show before the run count is checked.
        h.Advance(1f);

        Assert.Equal(1, Test.Runs);
        Assert.Contains(Test.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(expected, Test.Message);
        Assert.StartsWith("short.tmx cannot be played:", Test.Message);
        Assert.Contains(h.Log, e => e.Level == Gloomkeep.Engine.Diagnostics.LogLevel.Warning && e.Message.StartsWith(expected, StringComparison.Ordinal));
        Assert.Equal("GameplayHUD", h.TopScreen);
        Assert.True(player.IsAlive(), $"{why}: the run was stopped");

        // Mended and saved: the message goes and the map plays again.
        System.IO.File.WriteAllText(File("short.tmx"), good);
        // Run 2 and not 3, since the broken save was not counted as a run.
        WaitForRun(h, 2);
        Assert.Null(Test.Message);
        Assert.Empty(Test.Problems);
    }

    [Fact]
    public void A_map_that_cannot_be_played_from_the_start_waits_for_a_good_save()
    {
        // The file is already broken at launch, so there is no earlier run to keep going: no run
        // is counted and no screen is open until the first good save becomes run 1.
        using var l = Start("short.tmx", "<map half saved");
        var h = l.H;
        h.StepUntil(() => Test.Message is not null, 5f, "the message");
        h.Advance(1f);
        Assert.Equal(0, Test.Runs);
        Assert.Null(h.TopScreen);

        System.IO.File.WriteAllText(File("short.tmx"), AsciiMaps.ToTmx("short.tmx", Short));
        WaitForRun(h, 1);
        Assert.Equal("GameplayHUD", h.TopScreen);
    }

    [Fact]
    public void Without_watch_the_run_stays_as_it_began()
    {
        using var l = Start("short.tmx", AsciiMaps.ToTmx("short.tmx", Short), watch: false);
        var h = l.H;
        WaitForRun(h, 1);
        // The same text that gives a message when the file is watched; here neither a message nor
        // a new run may follow.
        System.IO.File.WriteAllText(File("short.tmx"), "<map half saved");
        h.Advance(2f);
        Assert.Equal(1, Test.Runs);
        Assert.Null(Test.Message);
    }

    [Fact]
    public void A_map_with_the_old_numbered_kinds_plays_in_a_test_run_too()
    {
        string[] old = { "###D###", "#..K..#", "#..H..#", "#.....#", "#.....#", "#.9...#", "#######" };
        using var l = Start("old.tmx", AsciiMaps.ToLegacyTmx(old));
        var h = l.H;
        WaitForRun(h, 1);
        // The 9 in the bottom row is an old number that stands for kind 9 - 6 = 3, so its sprite
        // is zombie_3.
        Assert.Equal("zombie_3", ZombieController.Instance!.lstLevelZombies.Single().GetComponent<Gloomkeep.Engine.Rendering.SpriteDrawable>()!.Sprite!.Name);
    }

    /// <summary>
    /// The level asked for wins over the file name: 37.tmx with 1 asked gives 1. Otherwise the name
    /// counts if it is a level's number, up to 120 here; 121, a name in words and a number with a
    /// leading zero fall back to the default.
    /// </summary>
    [Theory]
    [InlineData("37.tmx", null, 37)]
    [InlineData("/maps/120.tmx", null, 120)]
    [InlineData("121.tmx", null, MapTestRun.DefaultLevel)]
    [InlineData("crypt-of-doom.tmx", null, MapTestRun.DefaultLevel)]
    [InlineData("07.tmx", null, MapTestRun.DefaultLevel)]
    [InlineData("37.tmx", 1, 1)]
    public void A_map_plays_by_the_rules_of_the_level_asked_for_or_named(string file, int? asked, int expected) =>
        Assert.Equal(expected, MapTestRun.LevelFor(file, asked));
}
