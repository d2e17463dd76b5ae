/*
 * Checks what a run builds from a level's map: the objects in the world, the play area's size, the
 * path grid, the door's rotation, the zombies, and the error for a map that cannot be used. Each
 * test hands LevelHarness a map, starts the run and inspects the result, mostly without waiting
 * for the player because only the construction matters. A map may be smaller than the play area
 * its level number gives, and then sits centred on it with (0, 0) in the middle. Broken maps and
 * maps in the older form are registered as resource text directly.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game.Tests.Level;

public sealed class LevelConstructionTests
{
    // 11 × 9: the hero in the middle, three keys, a barrel, a wall stub and the door in the top border.
    internal static readonly string[] ThreeKeys =
    {
        "#####D#####",
        "#.........#",
        "#..K......#",
        "#.........#",
        "#....H....#",
        "#......B..#",
        "#...###...#",
        "#.K.....K.#",
        "###########",
    };

    /// <summary>An 11 × 25 map, walled all round, with the door at a world position on its border.</summary>
    static string[] FullSizeWithDoorAt(int x, int y)
    {
        var rows = Enumerable.Range(0, 25).Select(r => r is 0 or 24 ? new string('#', 11) : "#" + new string('.', 9) + "#").ToArray();
        // Column 0 is x = -5 and row 0 is y = 12: a door at (3, -12) goes to column 8 of row 24,
        // the bottom border.
        int column = x + 5, row = 12 - y;
        rows[row] = rows[row][..column] + "D" + rows[row][(column + 1)..];
        rows[12] = "#....H....#";
        rows[16] = "#..K......#";
        return rows;
    }

    [Fact]
    public void The_run_starts_when_the_HUD_opens_and_builds_the_level_under_the_gameplay_root()
    {
        // Made without starting, so the retry count is in the preferences before the run reads it.
        using var l = new LevelHarness(7, ThreeKeys);
        l.H.Preferences.SetInt("LastLevelRetry", 2);
        l.Start(waitForPlayer: false);

        Assert.Equal("0/3", l.Score);
        Assert.Equal(3, l.Run.TotalKeys);
        Assert.Equal(60, Constants.RescueCoins);
        Assert.Equal(1, Constants.TotalGames);
        // The play area has the size of the level's band, not of the map: the 9 rows of ThreeKeys
        // lie in the middle of 25, with 8 free rows above and below.
        Assert.Equal((11, 25), (Constants.LevelWidth, Constants.LevelHeight));
        Assert.Equal(new[] { "screen_change", "level" }, l.H.Analytics.Names);
        Assert.Equal("level_7", l.H.Analytics.Events[1].Parameters.Single().Value);

        // The keys stand 0.1 in front of their places; the markers and groups are gone, the walls and barrel stay.
        var keys = l.World.Where(o => o.Name.Contains("Key")).Select(o => o.Position).ToList();
        // Listed in map order, row by row from the top and left to right within a row; the
        // comparison depends on that order.
        Assert.Equal(new[] { new Vector3(-2, 2, -0.1f), new Vector3(-3, -3, -0.1f), new Vector3(3, -3, -0.1f) }, keys);
        var level = l.Run.gameplayRoot!.Find("7")!;
        Assert.Equal(new[] { "Floor", "Obstacles", "barrel" }, level.Children.Select(c => c.Name));
        Assert.All(level.SelfAndDescendants(), o => Assert.Equal(GameLayers.Obstacles, Layers.LayerToName(o.Layer)));
        var tile = level.Find("Obstacles")!.GetChild(0).GetChild(0);
        Assert.Equal(SortingLayerTable.Foreground, tile.GetComponent<SpriteDrawable>()!.SortingLayer);
        Assert.NotNull(tile.GetComponent<SpriteOutline>());

        // The background covers the whole play area, and taps on it are found on its own layer.
        var background = l.Run.backgroundSprite!;
        // The object stands at the top left corner, half of 11 to the left and half of 25 up,
        // while its first child stands at the centre.
        Assert.Equal(new Vector3(-5.5f, 12.5f, 1f), background.Object.Position);
        Assert.Equal(new Vector2(11, 25), background.Size);
        Assert.Equal(new Vector3(0, 0, 0), background.Object.GetChild(0).Position);
        // Points 0.1 inside two opposite corners must hit the background; the point 0.1 above its
        // top edge must hit nothing on any layer.
        foreach (var corner in new[] { new Vector2(-5.4f, 12.4f), new Vector2(5.4f, -12.4f) })
            Assert.Same(background.Object, l.Runtime.Physics.OverlapPoint(corner, LayerMask.FromNames(GameLayers.Background))?.Object);
        Assert.Null(l.Runtime.Physics.OverlapPoint(new Vector2(0, 12.6f), LayerMask.Everything));
    }

    [Fact]
    public void The_path_grid_is_fitted_to_the_level_and_blocked_by_walls_and_barrels_only()
    {
        using var l = new LevelHarness(7, ThreeKeys).Start(waitForPlayer: false);
        var grid = l.Runtime.Paths.Grid;
        Assert.Equal((11, 25), (grid.Width, grid.Depth));

        // A point off the grid also counts as not walkable, so the size check above is needed to
        // show that the blocked points are real nodes.
        bool Walkable(float x, float y) => grid.TryGetNode(new Vector3(x, y, 0), out int node) && grid.IsWalkable(node);
        Assert.False(Walkable(0, 4));   // the door's wall
        Assert.False(Walkable(0, -2));  // the wall stub
        Assert.False(Walkable(2, -1));  // the barrel
        Assert.True(Walkable(0, 0));    // the hero's place: markers carry no colliders
        Assert.True(Walkable(-2, 2));   // a key's place, with the key on it
        Assert.True(Walkable(0, 3));    // inside the door
    }

    /// <summary>
    /// Levels 60 and 61 lie on either side of a band's edge. The 11 × 9 map still fits the larger
    /// area centred, with one column free on each side and ten rows above and below.
    /// </summary>
    [Theory]
    [InlineData(60, 11, 25)]
    [InlineData(61, 13, 29)]
    public void Levels_get_the_size_of_their_band(int level, int width, int height)
    {
        using var l = new LevelHarness(level, ThreeKeys).Start(waitForPlayer: false);
        Assert.Equal((width, height), (Constants.LevelWidth, Constants.LevelHeight));
        Assert.Equal((width, height), (l.Runtime.Paths.Grid.Width, l.Runtime.Paths.Grid.Depth));
        Assert.Equal(new Vector2(width, height), l.Run.backgroundSprite!.Size);
    }

    /// <summary>
    /// Bottom, right, left and top border in turn; the door's picture needs no turn at the top.
    /// </summary>
    [Theory]
    [InlineData(3, -12, 180f)]
    [InlineData(5, 2, -90f)]
    [InlineData(-5, 2, 90f)]
    [InlineData(0, 12, 0f)]
    public void The_door_turns_to_face_the_maze_from_the_border_it_stands_on(int x, int y, float rotation)
    {
        using var l = new LevelHarness(5, FullSizeWithDoorAt(x, y)).Start(waitForPlayer: false);
        var door = l.World.Single(o => o.Tag == "Door");
        Assert.Equal(new Vector3(x, y, -0.1f), door.Position);
        Assert.Equal(rotation, door.LocalRotation);
        Assert.Empty(l.Run.lstHelpObjects);
    }

    /// <summary>
    /// Four failures leave all three zombies, five take one away, and nine still take only one: the
    /// help does not grow with further failures.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    public void From_the_fifth_failed_attempt_the_level_has_one_zombie_fewer_never_the_last_one_made(int retries, int count)
    {
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#0.......1#",
            "#.........#",
            "#....H..K.#",
            "#.........#",
            "#1........#",
            "###########",
        });
        l.H.Preferences.SetInt("LastLevelRetry", retries);
        l.Start(waitForPlayer: false);

        var left = l.Zombies.lstLevelZombies.Select(z => z.Name).ToList();
        Assert.Equal(count, left.Count);
        // Zombie_3 was made last and must survive, whichever of the others went.
        Assert.Equal("Zombie_3", left[^1]);
        Assert.Equal(left, l.World.Where(o => o.Tag == "Enemy").Select(o => o.Name));
        // The total still counts every zombie made, the removed one included, unlike the list.
        Assert.Equal(3, l.Zombies.totalLevelZombies);
    }

    [Fact]
    public void Zombies_are_made_by_the_kind_their_marker_names_and_numbered_in_order()
    {
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#3.......a#",
            "#.........#",
            "#....H..K.#",
            "#.........#",
            "#7.......5#",
            "###########",
        }).Start(waitForPlayer: false);

        // Kinds 10 and 7 are kinds 4 and 1 again; the body's picture tells the kind.
        var zombies = l.Zombies.lstLevelZombies;
        // Numbers follow the map row by row, left to right: 3 and a in the upper row, then 7 and 5
        // in the lower. The letter a stands for kind 10, which keeps a marker to one character.
        Assert.Equal(new[] { "Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4" }, zombies.Select(z => z.Name));
        Assert.Equal(new[] { "zombie_3", "zombie_4", "zombie_1", "zombie_5" }, zombies.Select(z => z.GetComponent<SpriteDrawable>()!.Sprite!.Name));
        Assert.Equal(new Vector3(-4, 2, 0), zombies[0].Position);
        Assert.All(zombies, z => Assert.Same(l.Run.gameplayRoot, z.Parent));
    }

    /// <summary>
    /// Builds a walled room with the hero in the top left inner tile and neither key nor door, for
    /// cases in which the map's size alone should stop the run.
    /// </summary>
    static string Room(int width, int height) => Gloomkeep.Testing.AsciiMaps.ToTmx("t", Enumerable.Range(0, height)
        .Select(r => r is 0 || r == height - 1 ? new string('#', width) : r == 1 ? "#H" + new string('.', width - 3) + "#" : "#" + new string('.', width - 2) + "#")
        .ToArray());

    [Fact]
    public void A_map_of_the_older_form_with_numbered_kinds_plays_as_the_same_level_as_its_new_form()
    {
        string[] rows =
        {
            "#####D#####",
            "#.0.....9.#",
            "#..K......#",
            "#.........#",
            "#....H....#",
            "#......B..#",
            "#b..###...#",
            "#.K.....K6#",
            "###########",
        };
        // Plays one map text in a harness of its own, disposed before the next begins, and returns
        // zombies, keys and hero with their positions. The order counts when two results are
        // compared, so both forms must also create their objects in the same sequence.
        List<(Vector3, string?, string)> Play(string text)
        {
            using var l = new LevelHarness(7);
            l.Runtime.Resources.Register(LevelTemplates.MapPath(7), text);
            // Waits for the player, unlike most tests here, because the hero's position is part of
            // the result.
            l.Start();
            var zombies = l.Zombies.lstLevelZombies.Select(z => (z.Position, z.GetComponent<SpriteDrawable>()?.Sprite?.Name, "zombie"));
            var keys = l.World.Where(o => o.Name.Contains("Key")).Select(o => (o.Position, (string?)null, "key"));
            return zombies.Concat(keys).Append((l.Player!.Position, null, "hero")).ToList();
        }

        var legacy = Play(Gloomkeep.Testing.AsciiMaps.ToLegacyTmx(rows));
        Assert.Equal(Play(Gloomkeep.Testing.AsciiMaps.ToTmx("t", rows)), legacy);
        // 9, 11 and 6 are the Watcher, the Hound and the Shambler again.
        Assert.Equal(new[] { "zombie_0", "zombie_3", "zombie_5", "zombie_0" }, legacy.Where(t => t.Item3 == "zombie").Select(t => t.Item2));
    }

    /// <summary>
    /// A null text means that no map is registered. The 13-wide room is wider than the level's 11
    /// columns; the 10-wide one leaves a single column over, which cannot be split evenly between
    /// the two sides.
    /// </summary>
    public static TheoryData<int, string?, string> BrokenMaps() => new()
    {
        // Level 121 has a template of its own here but no map.
        { 121, null, "Levels/121.tmx: the level's map is missing" },
        { 7, "<map", "Levels/7.tmx:1: not well-formed XML" },
        { 7, Room(13, 9), "Levels/7.tmx: the map is 13 × 9 tiles, which does not sit centred on the 11 × 25 tiles of level 7" },
        { 7, Room(10, 9), "Levels/7.tmx: the map is 10 × 9 tiles" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_map_that_cannot_be_used_fails_the_run_with_one_message_naming_its_file(int level, string? text, string expected)
    {
        using var l = new LevelHarness(level);
        l.H.AllowLoggedErrors = true;
        // Gives the level a template whatever its number, so that level 121 gets as far as looking
        // for its map and fails on that.
        l.Runtime.Resources.RegisterTemplate(LevelTemplates.TemplatePath(level), LevelTemplates.For(level));
        if (text is not null) l.Runtime.Resources.Register(LevelTemplates.MapPath(level), text);
        l.Start(waitForPlayer: false);

        var error = Assert.Single(l.H.Errors);
        // Only the beginning is compared, so an expected text may stop early, as the one for the
        // 10 × 9 room does.
        Assert.StartsWith($"Level {level} cannot be built: {expected}", error);
        // The failure leaves the HUD open over an empty run, with no keys counted and no player,
        // instead of a half-built level.
        Assert.Equal("GameplayHUD", l.H.TopScreen);
        Assert.Equal("0/0", l.Score);
        Assert.Null(l.Player);
    }
}
