/*
 * Plays a small level drawing in the running game, on levels 1 and 2, and checks the tutorial's
 * hint and its tap rules. A test starts a LevelHarness on a drawing, sends taps or raw pointer
 * presses, and steps the game until a score or flag shows the result. It then reads scene objects:
 * Hints finds the live "help" objects, and a hint's parent is the target it points at. Positions
 * are world units with the hero's start at (0, 0) in the Tutorial drawing. Stepping must come
 * between an input and its check, because the game reacts only while frames run.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class TutorialTests
{
    // Keys at (-3, 2) and (2, -1); the door at (0, 4).
    static readonly string[] Tutorial =
    {
        "#####D#####",
        "#.........#",
        "#.K.......#",
        "#.........#",
        "#....H....#",
        "#......K..#",
        "#.........#",
        "#.........#",
        "###########",
    };

    /// <summary>
    /// Help objects that are already marked for destruction are left out, so a hint on its way out
    /// does not count beside its successor.
    /// </summary>
    static IEnumerable<SceneObject> Hints(LevelHarness l) =>
        l.Run.gameplayRoot!.SelfAndDescendants().Where(o => o.Name == "help" && !o.IsMarkedForDestruction && !o.IsDestroyed);

    [Fact]
    public void The_hint_goes_to_the_nearest_target_and_moves_on_with_each_key_the_door_included()
    {
        using var l = new LevelHarness(1, Tutorial).Start();
        var hint = Assert.Single(Hints(l));
        // From the hero at (0, 0) the keys are 2.2 and 3.6 away and the door 4, so the key at (2,
        // -1) wins.
        Assert.Equal(new Vector3(2, -1, -0.1f), hint.Parent!.Position);
        Assert.Equal((0f, 0f), (hint.LocalPosition.X, hint.LocalPosition.Z));
        // The hint is moving up and down by now, so only the ends of its travel can be asserted
        // here.
        Assert.InRange(hint.LocalPosition.Y, -1f, -0.35f);

        // From the near key the door (5.4 away) is nearer than the other key (5.8): the hint goes there.
        l.Tap(2, -1);
        l.H.StepUntil(() => l.Score == "1/2", 5f);
        // The score only tells that the key was counted; one more frame runs before the hint is
        // looked up.
        l.H.Step();
        Assert.Equal("Door", Assert.Single(Hints(l)).Parent!.Tag);

        // With the last key taken nothing is left to point at; the door keeps its hint.
        l.Tap(-3, 2);
        l.H.StepUntil(() => l.Score == "2/2", 6f);
        l.H.Step();
        Assert.Equal("Door", Assert.Single(Hints(l)).Parent!.Tag);
        Assert.Empty(l.Run.lstHelpObjects);
    }

    [Fact]
    public void A_key_taken_while_another_carries_the_hint_is_no_target_and_the_next_hint_goes_to_the_door()
    {
        using var l = new LevelHarness(1, Tutorial).Start();
        // This key keeps its hint throughout, because the test takes the far key first.
        var near = Assert.Single(Hints(l)).Parent!;

        l.Tap(-3, 2);
        l.H.StepUntil(() => l.Score == "1/2", 5f);
        l.H.Step();

        var carriers = Hints(l).Select(h => h.Parent!).ToList();
        Assert.Equal(2, carriers.Count);
        Assert.Contains(near, carriers);
        Assert.Contains(carriers, c => c.Tag == "Door");
    }

    [Fact]
    public void The_hint_rises_taps_and_sinks_in_a_three_second_cycle()
    {
        using var l = new LevelHarness(1, Tutorial).Start(waitForPlayer: false);
        // Waiting for the hint itself, not for the player, ties the one-second samples below to
        // the start of its cycle.
        l.H.StepUntil(() => Hints(l).Any(), 3f);
        var hint = Hints(l).Single();
        var tap = hint.Find("TouchParticle")!.GetComponent<ParticleEffect>()!;
        Assert.False(tap.IsPlaying);

        var heights = new List<float>();
        for (int second = 0; second < 6; second++)
        {
            l.H.Advance(1f);
            heights.Add(hint.LocalPosition.Y);
            if (second == 0) Assert.True(tap.IsPlaying);
        }
        // Samples three apart must agree: the top after 1 and 4 seconds, the bottom after 2, 3, 5
        // and 6.
        Assert.All(heights.Zip(new[] { -0.35f, -1f, -1f, -0.35f, -1f, -1f }), pair => Assert.Equal(pair.Second, pair.First, 0.02f));
    }

    [Fact]
    public void In_the_tutorial_only_taps_on_a_key_or_the_door_move_the_player_once_its_path_is_ready()
    {
        using var l = new LevelHarness(1, Tutorial).Start();
        var agent = l.Player!.GetComponent<PathAgent>()!;

        l.Tap(-2, 0); // plain floor
        l.H.Step(30);
        Assert.Equal(Vector3.Zero, l.Player.Position);

        l.H.PressPointer(ScreenOf(l, 2.2f, -0.9f)); // on the key, off its centre
        // Press and release are stepped separately, to show that the agent may not move until a
        // frame after the release.
        l.H.Step();
        Assert.False(agent.CanMove);
        l.H.ReleasePointer();
        l.H.Step();
        Assert.True(agent.CanMove);
        l.H.StepUntil(() => l.Score == "1/1" || l.Score == "1/2", 4f);

        // The door is found by its own tile, which in the tutorial is exactly 1 × 1 at its centre.
        var door = l.World.Single(o => o.Tag == "Door").GetComponent<BoxCollider>()!;
        Assert.Equal((Vector2.One, Vector2.Zero), (door.Size, door.Offset));
        // The door's tile spans 3.5 to 4.5 upwards, so this tap lands just inside its corner; the
        // path must still end on the tile below, (0, 3).
        l.Tap(0.45f, 4.45f);
        l.H.Step(5);
        Assert.True(agent.HasPath);
        Assert.True(Vector2.Distance(new Vector2(0, 3), LevelHarness.Flat(agent.Destination)) < 1e-3f);
    }

    [Fact]
    public void Other_levels_have_no_hint_and_keep_the_door_s_own_collider()
    {
        // The drawing is the tutorial's own, so the level number alone makes the difference.
        using var l = new LevelHarness(2, Tutorial).Start();
        l.H.Advance(1f);
        Assert.Empty(Hints(l));
        Assert.Empty(l.Run.lstHelpObjects);
        Assert.Equal(new Vector2(1f, 1.5f), l.World.Single(o => o.Tag == "Door").GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void The_tutorial_s_door_completes_the_level_from_the_tile_inside_it()
    {
        using var l = new LevelHarness(1, TestMaps.KeyBelowDoor).Start();
        l.Tap(0, 2);
        l.H.StepUntil(() => l.AllKeys == 1, 4f);
        l.Tap(0, 4);
        l.H.StepUntil(() => Constants.isLevelCompleted, 4f, "the door");
    }

    /// <summary>
    /// PressPointer takes screen coordinates, so the world point on the plane z = 0 goes through
    /// the main camera first.
    /// </summary>
    static Vector2 ScreenOf(LevelHarness l, float x, float y)
    {
        var screen = l.Runtime.Rendering.MainCamera!.WorldToScreen(new Vector3(x, y, 0));
        return new Vector2(screen.X, screen.Y);
    }
}
