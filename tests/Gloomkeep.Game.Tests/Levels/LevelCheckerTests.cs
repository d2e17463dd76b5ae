/*
 * Checks that LevelChecker accepts sound maps and names the broken rule for faulty ones, and that
 * ZombieSight and WalkGrid give the answers such rules need. Most tests start from a clean map,
 * either the Good drawing or a shipped level, make one small change and look for the rule's name
 * among the problems. Drawings go through AsciiMaps.Parse, editor mistakes are made in the written
 * map text, and marker changes go through WithMarkers. CheckMap judges one map, with a level
 * number where the rule depends on it, while CheckRun judges the levels together. Cells are
 * (column, row), counted from 0 at the top left.
 */
using Gloomkeep.LevelGen;
using Gloomkeep.LevelGen.Checking;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Levels;

public sealed class LevelCheckerTests
{
    // A small level that keeps every rule: the zombie well away from the hero and from both keys.
    static readonly string[] Good =
    {
        "###D###",
        "#....K#",
        "#.....#",
        "#0....#",
        "#.....#",
        "#.....#",
        "#.....#",
        "#.....#",
        "#..H.K#",
        "#.....#",
        "#######",
    };

    /// <summary>
    /// Replaces whole rows, numbered from 0 at the top, in a copy, because Good is shared by the
    /// tests. A new row must stay seven characters wide and repeat whatever it should keep:
    /// Edit((3, "#.....#")) removes the zombie simply by leaving it out.
    /// </summary>
    static string[] Edit(params (int row, string text)[] rows)
    {
        var copy = (string[])Good.Clone();
        foreach (var (row, text) in rows) copy[row] = text;
        return copy;
    }

    /// <summary>
    /// The other drawings are edits of this one, so it has to be clean for their problems to be due
    /// to the edit. The zombie at (1, 3) is about 5.4 tiles from the hero at (3, 8).
    /// </summary>
    [Fact]
    public void A_level_that_keeps_every_rule_has_no_problems() =>
        Assert.Empty(LevelChecker.CheckMap(AsciiMaps.Parse("good.tmx", Good)));

    /// <summary>
    /// Each row holds the reason printed on failure, the drawing and the rule it must break. In the
    /// boxed-in key's case the key at (1, 1) has walls at (2, 1) and (1, 2), which leaves only the
    /// diagonal from (2, 2); that step would cut between two walls, so the key counts as
    /// unreachable.
    /// </summary>
    public static TheoryData<string, string[], string> BrokenDrawings() => new()
    {
        { "a gap in the border", Edit((10, "###.###")), "border" },
        { "no hero", Edit((8, "#....K#")), "hero" },
        { "two heroes", Edit((9, "#H....#")), "hero" },
        { "no door", Edit((0, "#######")), "door" },
        { "two doors", Edit((10, "##D####")), "door" },
        { "a door on a corner", Edit((0, "D######")), "door" },
        { "a door inside the map", Edit((0, "#######"), (5, "#..D..#")), "door" },
        { "a door with wall inside it", Edit((1, "#K.#..#")), "door" },
        { "no key", Edit((1, "#.....#"), (8, "#..H..#")), "keys" },
        { "no zombie", Edit((3, "#.....#")), "zombies" },
        { "a key boxed in where only a corner-cutting step would reach", Edit((1, "#K#...#"), (2, "##....#")), "unreachable" },
        { "a key fenced in by barrels", Edit((1, "#KB...#"), (2, "#B....#")), "unreachable" },
        { "a freeze pickup in a sealed cell", Edit((1, "#K..#F#"), (2, "#...###")), "unreachable" },
        { "a zombie shut in a closet", Edit((3, "####..#"), (4, "#0#...#"), (5, "###...#")), "unreachable" },
        { "the door's inside tile walled off", Edit((1, "#K#.#.#"), (2, "#..#..#")), "unreachable" },
        { "a zombie four tiles from the hero", Edit((3, "#.....#"), (4, "#..0..#")), "zombie-near-hero" },
        { "a zombie below the hero, looking at it", Edit((1, "#..H.K#"), (3, "#.....#"), (5, "#...0.#"), (8, "#K....#")), "hero-in-sight" },
        { "a zombie above the hero with its back to it, which sees it on its first turn", Edit((3, "#.....#"), (4, "#.0...#")), "hero-in-sight" },
        { "a zombie two steps from a key", Edit((3, "#.....#"), (2, "#...0.#")), "key-guarded" },
        { "a zombie at the mouth of the dead end a key lies in, six steps from the key", DeadEndKey('0'), "key-guarded" },
    };

    // The key at the end of a dead end that opens at (1, 4) off the upper room; a zombie may stand at the marked tile.
    static string[] DeadEndKey(char zombie) =>
    [
        "#####D#####",
        "#.........#",
        "#.........#",
        "#.." + zombie + "......#",
        "#.........#",
        "#.#####.###",
        "#.#####.###",
        "#.#####.###",
        "#K#####.###",
        "#######.###",
        "#.........#",
        "#.........#",
        "#....H..K.#",
        "#.........#",
        "###########",
    ];

    [Fact]
    public void The_mouth_of_a_dead_end_is_where_it_opens_onto_the_level_s_loops()
    {
        var grid = WalkGrid.Of(AsciiMaps.Parse("deadend.tmx", DeadEndKey('.')));
        // The result maps each tile of a dead end to the tile where that dead end opens.
        var mouths = grid.DeadEndMouths();

        // The key's own tile, row 8, belongs to the dead end, while the mouth in row 4 does not.
        // The rows are sorted because the order of the keys is not under test.
        Assert.Equal(new[] { 5, 6, 7, 8 }, mouths.Keys.Where(c => c.Column == 1).Select(c => c.Row).Order());
        // This covers the whole result, so a second dead end found anywhere else in the drawing
        // would fail here.
        Assert.All(mouths.Values, m => Assert.Equal(new Cell(1, 4), m));
        // The way down at column 7 joins the two rooms: a passage, not a dead end.
        Assert.DoesNotContain(mouths.Keys, c => c.Column == 7);
        // One key gives two entries: its own tile with no mouth, then the same key paired with the
        // mouth at (1, 4). A key in a dead end is therefore also guarded by a zombie near the
        // mouth, which the last broken drawing relies on.
        Assert.Equal(new[] { (new Cell(1, 8), (Cell?)null), (new Cell(1, 8), new Cell(1, 4)) }, LevelChecker.GuardedTiles(grid, new[] { new Cell(1, 8) }));
    }

    [Theory]
    [MemberData(nameof(BrokenDrawings))]
    public void A_broken_level_names_the_rule_it_breaks(string why, string[] rows, string rule)
    {
        var problems = LevelChecker.CheckMap(AsciiMaps.Parse("broken.tmx", rows));
        // The rule only has to be among the problems, since one edit may break others as well; the
        // message lists them all.
        Assert.True(problems.Any(p => p.Rule == rule), $"{why}: expected \"{rule}\", got [{string.Join("; ", problems)}]");
        Assert.All(problems, p => Assert.StartsWith("broken.tmx: ", p.ToString()));
    }

    /// <summary>
    /// Column comes before row here, unlike in Edit. The barrel at (5, 1) lands on Good's key and
    /// the zombie at (5, 8) on its other key, while (3, 1) is the tile just inside the door at (3,
    /// 0).
    /// </summary>
    public static TheoryData<string, MarkerKind, int, int, string> MisplacedMarkers() => new()
    {
        { "a key inside a wall", MarkerKind.Key, 0, 5, "blocked" },
        { "a freeze pickup in the bottom wall", MarkerKind.Freeze, 3, 10, "blocked" },
        { "a key on a barrel", MarkerKind.Barrel, 5, 1, "blocked" },
        { "a zombie on a key", MarkerKind.Zombie, 5, 8, "overlap" },
        { "a barrel on the door's inside tile", MarkerKind.Barrel, 3, 1, "door" },
    };

    [Theory]
    [MemberData(nameof(MisplacedMarkers))]
    public void Markers_in_walls_on_barrels_or_on_each_other_are_refused(string why, MarkerKind kind, int column, int row, string rule)
    {
        // A drawing has one character per tile, so it cannot show a marker in a wall or two
        // markers on one tile; the extra marker is added after parsing.
        var map = AsciiMaps.Parse("broken.tmx", Good).WithMarkers(m => m.Append(new MapMarker(kind, column, row)));
        var problems = LevelChecker.CheckMap(map);
        Assert.True(problems.Any(p => p.Rule == rule), $"{why}: expected \"{rule}\", got [{string.Join("; ", problems)}]");
    }

    [Fact]
    public void A_tile_with_neither_floor_nor_wall_is_a_hole()
    {
        // The tile at (4, 5) is open floor in Good, so taking its floor away leaves nothing there.
        var problems = LevelChecker.CheckMap(AsciiMaps.Parse("holed.tmx", Good).WithoutFloorAt(4, 5));
        Assert.Equal("holed.tmx: hole: neither floor nor wall at (4, 5)", Assert.Single(problems).ToString());
    }

    // Each rule of the map's layers and markers on the written form of the good level: an edit a designer could
    // make in the editor, and the one line the check prints for it (file, rule and tile).
    public static TheoryData<string, Func<string, string>, string> EditorSlips() => new()
    {
        { "a wall tile on the Floor layer", t => LevelTestFiles.PaintTile(t, "Floor", 2, 5, 6),
            "good.tmx: floor-layer: the Floor layer has the wall tile wall_1 at (2, 5): it looks like a wall but is walked on; paint walls on the Walls layer" },
        { "a floor tile on the Walls layer", t => LevelTestFiles.PaintTile(t, "Walls", 2, 5, 2),
            "good.tmx: walls-layer: the Walls layer has the floor tile floor_1 at (2, 5): it blocks the way but looks like floor; erase it from the Walls layer" },
        { "a tile no tileset has", t => LevelTestFiles.PaintTile(t, "Floor", 2, 5, 77),
            "good.tmx: tile: the Floor layer uses tile 77 at (2, 5), which no tileset has" },
        { "a marker's tile painted on a layer", t => LevelTestFiles.PaintTile(t, "Walls", 2, 5, 11),
            "good.tmx: tile: the Walls layer has the key marker's tile at (2, 5); markers belong on the Markers layer" },
        { "an object of an unknown type", t => t.Replace("type=\"key\" gid=\"11\" x=\"160\" y=\"64\"", "type=\"chest\" gid=\"11\" x=\"160\" y=\"64\""),
            "good.tmx: marker: the object \"chest\" at (5, 1) is not one of hero, door, key, zombie, freeze, barrel" },
        { "a zombie of an unknown kind", t => t.Replace("value=\"Shambler\"", "value=\"Ghoul\""),
            "good.tmx: kind: the zombie at (1, 3) has the kind \"Ghoul\", which is none of Shambler, Gazer, Runner, Watcher, Sniffer or Hound (nor a number from 0 to 11)" },
        { "a key moved into a wall", t => t.Replace("type=\"key\" gid=\"11\" x=\"160\" y=\"64\"", "type=\"key\" gid=\"11\" x=\"0\" y=\"160\""),
            "good.tmx: blocked: the key at (0, 4) is inside a wall" },
        { "a key dragged off the map", t => t.Replace("type=\"key\" gid=\"11\" x=\"160\" y=\"64\"", "type=\"key\" gid=\"11\" x=\"-64\" y=\"64\""),
            "good.tmx: outside: the key at (-2, 1) lies outside the map of 7 × 11 tiles" },
        { "a second hero", t => t.Replace(" </objectgroup>", "  <object id=\"9\" type=\"hero\" gid=\"9\" x=\"32\" y=\"320\" width=\"32\" height=\"32\"/>\n </objectgroup>"),
            "good.tmx: hero: a second hero at (1, 9); the map needs exactly one, and the first stands at (3, 8)" },
        { "a door inside the map", t => t.Replace("type=\"door\" gid=\"10\" x=\"96\" y=\"32\"", "type=\"door\" gid=\"10\" x=\"96\" y=\"192\""),
            "good.tmx: door: the door at (3, 5) is not on the border; put it in the outer wall" },
        { "a key drawn with a zombie's tile", t => t.Replace("type=\"key\" gid=\"11\" x=\"160\" y=\"64\"", "type=\"key\" gid=\"14\" x=\"160\" y=\"64\""),
            "good.tmx: marker-picture: the key at (5, 1) is drawn as a Shambler; give it the key tile of the markers tileset" },
        { "a zombie whose kind was changed but not its tile", t => t.Replace("value=\"Shambler\"", "value=\"Gazer\""),
            "good.tmx: marker-picture: the Gazer at (1, 3) is drawn as a Shambler; give it the Gazer's tile or set its kind to Shambler" },
    };

    /// <summary>
    /// Positions in the text are pixels of 32 to a tile, and a marker's y is its bottom edge. The
    /// key at x = 160, y = 64 is thus at column 160 / 32 = 5 and row 64 / 32 - 1 = 1; moved to x =
    /// 0, y = 160 it is at (0, 4).
    /// </summary>
    [Theory]
    [MemberData(nameof(EditorSlips))]
    public void A_slip_in_the_editor_is_one_line_naming_the_file_the_rule_and_the_tile(string why, Func<string, string> edit, string expected)
    {
        string good = AsciiMaps.ToTmx("good.tmx", Good);
        // The written form must be clean before the edit, or a line found later could not be put
        // down to the slip.
        Assert.Empty(LevelTestFiles.CheckText("good.tmx", good));
        string edited = edit(good);
        // string.Replace returns the text unchanged when it finds no match. If the written form of
        // a marker changes, the case stops here instead of failing with a puzzling list of
        // problems.
        Assert.NotEqual(good, edited);
        var lines = LevelTestFiles.CheckText("good.tmx", edited);
        Assert.True(lines.Contains(expected), $"{why}: got [{string.Join("; ", lines)}]");
        // Cuts the expected line after its second ": ", starting the search beyond the file name,
        // which gives for instance "good.tmx: hero: ". The closing colon keeps "marker" from also
        // matching "marker-picture".
        string rule = expected[..(expected.IndexOf(": ", "good.tmx: ".Length, StringComparison.Ordinal) + 2)];
        // A slip must not be reported twice under its own rule; lines of other rules are allowed.
        Assert.Single(lines, l => l.StartsWith(rule, StringComparison.Ordinal));
    }

    [Fact]
    public void Paint_on_the_wrong_layer_of_a_shipped_map_is_caught()
    {
        // On a copy of level 7: a wall tile brushed onto an open tile of the Floor layer (in the game it looks like a
        // wall but the player walks through it), and a floor tile onto an inner wall of the Walls layer.
        var seven = LevelTestFiles.ReadShipped(7);
        // The parsed map serves only to find suitable tiles; the painting is done on the file's
        // text. A tile with a marker is passed over, so the paint lands on plain open floor.
        var open = Cells(seven).First(c => !seven.IsWall(c.c, c.r) && !seven.Markers.Any(m => (m.Column, m.Row) == c));
        // The outer wall is left out, as the border has a rule of its own.
        var inner = Cells(seven).First(c => seven.IsWall(c.c, c.r) && c.c > 0 && c.r > 0 && c.c < seven.Width - 1 && c.r < seven.Height - 1);
        string text = File.ReadAllText(Path.Combine(LevelTestFiles.ShippedFolder, "7.tmx"));
        Assert.Empty(LevelTestFiles.CheckText("7.tmx", text, 7));

        text = LevelTestFiles.PaintTile(text, "Floor", open.c, open.r, 7);
        text = LevelTestFiles.PaintTile(text, "Walls", inner.c, inner.r, 3);
        // Both sides are sorted because the order of the lines is not under test, but there must
        // be exactly these two.
        Assert.Equal(new[]
        {
            $"7.tmx: walls-layer: the Walls layer has the floor tile floor_2 at ({inner.c}, {inner.r}): it blocks the way but looks like floor; erase it from the Walls layer",
            $"7.tmx: floor-layer: the Floor layer has the wall tile wall_2 at ({open.c}, {open.r}): it looks like a wall but is walked on; paint walls on the Walls layer",
        }.OrderBy(l => l), LevelTestFiles.CheckText("7.tmx", text, 7).OrderBy(l => l));
    }

    /// <summary>
    /// Goes row by row from the top left: in a map 11 wide, index 25 is column 3, row 2. First
    /// therefore picks the topmost match, and the leftmost in that row.
    /// </summary>
    static IEnumerable<(int c, int r)> Cells(LevelMap map) =>
        Enumerable.Range(0, map.Width * map.Height).Select(i => (i % map.Width, i / map.Width));

    // In an open room: a zombie's first move is a turn, so where it faces at the start does not matter.
    public static TheoryData<string, int, int, int, int, int, bool> Sightings() => new()
    {
        { "a watcher six rows straight below", 3, 6, 9, 6, 3, true },
        { "a watcher with the hero six rows behind it", 3, 6, 3, 6, 9, true },
        { "a watcher eight rows off is out of reach", 3, 6, 11, 6, 3, false },
        { "a shambler 4.1 tiles away just reaches the hero's body", 0, 7, 7, 6, 3, true },
        { "a shambler five rows away is out of reach", 0, 6, 8, 6, 3, false },
        { "a gazer level with the hero, three tiles to its side", 1, 9, 3, 6, 3, true },
        { "a runner 3.6 tiles off cannot see so far", 2, 9, 5, 6, 3, false },
        { "a sniffer senses to its side within its circle", 4, 8, 3, 6, 3, true },
        { "a hound senses behind itself too", 5, 6, 1, 6, 3, true },
        { "a sniffer three tiles away senses nothing", 4, 9, 3, 6, 3, false },
    };

    /// <summary>
    /// The callback reports no walls, so only the kind's reach decides. The cases close in on it
    /// from both sides: the shambler notices from (7, 7) to (6, 3), which is 4.1 tiles, but not
    /// over 5, and the sniffer notices at 2 tiles but not at 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_zombie_could_notice_the_hero_only_within_its_kind_s_reach(string why, int kind, int zombieColumn, int zombieRow, int heroColumn, int heroRow, bool notices) =>
        Assert.True(notices == ZombieSight.CouldNoticeFacingAnyWay(ZombieKinds.All[kind], new Cell(zombieColumn, zombieRow), new Cell(heroColumn, heroRow), (_, _) => false), why);

    /// <summary>
    /// The line moves one column over five rows. At row 4 it is at x = 6.4, inside (6, 4), and at
    /// row 3 at x = 6.6, inside (7, 3), so those two walls block it.
    /// </summary>
    [Theory]
    [InlineData(6, 4, false)] // the line runs through these two walls
    [InlineData(7, 3, false)]
    [InlineData(7, 4, true)] // and only touches the corners of these two
    [InlineData(6, 3, true)]
    [InlineData(5, 3, true)] // clear of this one altogether
    public void Walls_block_sight_but_a_grazed_corner_does_not(int wallColumn, int wallRow, bool seen)
    {
        // From the centre of (6, 6) to the centre of (7, 1) the line passes the point where (6, 3), (7, 3), (6, 4) and (7, 4) meet.
        var watcher = ZombieKinds.All[3];
        // The callback puts up a single wall. The hero is about 5.1 tiles off, within the six a
        // watcher is shown to reach above, so a false result can only come from that wall.
        Assert.Equal(seen, ZombieSight.CouldNoticeFacingAnyWay(watcher, new Cell(6, 6), new Cell(7, 1), (c, r) => c == wallColumn && r == wallRow));
    }

    [Fact]
    public void A_zombie_of_an_index_above_five_is_judged_as_its_kind()
    {
        // Kind 9 is the watcher again: it sees the hero down a corridor that a plain shambler could not see along.
        string[] rows =
        {
            "###D###",
            "#K.H..#",
            "#.....#",
            "#.....#",
            "#.....#",
            "#.....#",
            "#..9..#",
            "#....K#",
            "#######",
        };
        // The zombie at (3, 6) looks up an open column at the hero five rows away, at (3, 1).
        Assert.Contains("hero-in-sight", LevelTestFiles.Rules(LevelChecker.CheckMap(AsciiMaps.Parse("far.tmx", rows))));
        // Only the zombie's digit changes, and five rows are beyond a shambler, so the rule must
        // fall silent. This ties the result to the kind and not to the layout.
        Assert.DoesNotContain("hero-in-sight", LevelTestFiles.Rules(LevelChecker.CheckMap(AsciiMaps.Parse("far.tmx", rows.Select(r => r.Replace('9', '0')).ToArray()))));
    }

    /// <summary>
    /// Pairs on either side of an unlock pin the level exactly: the gazer is refused at 5 and
    /// allowed at 6, the hound refused at 63 and allowed at 64. Indexes above five start over at
    /// the first kind, so 8 is 2 again and 11 is 5.
    /// </summary>
    [Theory]
    [InlineData(5, 1, true)]
    [InlineData(6, 1, false)]
    [InlineData(14, 2, true)]
    [InlineData(20, 8, false)] // 8 selects the runner, open since 15
    [InlineData(63, 11, true)] // 11 selects the hound, which first comes at 64
    [InlineData(64, 5, false)]
    public void No_zombie_kind_appears_before_its_unlock_level(int level, int kind, bool tooEarly)
    {
        var map = LevelTestFiles.ReadShipped(level).WithMarkers(m => ChangeFirstZombie(m, kind));
        // Only this one rule is asked about, because swapping a zombie's kind may upset others.
        Assert.Equal(tooEarly, LevelTestFiles.Rules(LevelChecker.CheckMap(map, level)).Contains("kind-too-early"));
    }

    /// <summary>
    /// The number is how many levels after the runner's unlock level the change is made: 0 is the
    /// debut itself, 1 the level after it. A zombie marker's last argument is its kind index.
    /// </summary>
    public static TheoryData<string, int, Func<IEnumerable<MapMarker>, IEnumerable<MapMarker>>, string> BrokenDebuts() => new()
    {
        { "the runner's first level without a runner", 0, m => m.Select(z => IsKind(z, 2) ? z with { ZombieKind = 0 } : z), "kind-unlock" },
        { "a shambler beside the runner at its first level", 0, m => m.Append(new MapMarker(MarkerKind.Zombie, 1, 1, 0)), "debut" },
        { "four keys at the runner's first level", 0, m => m.Concat(new[] { new MapMarker(MarkerKind.Key, 1, 1), new MapMarker(MarkerKind.Key, 9, 23) }), "debut" },
        { "a third kind in the level after the runner's first", 1, m => m.Append(new MapMarker(MarkerKind.Zombie, 1, 1, 3)), "debut" },
        { "the runner alone again two levels after its first", 2, m => m.Where(z => z.Kind != MarkerKind.Zombie || IsKind(z, 2)), "debut" },
    };

    [Theory]
    [MemberData(nameof(BrokenDebuts))]
    public void Each_kind_comes_alone_at_its_unlock_level_then_beside_one_known_kind(string why, int after, Func<IEnumerable<MapMarker>, IEnumerable<MapMarker>> change, string rule)
    {
        // The levels are read anew for each case, so a level replaced below does not carry over
        // into the next one.
        var levels = Enumerable.Range(1, LevelChecker.LevelCount).ToDictionary(n => n, LevelTestFiles.ReadShipped);
        // The shipped run has to pass as a whole first, since the check below allows no problem
        // from any other level.
        Assert.Empty(LevelChecker.CheckRun(levels));

        int level = ZombieKinds.All[2].UnlockLevel + after;
        levels[level] = levels[level].WithMarkers(change);
        var problems = LevelChecker.CheckRun(levels);
        // All is true for an empty list, hence the count. Every problem must name the changed
        // level and this rule, so a change that also upsets a neighbouring level fails the test.
        Assert.True(problems.Count > 0 && problems.All(p => (p.Map, p.Rule) == ($"{level}.tmx", rule)), $"{why}: got [{string.Join("; ", problems)}]");
    }

    /// <summary>
    /// ForIndex brings indexes above five back to their kind, so a runner written as 8 is found
    /// too. The marker's kind is tested first because the index matters only for zombies.
    /// </summary>
    static bool IsKind(MapMarker marker, int kind) => marker.Kind == MarkerKind.Zombie && ZombieKinds.ForIndex(marker.ZombieKind).Id == kind;

    /// <summary>
    /// Level 61's map is checked as if it were level 60, so the two numbers lie on either side of a
    /// change in map size.
    /// </summary>
    [Fact]
    public void A_map_of_the_other_band_s_size_is_refused() =>
        Assert.Contains("size", LevelTestFiles.Rules(LevelChecker.CheckMap(LevelTestFiles.ReadShipped(61), 60)));

    /// <summary>
    /// Each change is made to the shipped first level, and all must be reported under the one rule
    /// "tutorial".
    /// </summary>
    public static TheoryData<string, Func<IEnumerable<MapMarker>, IEnumerable<MapMarker>>> BrokenTutorials() => new()
    {
        { "a third key", m => m.Append(new MapMarker(MarkerKind.Key, 5, 12)) },
        { "no zombie", m => m.Where(z => z.Kind != MarkerKind.Zombie) },
        { "three zombies", m => m.Append(new MapMarker(MarkerKind.Zombie, 1, 1, 0)).Append(new MapMarker(MarkerKind.Zombie, 9, 23, 0)) },
        { "a gazer", m => ChangeFirstZombie(m, 1) },
        { "a zombie standing in the hall", m => m.Append(new MapMarker(MarkerKind.Zombie, 4, 12, 0)) },
    };

    [Theory]
    [MemberData(nameof(BrokenTutorials))]
    public void The_tutorial_keeps_two_keys_and_its_plain_zombies_off_the_route(string why, Func<IEnumerable<MapMarker>, IEnumerable<MapMarker>> change)
    {
        var tutorial = LevelTestFiles.ReadShipped(1);
        Assert.Empty(LevelChecker.CheckMap(tutorial, 1));
        var problems = LevelChecker.CheckMap(tutorial.WithMarkers(change), 1);
        Assert.True(problems.Any(p => p.Rule == "tutorial"), $"{why}: got [{string.Join("; ", problems)}]");
    }

    [Fact]
    public void In_the_tutorial_each_hinted_target_shows_from_where_the_player_stands_before_it()
    {
        // The far key moved up the hall, two rows below the door: from the near key it lies under the HUD's bar.
        var tutorial = LevelTestFiles.ReadShipped(1);
        // Rows count downwards, so the smallest row is the key highest on the map.
        var farKey = tutorial.MarkersOf(MarkerKind.Key).MinBy(k => k.Row)!;
        // The key is replaced rather than added, so the tutorial still has its two keys and the
        // count cannot be what fails.
        var moved = tutorial.WithMarkers(m => m.Where(k => k != farKey).Append(new MapMarker(MarkerKind.Key, 5, 2)));

        // Single also shows that the new place breaks no other rule; the key is refused only for
        // being out of view.
        var problem = Assert.Single(LevelChecker.CheckMap(moved, 1));
        Assert.Equal("tutorial", problem.Rule);
        Assert.Contains("(5, 2) is off screen", problem.Detail);
    }

    /// <summary>
    /// Gives the first zombie in marker order the new kind and passes the other markers on in their
    /// order. With no zombie in the input nothing changes, so callers need a level that has one.
    /// </summary>
    static IEnumerable<MapMarker> ChangeFirstZombie(IEnumerable<MapMarker> markers, int kind)
    {
        bool changed = false;
        foreach (var marker in markers)
        {
            if (!changed && marker.Kind == MarkerKind.Zombie)
            {
                changed = true;
                // The with expression makes a changed copy, so the marker in the source map keeps
                // its kind.
                yield return marker with { ZombieKind = kind };
            }
            else yield return marker;
        }
    }
}
