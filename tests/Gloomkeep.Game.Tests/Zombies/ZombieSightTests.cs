using Gloomkeep.Engine.Rendering;
using Gloomkeep.Game.Tests.Level;

namespace Gloomkeep.Game.Tests.Zombies;

/// <summary>
/// The zombies' senses, watched in the second between the player's arrival and the zombies taking it up: the zombie
/// still faces up (its start) and stands where the map put it.
/// </summary>
public sealed class ZombieSightTests
{
    static string[] Map(params string[] middle) =>
        new[] { "#####D#####", "#........K#" }.Concat(middle).Concat(new[] { "#.........#", "###########" }).ToArray();

    public static TheoryData<string, string[], bool> Sightings() => new()
    {
        // A Shambler (sight 4, 60 degree cone) at (0, -1).
        { "straight ahead", Map("#.........#", "#....H....#", "#.........#", "#....0....#", "#.........#"), true },
        { "near the cone's edge", Map("#.........#", "#.....H...#", "#.........#", "#....0....#", "#.........#"), true },
        { "behind a wall", Map("#.........#", "#....H....#", "#....#....#", "#....0....#", "#.........#"), false },
        { "beside the cone", Map("#.........#", "#......H..#", "#.........#", "#....0....#", "#.........#"), false },
        { "behind its back", Map("#.........#", "#.........#", "#....0....#", "#.........#", "#....H....#"), false },
        { "out of reach", Map("#....H....#", "#.........#", "#.........#", "#.........#", "#.........#", "#....0....#", "#.........#"), false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_sight_zombie_notices_the_player_in_its_cone_with_a_clear_line_only(string where, string[] map, bool seen)
    {
        using var l = new LevelHarness(7, map).Start();
        var zombie = l.Zombies.lstLevelZombies.Single();
        var mind = zombie.GetComponent<EnemyAI>()!;
        var alerts = new List<(string, Vector3)>();
        ZombieController.OnPlayerDetectedNearby += (name, pos) => alerts.Add((name, pos));

        l.H.Advance(0.45f);

        Assert.True(seen == (mind.currentState == ZombieState.Chasing), where);
        Assert.Equal(seen, mind.didFindPlayer);
        Assert.Equal(seen ? mind.warningColor : ZombieKinds.All[0].LightColor, mind.lights2D!.Color);
        if (seen) Assert.Equal(("Zombie_1", l.Player!.Position), alerts[0]);
        else Assert.Empty(alerts);
    }

    // The Shambler shut in a cell of walls at (-2, 0), the player two tiles above it: it can neither walk nor see out.
    internal static readonly string[] Pocket =
    {
        "#####D#####",
        "#.........#",
        "#..H......#",
        "#.###.....#",
        "#.#0#.....#",
        "#.###.....#",
        "#.........#",
        "#......K..#",
        "###########",
    };

    /// <summary>The same cell, with the player out of the zombie's sight and reach.</summary>
    internal static string[] PocketAway(char kind = '0')
    {
        var map = (string[])Pocket.Clone();
        map[2] = "#.......H.#";
        map[4] = "#.#" + kind + "#.....#";
        return map;
    }

    [Theory]
    [InlineData(true, ZombieState.Wandering)]
    [InlineData(false, ZombieState.Idle)]
    public void A_blocked_sighting_ends_a_chase_but_means_nothing_to_a_zombie_that_is_not_chasing(bool chasing, ZombieState after)
    {
        using var l = new LevelHarness(7, Pocket).Start();
        var mind = l.Zombies.lstLevelZombies.Single().GetComponent<EnemyAI>()!;
        if (chasing) mind.ChangeState(ZombieState.Chasing);
        float speed = mind.ai!.MaxSpeed;

        l.H.Advance(0.25f);

        Assert.Equal(after, mind.currentState);
        Assert.Equal(speed, mind.ai.MaxSpeed);
        Assert.Equal(chasing ? mind.lightColor : ZombieKinds.All[0].LightColor, mind.lights2D!.Color);
        // Wandering still follows the player until the calm-down.
        Assert.Equal(chasing, mind.didFindPlayer);
    }

    [Fact]
    public void A_chase_runs_at_the_chasing_speed_and_the_calm_down_leaves_the_zombie_alert_and_its_light_alarmed()
    {
        using var l = new LevelHarness(7, PocketAway()).Start();
        var mind = l.Zombies.lstLevelZombies.Single().GetComponent<EnemyAI>()!;
        var animator = mind.zombieAnimator!;
        float d = mind.defaultSpeed;
        l.H.Advance(1.2f);
        Assert.Same(l.Player, mind.playerTransform);
        Assert.Equal(ZombieKinds.All[0].Speed, d);

        mind.ChangeState(ZombieState.Chasing);
        Assert.Equal(d + 2 * 0.75f, mind.ai!.MaxSpeed, 4);
        Assert.Equal((d + 1.5f) / d * 0.75f, animator.Speed, 4);
        Assert.Equal(mind.warningColor, mind.lights2D!.Color);
        Assert.True(animator.GetFlag(Player.WalkingFlag));

        // A second sighting two seconds in puts the calm-down off until three seconds after it.
        l.H.Advance(2f);
        mind.ChangeState(ZombieState.Chasing);
        double last = l.Runtime.Clock.Time;
        l.H.StepUntil(() => mind.currentState != ZombieState.Chasing, 4f);
        Assert.InRange(l.Runtime.Clock.Time - last, 2.99, 3.02);

        // Seen in the frame of the calm-down, before the zombie sets off again.
        Assert.Equal(ZombieState.Idle, mind.currentState);
        Assert.False(mind.didFindPlayer);
        Assert.False(mind.isFindingPath);
        Assert.Equal(d + 0.75f, mind.ai.MaxSpeed, 4);
        Assert.Equal((d + 0.75f) / d * 0.75f, animator.Speed, 4);
        Assert.Equal(l.Player!.Position, mind.target);
        Assert.Equal(mind.warningColor, mind.lights2D.Color);
    }

    [Fact]
    public void A_radius_zombie_feels_the_player_inside_its_circle_and_its_ring_shows_it()
    {
        using var l = new LevelHarness(44, PocketAway('4')).Start();
        var zombie = l.Zombies.lstLevelZombies.Single();
        var mind = zombie.GetComponent<EnemyAI>()!;
        var ring = zombie.Find("Radius")!.GetComponent<SpriteDrawable>()!;
        l.H.Step();
        Assert.False(mind.shouldCheckSight);
        Assert.Same(ring, mind.radiusSprite);
        Assert.Equal(mind.lightColor, ring.Color);

        // Two tiles above the zombie the player's body reaches into its 1.6 circle, walls between or not.
        var alerts = new List<string>();
        ZombieController.OnPlayerDetectedNearby += (name, _) => alerts.Add(name);
        l.WalkTo(-2, 2);
        Assert.Equal(new[] { "Zombie_1" }, alerts);
        Assert.Equal(ZombieState.Chasing, mind.currentState);
        Assert.Equal(mind.warningColor, ring.Color);

        l.WalkTo(3, 2);
        Assert.Equal(mind.lightColor, ring.Color);
    }
}
