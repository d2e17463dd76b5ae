/*
 * Checks FollowPlayer, which moves the main camera within limits, together with the HUD bar it
 * keeps free and FPSDisplay, the optional frame time counter. Level tests build a LevelHarness
 * from a text map, step frames by hand and compare the camera with positions worked out from the
 * same limits. The camera first glides to a spot at the spawn, then trails the player once it
 * exists, and holds still when it has neither. The limits are also published as static borders in
 * Constants. Tests that need no level launch a GameHarness instead.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class CameraTests
{
    /// <summary>
    /// At size 8 the view reaches 8 units up and down from its centre, and 4 sideways on a 960 by
    /// 1920 screen. Limits of 1.5 and 4.5 thus mean a play area reaching 5.5 units sideways and
    /// 12.5 up and down. On a 1920 wide screen the half width is 8, and 5.5 - 8 gives the crossed
    /// pair 2.5 and -2.5.
    /// </summary>
    [Theory]
    [InlineData(7, 960, 1920, 0f, -1.5f, 1.5f, -4.5f, 4.5f)]
    [InlineData(61, 960, 1920, 0f, -2.5f, 2.5f, -6.5f, 6.5f)]
    // Wider than the level: the limits cross.
    [InlineData(7, 1920, 1920, 0f, 2.5f, -2.5f, -4.5f, 4.5f)]
    // The HUD covers the top tenth of the view: the camera may rise a tenth of the view's 16 units further.
    [InlineData(7, 960, 1920, 0.1f, -1.5f, 1.5f, -4.5f, 6.1f)]
    public void The_limits_keep_the_view_inside_the_play_area_and_are_published_as_the_borders(
        int level, int width, int height, float topInset, float minX, float maxX, float minY, float maxY)
    {
        using var l = new LevelHarness(level, TestMaps.OneKey, screenWidth: width, screenHeight: height).Start(waitForPlayer: false);
        var camera = l.Runtime.Rendering.MainCamera!;
        camera.OrthographicSize = 8f;
        var follow = camera.Object.GetComponent<FollowPlayer>()!;
        follow.topInset = topInset;
        // The limits and the aim are worked out here from the size and the inset, so both must be
        // set before the call. With an inset of 0.1, a spawn at y 2 gives an aim of 2.8.
        follow.ResetCameraPosition(new Vector3(1, 2, 0));

        Assert.Equal((minX, maxX, minY), (follow.minX, follow.maxX, follow.minY));
        Assert.Equal(maxY, follow.maxY, 4);
        Assert.Equal((follow.minX, follow.maxX, follow.minY, follow.maxY), (Constants.LeftBorder, Constants.RightBorder, Constants.BottomBorder, Constants.TopBorder));
        // Aimed above the spawn by half the bar, so the spawn shows in the middle of what the bar leaves free.
        Assert.Equal(new Vector3(1, 2 + 8f * topInset, -5), follow.animationPos);

        // The camera glides towards the spot held inside the limits; crossed limits hold it at the minimum.
        float aim = minX > maxX ? minX : Math.Clamp(1f, minX, maxX);
        float from = camera.Object.Position.X;
        l.H.Step(40);
        // After 40 frames no more than 35 % of the way may be left. The added 0.001 covers a
        // camera that already starts at its aim.
        Assert.True(MathF.Abs(camera.Object.Position.X - aim) < MathF.Abs(from - aim) * 0.35f + 1e-3f);
    }

    [Fact]
    public void The_camera_glides_to_the_spawn_then_trails_the_player_and_stops_where_it_died()
    {
        // The map is centred on the origin, one unit per character. H is in column 1 of 11 and row
        // 11 of 15, counted from 0, so the spawn is at x 1 - 5 = -4 and y 7 - 11 = -4.
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#H.0.....K#",
            "#.........#",
            "###########",
            "###########",
        });
        l.Start(waitForPlayer: false);
        var camera = l.Runtime.Rendering.MainCamera!.Object;
        var follow = camera.GetComponent<FollowPlayer>()!;
        float lift = follow.camVertExtent * follow.topInset;
        Assert.Equal(new Vector3(-4, -4 + lift, -5), follow.animationPos);

        // One frame covers the frame time × speed share of the way, x held at the limit (the level is narrow).
        var before = camera.Position;
        l.H.Step();
        // Only the lower limit is applied to y, because the spawn lies low in the map and cannot
        // meet the upper one.
        var target = new Vector3(follow.minX, Math.Max(follow.minY, -4 + lift), -5);
        var expected = Vector3.Lerp(before, target, EngineHarness.FrameTime * follow.speed);
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-4f);

        l.H.StepUntil(() => l.Player.IsAlive(), 2f);
        l.H.Step();
        Assert.Same(l.Player, follow.player);
        // Zero means that there is no spot to glide to: once the player exists, the camera follows
        // it instead.
        Assert.Equal(Vector3.Zero, follow.animationPos);
        l.H.Advance(3f);
        Assert.True(MathF.Abs(camera.Position.Y - Math.Max(follow.minY, -4f + lift)) < 0.05f);
        Assert.Equal(-5f, camera.Position.Z, 3);

        // Dead: no player and nothing to glide to, so the camera holds still.
        l.Tap(0, -4);
        // The tap sends the player from x -4 towards x 0 along its own row, over the cell marked 0
        // at x -2, where the walk ends in its death.
        l.H.StepUntil(() => !l.Player.IsAlive(), 3f);
        var held = camera.Position;
        l.H.Advance(0.5f);
        Assert.Equal(held, camera.Position);
    }

    [Fact]
    public void The_HUD_controls_sit_on_an_opaque_bar_across_the_top_that_the_camera_keeps_free()
    {
        using var l = new LevelHarness(7, TestMaps.OneKey).Start(waitForPlayer: false);
        float inset = l.Runtime.Rendering.MainCamera!.Object.GetComponent<FollowPlayer>()!.topInset;
        // Canvas y grows upwards from the bottom, so the bar runs from this line to 1920. An inset
        // of 0.1 would put the line at 1728.
        float lineY = 1920f * (1f - inset);
        var bar = l.Run.Object.Find("Bar")!;
        Assert.Equal(new RectF(new Vector2(0, lineY), new Vector2(1080, 1920)), bar.GetComponent<RectLayout>()!.CanvasRect);
        var face = bar.GetComponent<Picture>()!;
        Assert.Equal(1f, face.Color.A);
        Assert.True(face.PointerTarget);

        // Switched on first, so that its box is checked as it is when the boost is shown.
        l.Run.Object.Find("Boost")!.SetActive(true);
        foreach (string name in new[] { "KeyPanel", "LevelCaption", "LevelNumber", "Boost", "Pause" })
        {
            var box = l.Run.Object.Find(name)!.GetComponent<RectLayout>()!.CanvasRect;
            Assert.True(box.Min.Y >= lineY, $"{name} reaches down to {box.Min.Y}, below the bar's edge at {lineY}");
        }
        // Keeps the bar between 96 and about 230 of the 1920 canvas units, whatever its exact
        // height.
        Assert.InRange(inset, 0.05f, 0.12f);
    }

    [Fact]
    public void On_a_tall_level_the_player_stands_in_the_middle_of_what_the_bar_leaves_and_the_top_row_comes_out_below_it()
    {
        // Builds 25 rows, with H in the middle column of the middle row, so the player starts at
        // the origin, away from the camera's limits.
        var rows = new List<string> { "#####D#####" };
        for (int i = 0; i < 23; i++) rows.Add(i == 11 ? "#....H....#" : "#.........#");
        rows.Add("###########");
        using var l = new LevelHarness(7, rows.ToArray()).Start();
        var camera = l.Runtime.Rendering.MainCamera!;
        float free = 1920f * (1f - camera.Object.GetComponent<FollowPlayer>()!.topInset);
        l.H.Advance(4f);
        var player = camera.WorldToScreen(l.Player!.Position);
        // Screen y counts from the bottom, so half the free height is the middle of the area under
        // the bar.
        Assert.Equal(free / 2f, player.Y, 8f);

        // At the top: the door's row shows whole below the bar.
        l.WalkTo(0, 11);
        l.H.Advance(4f);
        // The door's row is centred on y 12, so 12.5 is its upper edge. That edge may lie up to 10
        // pixels below the bar but not more than one above its lower line.
        var door = camera.WorldToScreen(new Vector3(0, 12.5f, 0));
        Assert.InRange(door.Y, free - 10f, free + 1f);
    }

    [Fact]
    public void The_camera_moves_in_depth_too_and_stands_still_while_the_game_is_paused()
    {
        using var l = new LevelHarness(7, TestMaps.OneKey).Start();
        var camera = l.Runtime.Rendering.MainCamera!.Object;
        // Pushed 4 units behind its usual depth of -5. One frame must bring it back by a small
        // share of that, not jump the whole way.
        camera.Position = camera.Position with { Z = -9f };
        l.H.Step();
        Assert.InRange(camera.Position.Z, -8.99f, -8.8f);

        // The glide's share of the way is frame time multiplied by speed, so a time scale of 0
        // makes each step zero.
        l.Runtime.Clock.TimeScale = 0f;
        var paused = camera.Position;
        l.H.Step(10);
        Assert.Equal(paused, camera.Position);
    }

    [Fact]
    public void Before_any_spawn_the_camera_stays_where_it_is()
    {
        using var h = new GameHarness().WithConsent();
        h.Launch();
        var camera = h.Runtime.Rendering.MainCamera!.Object;
        var start = camera.Position;
        // The follower is present but has neither a spawn nor a player, so time alone must not
        // move the camera.
        h.Advance(0.8f);
        Assert.NotNull(camera.GetComponent<FollowPlayer>());
        Assert.Equal(start, camera.Position);
    }

    /// <summary>
    /// Two hundredths of the height are cut to a whole number, not rounded: 1920 gives 38.4 and so
    /// 38, while 1280 gives 25.6 and so 25.
    /// </summary>
    [Theory]
    [InlineData(1920, 38)]
    [InlineData(1280, 25)]
    public void The_frame_time_counter_is_a_red_top_left_line_two_hundredths_of_the_screen_high(int height, int size)
    {
        using var h = new GameHarness(new GameOptions { ShowFps = true }, screenWidth: height / 2, screenHeight: height).WithConsent();
        h.Launch();
        h.Step(30);
        var display = h.FindComponent<FPSDisplay>()!;
        var label = display.Object.GetComponentInChildren<TextLabel>()!;
        var rect = label.Object.GetComponent<RectLayout>()!;

        Assert.Equal(size, label.FontSize);
        Assert.Equal(new Vector2(height / 2, size), rect.Size);
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(BoxAlign.TopLeft, label.Alignment);
        // The line is as wide as the screen, which is half its height, so its centre is at a
        // quarter of the height. At 1920 that is x 480 and y 1920 - 19 = 1901.
        Assert.Equal(new Vector2(height / 4f, height - size / 2f), rect.ScreenCenter);
        // Accepts a comma or a point, because the decimal separator depends on the culture the
        // tests run under.
        Assert.Matches(@"^\d+[.,]\d ms \(\d+ fps\)$", label.Text);
    }

    [Fact]
    public void The_counter_smooths_the_frame_time_and_is_absent_unless_asked_for()
    {
        Assert.Equal("16.7 ms (60 fps)", FPSDisplay.Describe(1f / 60f).Replace(',', '.'));

        using (var l = new LevelHarness(7, TestMaps.OneKey, options: new GameOptions { ShowFps = true }).Start(waitForPlayer: false))
        {
            // Enough frames for the smoothed value to settle at the steady frame time, so the slow
            // frame below starts from a known figure.
            l.H.Step(300);
            var display = l.H.FindComponent<FPSDisplay>()!;
            Assert.Equal(1f / 60f, display.deltaTime, 4);
            // One slow frame moves the smoothed value a tenth of the way.
            l.H.Step(1, 0.1f);
            // From 0.0167 s, a frame of 0.1 s adds a tenth of the difference, 0.0083, which makes
            // 0.025.
            Assert.Equal(1f / 60f + (0.1f - 1f / 60f) * 0.1f, display.deltaTime, 4);
        }
        using (var h = new GameHarness().WithConsent())
        {
            h.Launch();
            h.Step(5);
            Assert.Null(h.FindComponent<FPSDisplay>());
        }
    }
}
