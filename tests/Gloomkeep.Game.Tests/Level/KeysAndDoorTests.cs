/*
 * Plays small ASCII maps through LevelHarness to check what keys, the door and the freeze pickup
 * do to a run. A test builds a harness, sets stored preferences before Start where it needs them,
 * then walks or taps in world coordinates and lets game time pass in measured amounts. Results are
 * read from the harness's counters and opened screens, from the world's objects and from static
 * state such as Constants. On the 11 × 9 maps the centre tile is (0, 0), so column c and row r
 * stand at (c - 5, 4 - r).
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class KeysAndDoorTests
{
    // The one-key room with a freeze in its lower left; the door at (0, 4), its inside tile (0, 3).
    static readonly string[] OneKeyAndFreeze = TestMaps.With(TestMaps.OneKey, 2, 6, 'F');

    [Fact]
    public void Each_key_counts_and_the_last_one_hides_the_counter_and_opens_the_door_once()
    {
        using var l = new LevelHarness(7, LevelConstructionTests.ThreeKeys).Start();
        var panel = l.Run.txtScore!.Object.Parent!;
        // Starts with the text before any key is taken, so after n keys the list holds n + 1
        // entries.
        var seen = new List<string?> { l.Score };

        foreach (var (x, y) in new[] { (-2, 2), (-3, -3), (3, -3) })
        {
            l.WalkTo(x, y);
            l.H.Step();
            seen.Add(l.Score);
            // The count is 2, 3 and then 4 as the keys go, so the panel must be active after the
            // first two and hidden after the third.
            Assert.Equal(seen.Count < 4, panel.ActiveSelf);
            Assert.Contains(l.World, o => o.Name == "BombBlast" && o.Position == new Vector3(x, y, -0.1f));
            // The coins the key is worth rise from it as a world text.
            Assert.Contains(l.World, o => o.Name == "CoinsText" && o.GetComponent<TextMesh>()?.Text == "+10"
                && o.Position.X == x && o.Position.Y > y - 0.2f);
        }

        Assert.Equal(new[] { "0/3", "1/3", "2/3", "3/3" }, seen);
        // One report for three keys: the first two must not have raised it.
        Assert.Equal(1, l.AllKeys);
        Assert.DoesNotContain(l.World, o => o.Name.Contains("Key"));

        // A report beyond the total keeps the counter at the total and opens the door again.
        l.Run.UpdateText(true);
        Assert.Equal("3/3", l.Score);
        Assert.Equal(2, l.AllKeys);
    }

    [Fact]
    public void Taking_the_only_key_opens_the_door_in_the_same_frame_picture_green_glow_and_sound()
    {
        using var l = new LevelHarness(7, OneKeyAndFreeze).Start();
        var door = l.World.Single(o => o.Tag == "Door");
        var glow = door.Find("Particle")!.GetComponent<ParticleEffect>()!;
        var doorSound = AudioManager.Instance!.doorOpen;
        Assert.Equal("door_closed", door.GetComponent<SpriteDrawable>()!.Sprite!.Name);

        // The wait ends on the frame in which AllKeys rises and nothing steps the game afterwards,
        // so the picture, glow and sound below must already have changed in that frame.
        l.Tap(3, 0);
        l.H.StepUntil(() => l.AllKeys > 0, 5f);

        Assert.Equal("door_open", door.GetComponent<SpriteDrawable>()!.Sprite!.Name);
        var ramp = glow.LifetimeColor!;
        // The ramp is sampled at the start, middle and end of a particle's life: pure green
        // throughout, with only the alpha moving, from 0.75 up to 1 and back.
        Assert.All(new[] { 0f, 0.5f, 1f }, t => Assert.Equal((0f, 1f, 0f), (ramp.Evaluate(t).R, ramp.Evaluate(t).G, ramp.Evaluate(t).B)));
        Assert.Equal(new[] { 0.75f, 1f, 0.75f }, new[] { 0f, 0.5f, 1f }.Select(t => ramp.Evaluate(t).A));
        Assert.Contains(l.Runtime.Audio.Voices, v => v.Clip == doorSound);
    }

    [Fact]
    public void The_door_does_nothing_before_the_last_key_and_completes_the_level_a_second_after_it_is_touched()
    {
        using var l = new LevelHarness(7, OneKeyAndFreeze);
        // Stored before Start so that the run begins with failed attempts on record; a nonzero
        // count is what makes the reset to 0 at the end visible.
        l.H.Preferences.SetInt("LastLevelRetry", 3);
        l.Start();

        l.WalkTo(0, 3);
        // Longer than the one-second delay of a real win, so a completion begun by the shut door
        // would have shown by now.
        l.H.Advance(1.5f);
        Assert.False(Constants.isLevelCompleted);
        Assert.Equal(0, l.Stopped);

        l.WalkTo(3, 0);
        l.Tap(0, 3);
        // The flag rises on touching the door, while the stop of play and the screen wait for the
        // delay; both must still be absent here.
        l.H.StepUntil(() => Constants.isLevelCompleted, 5f);
        Assert.Equal(0, l.Stopped);
        Assert.Empty(l.Opened);

        // The two advances bracket the second: nothing has happened after 0.95 s, and all of it
        // has after 1.05 s.
        l.H.Advance(0.95f);
        Assert.Equal(0, l.Stopped);
        l.H.Advance(0.1f);
        Assert.Equal(1, l.Stopped);
        Assert.Equal(new[] { "LevelComplete" }, l.Opened);
        Assert.Equal("LevelComplete", l.H.TopScreen);
        Assert.Equal("level_completed", l.H.Analytics.Events.Last().Parameters.Single().Name);
        Assert.Equal("level_7", l.H.Analytics.Events.Last().Parameters.Single().Value);
        Assert.Equal(0, Constants.LastLevelRetry);
        // The default of -1 tells a stored 0 from a missing entry, so this proves the reset was
        // written to the preferences and not only to the static value.
        Assert.Equal(0, l.H.Preferences.GetInt("LastLevelRetry", -1));
        // The player leaves with the end of play.
        l.H.Step();
        Assert.Null(l.World.FirstOrDefault(o => o.Tag == "Player"));
    }

    // The door on each wall of the border; the hero in the middle, its key off the way to the door.
    [Theory]
    [InlineData("top", 0, 4, 0, 3)]
    [InlineData("bottom", 0, -4, 0, -3)]
    [InlineData("left", -5, 0, -4, 0)]
    [InlineData("right", 5, 0, 4, 0)]
    public void A_tap_on_the_door_walks_to_the_tile_inside_it_shut_or_open_and_completes_the_level_once_open(string wall, int doorX, int doorY, int insideX, int insideY)
    {
        var rows = new[]
        {
            "###########",
            "#.........#",
            "#..K......#",
            "#.........#",
            "#....H....#",
            "#.........#",
            "#.........#",
            "#.........#",
            "###########",
        }.Select(r => r.ToCharArray()).ToArray();
        // Turns the world position back into row and column: the left door at (-5, 0) goes to row
        // 4, column 0, and the top one at (0, 4) to row 0, column 5.
        rows[4 - doorY][doorX + 5] = 'D';
        using var l = new LevelHarness(7, rows.Select(r => new string(r)).ToArray()).Start();

        // Shut: the tap walks the player to the door, which does nothing yet.
        l.Tap(doorX, doorY);
        l.H.StepUntil(() => LevelHarness.Flat(l.Player!.Position) == new Vector2(insideX, insideY), 6f, $"the player inside the {wall} door");
        l.H.Advance(0.3f);
        Assert.False(Constants.isLevelCompleted);

        // The key's tile, column 3 of row 2. Fetching it also takes the player off the inside
        // tile, so the second tap has to walk back to the door.
        l.WalkTo(-2, 2);
        l.Tap(doorX, doorY);
        l.H.StepUntil(() => Constants.isLevelCompleted, 6f, "the level to complete");
        l.H.Advance(1.1f);
        Assert.Equal(["LevelComplete"], l.Opened);
    }

    [Fact]
    public void A_zombie_that_reaches_the_player_in_the_second_after_the_door_neither_kills_it_nor_stops_the_win()
    {
        // The zombie starts at (4, -3), column 9 of row 7, away from the walk to the key and the
        // door.
        using var l = new LevelHarness(7, TestMaps.With(TestMaps.OneKey, 9, 7, '1')).Start();
        int died = 0;
        PlayerController.OnPlayerDied += () => died++;
        l.WalkTo(3, 0);
        l.Tap(0, 3);
        l.H.StepUntil(() => Constants.isLevelCompleted, 4f, "the door");

        var zombie = l.Zombies.lstLevelZombies[0];
        // Placed right on the player instead of being left to chase, so the contact surely falls
        // within the second between door and win.
        zombie.Position = l.Player!.Position;
        l.H.Advance(0.3f);

        Assert.Equal(0, died);
        Assert.True(l.Player.IsAlive());
        Assert.DoesNotContain(l.World, o => o.Name == "PlayerDestroy");
        Assert.False(Constants.isGameOver);
        // With the 0.3 s above this makes 1.1 s since the door, just past the delay.
        l.H.Advance(0.8f);
        Assert.Equal(["LevelComplete"], l.Opened);
    }

    [Theory]
    [InlineData(10, true, "GiftScreen")]
    [InlineData(10, false, "LevelComplete")]
    [InlineData(7, true, "LevelComplete")]
    public void Every_fifth_level_with_an_advert_ready_opens_the_gift_first(int level, bool adsFill, string first)
    {
        using var l = new LevelHarness(level, OneKeyAndFreeze, adsFill);
        l.H.Preferences.SetInt("LastLevelRetry", 2);
        l.Start();
        l.WalkTo(3, 0);
        l.Tap(0, 3);
        l.H.StepUntil(() => l.Opened.Count > 0, 6f);

        Assert.Equal(first, l.Opened.Single());
        bool gift = first == "GiftScreen";
        // While the gift is up the level is not yet reported as completed and the two retries stay
        // on record; without a gift both are settled by the time the first screen opens.
        Assert.Equal(!gift, l.H.Analytics.Events.Any(e => e.Parameters.Any(p => p.Name == "level_completed")));
        Assert.Equal(gift ? 2 : 0, Constants.LastLevelRetry);
        if (!gift) return;

        // The gift screen hands back: the level-complete screen follows a second later, without the gift.
        l.Run.CallLevelComplete(true);
        l.H.Advance(1.05f);
        Assert.Equal(new[] { "GiftScreen", "LevelComplete" }, l.Opened);
        Assert.Equal(0, Constants.LastLevelRetry);
        // Play is reported stopped twice on this path, once by the time the gift opens and once
        // more with the level-complete screen.
        Assert.Equal(2, l.Stopped);
    }

    [Fact]
    public void The_freeze_pickup_starts_a_five_second_countdown_shown_on_the_HUD()
    {
        using var l = new LevelHarness(7, OneKeyAndFreeze).Start();
        var powers = new List<(Powers, bool, double)>();
        // Keeps the clock time of each report, so the length of the freeze is measured from the
        // pickup itself and not from the end of the walk.
        GamePlayManager.OnPowerStarted += (power, on) => powers.Add((power, on, l.Runtime.Clock.Time));

        l.WalkTo(-3, -2);
        Assert.Single(l.World, o => o.Name == "FreezeCollect");
        Assert.DoesNotContain(l.World, o => o.Name == LevelTemplates.FreezeName);
        var (power, started, at) = Assert.Single(powers);
        Assert.Equal((Powers.Freeze, true), (power, started));

        // The seconds left, in tenths as a player reads them.
        l.H.Advance(1.8f - (float)(l.Runtime.Clock.Time - at));
        Assert.Equal("3.2", l.Run.txtPower!.Text);
        // Reaches 5.1 s, just past the end, where the text must be empty and not a zero.
        l.H.Advance(3.3f);
        Assert.Equal("", l.Run.txtPower.Text);
        Assert.Equal((Powers.Freeze, false), (powers[1].Item1, powers[1].Item2));
        // The range leaves room for the end falling on a frame a little off the exact five
        // seconds.
        Assert.InRange(powers[1].Item3 - at, 4.98, 5.04);
    }

    [Fact]
    public void A_freeze_taken_during_another_starts_the_count_again_and_the_zombies_wake_once_at_its_end_and_other_powers_do_nothing()
    {
        using var l = new LevelHarness(7, TestMaps.With(TestMaps.OneKey, 9, 1, '1')).Start();
        Assert.NotEmpty(l.Zombies.lstLevelZombies);
        var ends = new List<double>();
        int starts = 0;
        GamePlayManager.OnPowerStarted += (_, on) =>
        {
            if (on) starts++;
            else ends.Add(l.Runtime.Clock.Time);
        };

        // A power other than the freeze must neither raise the event nor put a count on the HUD.
        l.Run.StartPower(Powers.Invisible);
        l.H.Step();
        Assert.Equal(0, starts);
        Assert.Equal("", l.Run.txtPower!.Text);

        l.Run.StartPower(Powers.Freeze);
        double first = l.Runtime.Clock.Time;
        l.H.Advance(2f);
        l.Run.StartPower(Powers.Freeze);
        // 5.5 s after the first freeze but 3.5 s after the second, hence 1.5 s left and no end
        // reported.
        l.H.Advance(3.5f);
        Assert.Empty(ends); // the first count would have ended by now
        Assert.Equal("1.5", l.Run.txtPower.Text);
        Assert.All(l.Zombies.lstLevelZombies, z => Assert.False(z.GetComponent<Engine.Paths.PathAgent>()!.CanMove));
        l.H.Advance(2f);
        Assert.Equal(2, starts);
        var end = Assert.Single(ends);
        // The second freeze began at 2 s and lasts 5, so the single end comes 7 s after the first
        // start.
        Assert.InRange(end - first, 6.95, 7.05);
        Assert.Equal("", l.Run.txtPower.Text);
        Assert.All(l.Zombies.lstLevelZombies, z => Assert.True(z.GetComponent<Engine.Paths.PathAgent>()!.CanMove));
    }

    [Fact]
    public void A_zombie_walking_over_a_key_or_a_freeze_pickup_leaves_them()
    {
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#.........#",
            "#.........#",
            "#.........#",
            "#....H....#",
            "#.........#",
            "#.F.0..K..#",
            "#.........#",
            "###########",
        }).Start();
        var zombie = l.Zombies.lstLevelZombies.Single();
        // Sets the zombie on the key at (2, -2) and then on the freeze at (-3, -2), with a moment
        // after each for a pickup to react.
        zombie.Position = new Vector3(2, -2, 0);
        l.H.Advance(0.1f);
        zombie.Position = new Vector3(-3, -2, 0);
        l.H.Advance(0.1f);

        Assert.Equal("0/1", l.Score);
        Assert.Single(l.World, o => o.Name.Contains("Key"));
        // A pickup that had been taken could still be listed among the children until it is
        // removed, so objects marked for destruction do not count.
        Assert.Single(l.Run.gameplayRoot!.Find("7")!.Children, o => o.Name == LevelTemplates.FreezeName && !o.IsMarkedForDestruction);
    }

    [Fact]
    public void The_freeze_pickup_spins_on_physics_time_and_the_key_shines_with_its_own_shader()
    {
        using var l = new LevelHarness(7, OneKeyAndFreeze).Start(waitForPlayer: false);
        var freeze = l.Run.gameplayRoot!.Find("7/" + LevelTemplates.FreezeName)!;
        float before = freeze.LocalRotation;
        l.H.Advance(1f);
        // 60 degrees a second, give or take the one fixed step (1.2 degrees) the frames' phase may hold back.
        float turned = freeze.LocalRotation - before;
        Assert.InRange(turned, 58.7f, 61.3f);

        // With the time scale at zero the frames go on but the rotation must not change at all,
        // which ties the spin to game time.
        l.Runtime.Clock.TimeScale = 0f;
        l.H.Advance(0.5f);
        Assert.Equal(before + turned, freeze.LocalRotation);

        var key = l.World.Single(o => o.Name.Contains("Key"));
        Assert.Equal("glow", key.GetComponent<SpriteDrawable>()!.Shader);
    }
}
