/*
 * Holds the shipped maps against the checker's rules, the generator's present output and the
 * difficulty curve. The tests for stale files build maps and shared files again in memory and
 * compare them with those on disk, so a change to the generator or the art fails here until
 * generate has been run. The others measure maps through DifficultyTable, WalkGrid and the
 * sprites, looking at single levels, neighbours and bands of twenty. They share the maps in
 * Shipped, which are read once and not changed, while the rule check reads the folder itself.
 */
using System.Text;
using Gloomkeep.Content.Imaging;
using Gloomkeep.LevelGen;
using Gloomkeep.LevelGen.Checking;

namespace Gloomkeep.Game.Tests.Levels;

public sealed class ShippedLevelsTests
{
    /// <summary>
    /// Read on first use and then shared by the tests. If one map cannot be read, the Lazy keeps
    /// the exception, and every test that asks for the maps fails with it.
    /// </summary>
    static readonly Lazy<Dictionary<int, LevelMap>> Shipped = new(() =>
        Enumerable.Range(1, LevelChecker.LevelCount).ToDictionary(n => n, LevelTestFiles.ReadShipped));

    [Fact]
    public void Every_shipped_map_reads_through_the_game_s_reader_and_keeps_every_rule()
    {
        var problems = LevelChecker.CheckFolder(LevelTestFiles.ShippedFolder, out var levels);
        // The problems are joined into the failure message, so one run shows all of them.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(LevelChecker.LevelCount, levels.Count);
    }

    [Fact]
    public void Shipped_maps_are_what_the_generator_makes_now_except_hand_tuned_ones()
    {
        // A stale map means the generator changed without a new generate run.
        var stale = new List<string>();
        foreach (var (level, map) in Shipped.Value)
        {
            // A handmade map is meant to differ from the generator's, so it is left out of the
            // comparison.
            if (map.Property(LevelBuilder.HandmadeProperty) == "true") continue;
            // The generator keeps a map's par time, which only the bot or a designer sets.
            string path = Path.Combine(LevelTestFiles.ShippedFolder, LevelChecker.FileName(level));
            // Regenerate is given the path so that it can take over the par already in the file. A
            // map built without it would lack that line and look stale.
            if (TmxWriter.WriteMap(LevelFiles.Regenerate(level, path)) != File.ReadAllText(path, Encoding.UTF8)) stale.Add(LevelChecker.FileName(level));
        }
        Assert.True(stale.Count == 0, "run generate again; out of date: " + string.Join(", ", stale));
    }

    [Fact]
    public void Shipped_tilesets_pictures_and_editor_project_are_what_the_generator_writes_now()
    {
        // The pictures come from the game's own art: a change to the art shows here until generate runs again.
        var stale = LevelGenApp.SharedFiles(new UTF8Encoding(false))
            .Where(f => !SameFile(File.ReadAllBytes(Path.Combine(LevelTestFiles.ShippedFolder, f.File)), f))
            .Select(f => f.File).ToList();
        Assert.True(stale.Count == 0, "run generate again; out of date: " + string.Join(", ", stale));
    }

    // Pictures are compared by their pixels, not their bytes: another CPU's float rounding or another zlib may move
    // a channel by a step or pack the same pixels differently, and neither is a stale picture.
    static bool SameFile(byte[] shipped, (string File, byte[] Bytes) made)
    {
        // Everything but the pictures is text and has to match byte for byte.
        if (!made.File.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return shipped.AsSpan().SequenceEqual(made.Bytes);
        var a = PngImage.Read(shipped);
        var b = PngImage.Read(made.Bytes);
        // The sizes are compared first, which also makes sure that the loop can index both pixel
        // arrays by the length of one.
        if (a.Width != b.Width || a.Height != b.Height) return false;
        // Each channel may differ by up to 2: 100 against 102 passes, 100 against 103 does not.
        // Subtracting bytes gives an int, so the difference can be negative without wrapping
        // round.
        for (int i = 0; i < a.Rgba.Length; i++)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 2) return false;
        return true;
    }

    [Fact]
    public void Difficulty_rises_across_the_run()
    {
        // A dictionary promises no order, and the steps below go by position: after sorting, index
        // 0 is level 1.
        var rows = Shipped.Value.OrderBy(p => p.Key).Select(p => DifficultyTable.Describe(p.Key, p.Value)).ToList();
        var early = rows.Take(DifficultyCurve.EarlyLevels).ToList();
        Assert.All(early, r => Assert.InRange(r.Keys, 1, 2));
        Assert.All(rows.Take(DifficultyCurve.FirstFreezeLevel - 1), r => Assert.Equal(0, r.Freezes));
        Assert.All(rows.Skip(DifficultyCurve.FirstFreezeLevel - 1), r => Assert.InRange(r.Freezes, 1, 3));

        // Band by band, twenty levels each, both keys and zombies grow on average and end near the top of the curve.
        var bands = rows.Chunk(20).Select(b => (keys: b.Average(r => r.Keys), zombies: b.Average(r => r.Zombies))).ToList();
        // 120 levels make six bands and so five comparisons, each of which must rise strictly. The
        // messages number bands from 1, so i = 1 compares band 1 with band 2.
        for (int i = 1; i < bands.Count; i++)
        {
            Assert.True(bands[i].keys > bands[i - 1].keys, $"keys fall from band {i} to band {i + 1}");
            Assert.True(bands[i].zombies > bands[i - 1].zombies, $"zombies fall from band {i} to band {i + 1}");
        }
        Assert.True(bands[^1].zombies >= 2.5 * bands[0].zombies, $"zombies run from {bands[0].zombies} to only {bands[^1].zombies} a level");
        Assert.True(bands[^1].keys >= 6, $"the last levels hold {bands[^1].keys} keys on average");
        // At least one level must reach the curve's highest number of keys, whereas for zombies
        // the highest number is only a ceiling.
        Assert.Equal(DifficultyCurve.MostKeys, rows.Max(r => r.Keys));
        Assert.True(rows.Max(r => r.Zombies) <= DifficultyCurve.MostZombies);
    }

    [Fact]
    public void Gift_levels_are_a_breather_next_to_their_neighbours()
    {
        // Beside the level before it, or beside the level after when the one before is a kind's lone first level.
        var rows = Shipped.Value.ToDictionary(p => p.Key, p => DifficultyTable.Describe(p.Key, p.Value));
        var firsts = ZombieKinds.All.Select(k => k.UnlockLevel).ToHashSet();
        // The finale, a gift level too, is a test of its own.
        foreach (int gift in Enumerable.Range(1, LevelChecker.LevelCount / 5 - 1).Select(i => i * 5))
        {
            // Gift levels are every fifth from 5 to 115. If a kind unlocks at level 64, for
            // example, gift level 65 is compared with 66 instead.
            int other = firsts.Contains(gift - 1) ? gift + 1 : gift - 1;
            Assert.True(rows[gift].Zombies <= rows[other].Zombies, $"level {gift} has more zombies than level {other}");
            // Keys are compared only with the level before: the level after may well hold more, as
            // the curve rises.
            if (other == gift - 1) Assert.True(rows[gift].Keys >= rows[other].Keys, $"level {gift} has fewer keys than level {other}");
        }
    }

    [Fact]
    public void The_finale_holds_every_kind_once()
    {
        var finale = DifficultyTable.Describe(DifficultyCurve.FinaleLevel, Shipped.Value[DifficultyCurve.FinaleLevel]);
        Assert.All(finale.ByKind, n => Assert.Equal(1, n));
        // The finale has one key fewer than the most a level may hold, so the highest key count
        // must be reached by another level.
        Assert.Equal(DifficultyCurve.MostKeys - 1, finale.Keys);
        Assert.Equal(3, finale.Freezes);
        Assert.Equal("finale", finale.Layout);
    }

    [Fact]
    public void Levels_2_to_10_each_show_the_idea_they_add()
    {
        // Kinds met from level 2 up to the level before the current one. A level's own kinds are
        // added only after it has been judged, or no newcomer would ever count as new.
        var seen = new HashSet<int>();
        for (int level = 2; level <= DifficultyCurve.EarlyLevels; level++)
        {
            var map = Shipped.Value[level];
            var idea = DifficultyCurve.For(level).Idea;
            var grid = WalkGrid.Of(map);
            // Looked up by cell: a key whose cell is among these entries counts as lying in a dead
            // end.
            var mouths = grid.DeadEndMouths();
            var keys = map.MarkersOf(MarkerKind.Key).Select(k => new Cell(k.Column, k.Row)).ToList();
            var kinds = map.MarkersOf(MarkerKind.Zombie).Select(z => ZombieKinds.ForIndex(z.ZombieKind).Id).ToList();
            int floor = Enumerable.Range(0, map.Width * map.Height).Count(i => grid.IsWalkable(new Cell(i % map.Width, i / map.Width)));
            int cover = map.MarkersOf(MarkerKind.Barrel).Count() + Pillars(map);
            // Each idea has its own measure on the map. The division is whole, so a floor of 105
            // tiles allows at most 9 dead-end cells for a loop. An idea without a case gives
            // false, so a new one used in these levels fails until a measure is added.
            bool shows = idea switch
            {
                Idea.Loop => mouths.Count < floor / 10,
                Idea.Cover => cover >= 6,
                Idea.SecondKey => keys.Count == 2 && Shipped.Value[level - 1].MarkersOf(MarkerKind.Key).Count() == 1,
                Idea.ShortCut => mouths.Count < floor / 10,
                Idea.DeadEnd => mouths.Count >= 6 && keys.All(k => !mouths.ContainsKey(k)),
                Idea.Newcomer => kinds.Count == 1 && !seen.Contains(kinds[0]),
                Idea.TwoKinds => kinds.Distinct().Count() == 2,
                Idea.KeyInDeadEnd => keys.Any(mouths.ContainsKey),
                // Bare: no barrels, and no more pillars than the odd stub of wall left between two gaps.
                Idea.OpenFloor => !map.MarkersOf(MarkerKind.Barrel).Any() && cover <= 2,
                _ => false,
            };
            Assert.True(shows, $"level {level} does not show its idea, {idea}");
            seen.UnionWith(kinds);
        }
        // Levels 2 to 10 are nine levels with nine different ideas, so none is shown twice.
        Assert.Equal(9, Enumerable.Range(2, 9).Select(l => DifficultyCurve.For(l).Idea).Distinct().Count());
    }

    /// <summary>Wall tiles standing free, with floor on all four sides.</summary>
    static int Pillars(LevelMap map) =>
        Cells(map).Count(t => map.IsWall(t.c, t.r) && t.c > 0 && t.r > 0 && t.c < map.Width - 1 && t.r < map.Height - 1
            && !map.IsWall(t.c - 1, t.r) && !map.IsWall(t.c + 1, t.r) && !map.IsWall(t.c, t.r - 1) && !map.IsWall(t.c, t.r + 1));

    [Fact]
    public void Layouts_and_tile_art_vary_from_level_to_level()
    {
        var layouts = Shipped.Value.OrderBy(p => p.Key).Select(p => p.Value.Property(LevelBuilder.LayoutProperty)).ToList();
        Assert.Equal("tutorial", layouts[0]);
        // Two levels in a row may not share a layout.
        for (int i = 1; i < layouts.Count; i++) Assert.NotEqual(layouts[i - 1], layouts[i]);
        Assert.Equal("finale", layouts[^1]);
        var counts = layouts.Skip(1).SkipLast(1).GroupBy(l => l).ToDictionary(g => g.Key!, g => g.Count());
        // The first and the last level are cut off before counting, and their two styles are
        // subtracted here. Every remaining style must be in use, and neither of those two may turn
        // up in between.
        Assert.Equal(Enum.GetValues<LayoutStyle>().Length - 2, counts.Count);
        Assert.All(counts, c => Assert.True(c.Value >= 15, $"{c.Key} is used only {c.Value} times"));

        foreach (var (level, map) in Shipped.Value)
        {
            // Distinct counts a null as a value of its own, so a map with tiles that have no floor
            // sprite gets one of its three from them.
            var floors = Cells(map).Select(c => map.FloorSprite(c.c, c.r)).Distinct().Count();
            Assert.True(floors >= 3, $"level {level} uses only {floors} floor sprites");
        }
        // OfType drops the nulls of tiles without a wall. The sets must then be equal, so each
        // wall sprite the writer knows is used in some level and no other name appears.
        var walls = Shipped.Value.Values.SelectMany(m => Cells(m).Select(c => m.WallSprite(c.c, c.r))).OfType<string>().ToHashSet();
        Assert.Equal(TmxWriter.TileSprites.Where(s => s.StartsWith("wall_", StringComparison.Ordinal)).ToHashSet(), walls);
    }

    [Fact]
    public void The_first_level_is_the_gentle_tutorial()
    {
        var tutorial = Shipped.Value[1];
        var row = DifficultyTable.Describe(1, tutorial);
        Assert.Equal((2, 0, 0), (row.Keys, row.Freezes, row.Barrels));
        Assert.InRange(row.Zombies, 1, 2);
        // All of the tutorial's zombies are of the first kind, as the total equals that kind's
        // count.
        Assert.Equal(row.Zombies, row.ByKind[0]);
        Assert.Empty(LevelChecker.CheckMap(tutorial, 1));
    }

    /// <summary>
    /// Walks the map row by row: with a width of 11, index 25 is column 3 of row 2.
    /// </summary>
    static IEnumerable<(int c, int r)> Cells(LevelMap map) =>
        Enumerable.Range(0, map.Width * map.Height).Select(i => (i % map.Width, i / map.Width));
}
