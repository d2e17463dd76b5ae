using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

using Key = Gloomkeep.Engine.Input.Key;

/// <summary>Walking with the keys and the pad: a tile per press, on along the corridor while held, a wall ahead does nothing.</summary>
public sealed class KeyboardWalkTests
{
    // Corridors with bends, the key at the end of a side passage, the door at the top.
    static readonly string[] Maze =
    {
        "#####D#####",
        "#.....#...#",
        "#.###.#.#.#",
        "#.#K..#.#.#",
        "#.#####.#.#",
        "#...H.....#",
        "###########",
    };

    // A shaft up from the hero into a corridor that runs both ways: a crossing where only a guess could go on.
    static readonly string[] Crossing =
    {
        "#####D#####",
        "#.........#",
        "#####.#####",
        "#####.#####",
        "#####.#####",
        "#####H###K#",
        "###########",
    };

    // Up the shaft, round two bends and down to a dead end.
    static readonly string[] Bends =
    {
        "###########",
        "#.........#",
        "#.#######.#",
        "#H#.....#.#",
        "###.###.#.#",
        "#K..#...#.#",
        "#.......#.#",
        "#########.#",
        "#####D#####",
    };

    [Fact]
    public void A_level_is_won_with_the_arrow_keys_alone()
    {
        using var l = new LevelHarness(7, Maze).Start();
        var route = Route(Maze, Find(Maze, 'H'), Find(Maze, 'K'));
        route.AddRange(Route(Maze, Find(Maze, 'K'), Below(Find(Maze, 'D'))));

        var at = Find(Maze, 'H');
        foreach (var (key, to) in route)
        {
            Tap(l, key);
            at = to;
            WaitUntilAt(l, Maze, at);
        }

        l.H.Advance(1.5f);
        Assert.Equal(1, l.Run.CollectedKeys);
        Assert.Equal(new[] { "LevelComplete" }, l.Opened);
    }

    [Fact]
    public void A_press_walks_one_tile_and_a_wall_ahead_does_nothing()
    {
        using var l = new LevelHarness(7, Crossing).Start();
        var start = Find(Crossing, 'H');

        Tap(l, Key.Left);
        l.H.Advance(1f);
        AssertAt(l, Crossing, start);
        var destination = l.Player!.GetComponent<PathAgent>()!.Destination;
        Assert.True(Vector2.Distance(new Vector2(destination.X, destination.Y), World(Crossing, start)) < 0.01f, $"headed for {destination}");

        Tap(l, Key.Up);
        l.H.Advance(1f);
        AssertAt(l, Crossing, (start.X, start.Y - 1));

        // Three quick presses the same way: three tiles, each press adding to the step under way.
        Tap(l, Key.W);
        Tap(l, Key.W);
        Tap(l, Key.W);
        l.H.Advance(2f);
        AssertAt(l, Crossing, (start.X, 1));

        // Up against the door's wall: nothing, however often.
        Tap(l, Key.Up);
        l.H.Advance(0.5f);
        AssertAt(l, Crossing, (start.X, 1));
    }

    [Fact]
    public void Held_the_walk_goes_on_round_the_corridor_s_bends_and_stops_at_a_dead_end()
    {
        using var l = new LevelHarness(7, Bends).Start();
        var line = new List<(int X, int Y)>();
        l.Runtime.InputFeed.HoldKey(Key.Up);
        for (int frame = 0; frame < 600; frame++)
        {
            l.H.Step();
            var tile = TileOf(Bends, l.Player!.Position);
            if (line.Count == 0 || line[^1] != tile) line.Add(tile);
        }
        l.Runtime.InputFeed.ReleaseKey(Key.Up);

        // Up the shaft, right along the top, down the far side, and no further than its end.
        var expected = new List<(int X, int Y)> { (1, 3), (1, 2), (1, 1) };
        for (int x = 2; x <= 9; x++) expected.Add((x, 1));
        for (int y = 2; y <= 7; y++) expected.Add((9, y));
        Assert.Equal(expected, line);
        AssertAt(l, Bends, (9, 7));
    }

    [Fact]
    public void Held_the_walk_stops_where_the_corridor_forks_and_goes_on_when_a_way_is_chosen()
    {
        using var l = new LevelHarness(7, Crossing).Start();
        l.Runtime.InputFeed.HoldKey(Key.Up);
        l.H.Advance(3f);
        l.Runtime.InputFeed.ReleaseKey(Key.Up);
        AssertAt(l, Crossing, (5, 1));

        l.Runtime.InputFeed.HoldKey(Key.Right);
        l.H.Advance(3f);
        l.Runtime.InputFeed.ReleaseKey(Key.Right);
        AssertAt(l, Crossing, (9, 1));
    }

    [Fact]
    public void The_pad_walks_like_the_keys_with_the_d_pad_and_the_stick()
    {
        using var l = new LevelHarness(7, Crossing).Start();
        var feed = l.Runtime.InputFeed;

        feed.HoldPadButton(PadButton.Up);
        l.H.Step();
        feed.ReleasePadButton(PadButton.Up);
        l.H.Advance(1f);
        AssertAt(l, Crossing, (5, 4));

        // A stick that leans up, held: the whole shaft, then right along the corridor once it leans right.
        feed.LeftStick = new Vector2(0.1f, 0.9f);
        l.H.Advance(2.5f);
        AssertAt(l, Crossing, (5, 1));
        feed.LeftStick = new Vector2(0.8f, -0.2f);
        l.H.Advance(2.5f);
        feed.LeftStick = Vector2.Zero;
        AssertAt(l, Crossing, (9, 1));
    }

    [Fact]
    public void While_a_dialog_is_open_over_the_level_the_arrows_steer_its_focus_not_the_player()
    {
        using var l = new LevelHarness(7, Crossing).Start();
        l.Run.OnPauseBtnPressed(null);
        l.H.Advance(0.6f);
        Assert.Contains("PauseScreen", l.Opened);
        // The stand-in pause screen has no buttons; a button on it gives the interface something to focus.
        var pause = StackManager.Instance.PeekScreen()!.screenObject!;
        UiKit.Button(pause, "Continue", "Continue", new Vector2(400, 160), _ => { });
        l.H.Step();
        Assert.NotNull(l.Runtime.UI.Focus.Current);

        Tap(l, Key.Up);
        l.H.Advance(1f);
        AssertAt(l, Crossing, Find(Crossing, 'H'));
    }

    [Fact]
    public void In_the_tutorial_the_keys_walk_the_player_although_a_tap_only_goes_to_a_key_or_the_door()
    {
        using var l = new LevelHarness(GamePlayManager.TutorialLevel, Crossing).Start();
        Tap(l, Key.Up);
        l.H.Advance(1f);
        AssertAt(l, Crossing, (5, 4));
    }

    // ----- helpers -----

    /// <summary>The key down for one frame, then up, then a frame more: a quick press.</summary>
    static void Tap(LevelHarness l, Key key)
    {
        l.Runtime.InputFeed.HoldKey(key);
        l.H.Step();
        l.Runtime.InputFeed.ReleaseKey(key);
        l.H.Step();
    }

    static (int X, int Y) Find(string[] map, char c)
    {
        for (int y = 0; y < map.Length; y++)
            if (map[y].IndexOf(c) is int x and >= 0) return (x, y);
        throw new ArgumentException($"No '{c}' on the map.");
    }

    static (int X, int Y) Below((int X, int Y) tile) => (tile.X, tile.Y + 1);

    static Vector2 World(string[] map, (int X, int Y) tile) =>
        new(tile.X - (map[0].Length - 1) / 2f, (map.Length - 1) / 2f - tile.Y);

    static (int X, int Y) TileOf(string[] map, Vector3 position) =>
        ((int)MathF.Round(position.X + (map[0].Length - 1) / 2f), (int)MathF.Round((map.Length - 1) / 2f - position.Y));

    static void AssertAt(LevelHarness l, string[] map, (int X, int Y) tile)
    {
        var position = LevelHarness.Flat(l.Player!.Position);
        Assert.True(Vector2.Distance(position, World(map, tile)) < 0.25f, $"The player is at {position}, not on tile {tile} ({World(map, tile)}).");
    }

    static void WaitUntilAt(LevelHarness l, string[] map, (int X, int Y) tile) =>
        l.H.StepUntil(() => l.Player.IsAlive() && Vector2.Distance(LevelHarness.Flat(l.Player.Position), World(map, tile)) < 0.22f, 3f, $"the player on tile {tile}");

    /// <summary>The shortest way over the floor between two tiles, as the arrow to press for each tile.</summary>
    static List<(Key Key, (int X, int Y) To)> Route(string[] map, (int X, int Y) from, (int X, int Y) to)
    {
        var moves = new (Key Key, int DX, int DY)[] { (Key.Up, 0, -1), (Key.Down, 0, 1), (Key.Left, -1, 0), (Key.Right, 1, 0) };
        var cameFrom = new Dictionary<(int X, int Y), ((int X, int Y) Tile, Key Key)>();
        var queue = new Queue<(int X, int Y)>([from]);
        var seen = new HashSet<(int X, int Y)> { from };
        while (queue.Count > 0)
        {
            var tile = queue.Dequeue();
            if (tile == to) break;
            foreach (var (key, dx, dy) in moves)
            {
                var next = (tile.X + dx, tile.Y + dy);
                if (map[next.Item2][next.Item1] is '#' or 'D' || !seen.Add(next)) continue;
                cameFrom[next] = (tile, key);
                queue.Enqueue(next);
            }
        }
        var route = new List<(Key, (int, int))>();
        for (var tile = to; tile != from; tile = cameFrom[tile].Tile) route.Add((cameFrom[tile].Key, tile));
        route.Reverse();
        return route;
    }
}

/// <summary>The level and the window's focus: away from the window, a running level waits under the pause dialog.</summary>
public sealed class FocusPauseTests
{
    [Fact]
    public void Losing_the_window_s_focus_pauses_a_running_level_once_and_coming_back_leaves_the_pause_up()
    {
        using var l = new LevelHarness(7, TestMaps.Corridor).Start();

        l.Runtime.NotifyApplicationFocus(false);
        l.H.Step();
        Assert.Equal(["PauseScreen"], l.Opened);
        Assert.Equal("PauseScreen", l.H.TopScreen);

        // Losing it again with the dialog up, or getting it back, opens nothing more.
        l.Runtime.NotifyApplicationFocus(true);
        l.Runtime.NotifyApplicationFocus(false);
        l.H.Step();
        Assert.Equal(["PauseScreen"], l.Opened);
    }

    [Fact]
    public void A_run_that_has_ended_is_not_paused_by_the_focus()
    {
        // No video to offer a rescue with: the HUD stays on top for the second before the menu comes.
        using var l = new LevelHarness(7, TestMaps.Corridor, adsFill: false).Start();
        l.Run.CallGameOver(false);
        l.H.Step();
        Assert.Equal("GameplayHUD", l.H.TopScreen);

        l.Runtime.NotifyApplicationFocus(false);
        l.H.Advance(2f);
        Assert.DoesNotContain("PauseScreen", l.Opened);
    }
}
