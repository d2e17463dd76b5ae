/*
 * Checks how the player starts, how taps and touches steer it and what its path line shows on the
 * way. The tests play on Room through LevelHarness, which turns world positions into clicks; Touch
 * and ScreenOf serve the cases that need a touch or a press held apart from its release. The
 * effects are read from the player's own components: PathAgent for the destination and speed,
 * LineStrip for the drawn path, FrameAnimator for the walk. Whatever a player takes up as it
 * starts must be set before LevelHarness.Start.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game.Tests.Level;

public sealed class PlayerTests
{
    /// <summary>
    /// Cell (5, 4), the hero's, is the world's origin, so x = column - 5 and y = 4 - row. That puts
    /// the pillar at (-1, 1) and the key at (3, -2). There are no zombies, so nothing cuts a walk
    /// short.
    /// </summary>
    static readonly string[] Room =
    {
        "#####D#####",
        "#.........#",
        "#.........#",
        "#...#.....#",
        "#....H....#",
        "#.........#",
        "#.......K.#",
        "#.........#",
        "###########",
    };

    [Fact]
    public void A_tap_on_the_ground_sends_the_player_along_a_path_drawn_until_it_arrives()
    {
        using var l = new LevelHarness(7, Room).Start();
        var player = l.Player!;
        var line = player.GetComponent<LineStrip>()!;
        var animator = player.GetComponent<FrameAnimator>()!;
        Assert.Equal(Vector3.Zero, player.Position);
        Assert.False(animator.GetFlag(Player.WalkingFlag));
        Assert.Equal(0, line.PointCount);

        l.Tap(-3, 3);
        l.H.Step(10);
        Assert.True(animator.GetFlag(Player.WalkingFlag));
        Assert.Equal("Walk", animator.CurrentStateName);
        // The line runs from the player to the end of the path, around the pillar.
        Assert.True(line.PointCount >= 3);
        Assert.Equal(LevelHarness.Flat(player.Position), LevelHarness.Flat(line.GetPoint(0)));
        Assert.True(Vector2.Distance(new Vector2(-3, 3), LevelHarness.Flat(line.GetPoint(line.PointCount - 1))) < 1e-3f);

        // The end of a path counts only when no search is pending, or the agent might be judged
        // before its new path has come in. The extra frame after it lets the flag and the line
        // follow.
        l.H.StepUntil(() => player.GetComponent<PathAgent>()!.ReachedEndOfPath && !player.GetComponent<PathAgent>()!.IsSearchPending, 5f);
        l.H.Step();
        Assert.False(animator.GetFlag(Player.WalkingFlag));
        Assert.Equal(0, line.PointCount);
        Assert.True(Vector2.Distance(new Vector2(-3, 3), LevelHarness.Flat(player.Position)) < 0.25f);
    }

    [Fact]
    public void A_new_tap_during_a_walk_replaces_the_destination_and_clears_the_old_line_at_once()
    {
        using var l = new LevelHarness(7, Room).Start();
        l.Tap(-3, 3);
        l.H.Step(20);
        var line = l.Player!.GetComponent<LineStrip>()!;
        Assert.True(line.PointCount > 0);

        // Press and release are kept apart so that the checks see the state exactly one frame
        // after the press. WalkTo then taps the same spot again and waits for the arrival.
        l.H.PressPointer(ScreenOf(l, 3, -2));
        l.H.Step();
        // The frame of the tap: the old path is dropped, the new one is on its way.
        Assert.Equal(0, line.PointCount);
        Assert.False(l.Player.GetComponent<PathAgent>()!.HasPath);
        l.H.ReleasePointer();
        l.WalkTo(3, -2);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("interface")]
    [InlineData("interface, by touch")]
    public void A_tap_on_a_wall_or_on_the_interface_leaves_the_walk_as_it_was(string where)
    {
        using var l = new LevelHarness(7, Room).Start();
        var agent = l.Player!.GetComponent<PathAgent>()!;
        l.Tap(-3, 3);
        l.H.Step(5);
        var destination = agent.Destination;

        // (-1, 1) is the pillar, the one wall tile inside the room.
        if (where == "wall") l.Tap(-1, 1);
        else
        {
            // The key counter lies over the play area's background: without the interface test the tap would walk there.
            var panel = l.Runtime.UI.ScreenPointOf("GameplayHUD/KeyPanel");
            var world = l.Runtime.Rendering.MainCamera!.ScreenToWorld(panel);
            Assert.Equal("Background", l.Runtime.Physics.OverlapPoint(world, l.Player.GetComponent<Player>()!.BackgroundMask, includeTriggers: false)?.Name);
            if (where.EndsWith("touch")) Touch(l, panel);
            else l.H.Click(panel);
        }

        // An ignored tap must leave the destination exactly as it was, not merely let the player
        // arrive there in the end.
        Assert.Equal(destination, agent.Destination);
        l.WalkTo(-3, 3);
    }

    [Fact]
    public void A_touch_beginning_on_the_ground_sends_the_player_there()
    {
        using var l = new LevelHarness(7, Room).Start();
        Touch(l, ScreenOf(l, 3, -2));
        l.H.StepUntil(() => Vector2.Distance(LevelHarness.Flat(l.Player!.Position), new Vector2(3, -2)) < 0.05f, 4f);
    }

    /// <summary>
    /// Feeds a single touch in its Began phase and steps one frame. No later phase follows, so the
    /// beginning alone has to do the work.
    /// </summary>
    static void Touch(LevelHarness l, Vector2 screenPoint)
    {
        l.Runtime.InputFeed.SetTouches(new[] { new Touch(3, screenPoint, TouchPhase.Began) });
        l.H.Step();
    }

    [Fact]
    public void A_boost_speeds_up_only_the_first_player_that_starts_after_it()
    {
        using var l = new LevelHarness(7, Room);
        // Set between building the harness and Start, because the player takes the boost when it
        // starts and puts the value back to 0, which leaves nothing for the next one.
        Constants.ExtraSpeed = 0.3f;
        l.Start();

        var agent = l.Player!.GetComponent<PathAgent>()!;
        Assert.Equal(PowersManager.Instance!.GetPlayerSpeed() + 0.3f, agent.MaxSpeed, 4);
        Assert.Equal(0f, Constants.ExtraSpeed);
    }

    [Fact]
    public void The_player_s_body_touches_nothing_during_its_first_tenth_of_a_second()
    {
        // The usual wait ends only when the collider is on, which would skip the very moment under
        // test.
        using var l = new LevelHarness(7, Room).Start(waitForPlayer: false);
        l.H.StepUntil(() => l.Player.IsAlive(), 3f);
        var body = l.Player!.GetComponent<CircleCollider>()!;
        Assert.False(body.Enabled);
        // 0.08 s is still inside the tenth of a second; another 0.04 s makes 0.12 s and is past
        // it.
        l.H.Advance(0.08f);
        Assert.False(body.Enabled);
        l.H.Advance(0.04f);
        Assert.True(body.Enabled);
    }

    [Theory]
    [InlineData(1, "player_1")]
    [InlineData(2, "player_2")]
    public void The_selected_character_is_the_one_that_walks_in(int character, string sprite)
    {
        using var l = new LevelHarness(7, Room);
        l.H.Preferences.SetInt("SelectedPlayer", character);
        l.Start();

        Assert.Equal("Player-" + character, l.Player!.Name);
        Assert.Equal(sprite, l.Player.GetComponent<SpriteDrawable>()!.Sprite!.Name);
        Assert.Equal("Player", l.Player.Tag);
        Assert.False(l.Player.Find(PlayerRescue.ObjectName)!.ActiveSelf);
        // With no boost set, the speed is the plain one from PowersManager.
        Assert.Equal(PowersManager.Instance!.GetPlayerSpeed(), l.Player.GetComponent<PathAgent>()!.MaxSpeed);
    }

    /// <summary>
    /// The conversion LevelHarness.Tap makes, but without the click. It needs the main camera, so
    /// the level must have been started.
    /// </summary>
    static Vector2 ScreenOf(LevelHarness l, float x, float y)
    {
        var screen = l.Runtime.Rendering.MainCamera!.WorldToScreen(new Vector3(x, y, 0));
        return new Vector2(screen.X, screen.Y);
    }
}
