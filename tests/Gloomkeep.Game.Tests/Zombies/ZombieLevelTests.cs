/*
 * Plays small levels drawn as text to their end, one lost to a zombie and one won past it, and
 * checks the template of each zombie kind against its row in ZombieKinds. The level tests start a
 * LevelHarness from a map, let game time run or walk the hero, then read the static Constants and
 * the harness's record of opened screens. The template test needs no level: it instantiates the
 * template by id in a bare GameHarness.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Game.Tests.Level;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Zombies;

public sealed class ZombieLevelTests
{
    [Fact]
    public void A_zombie_that_sees_the_player_hunts_it_down_and_the_level_is_lost()
    {
        // The zombie stands three tiles straight below the hero with open floor between, so it has
        // a clear line from the start.
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#........K#",
            "#.........#",
            "#....H....#",
            "#.........#",
            "#.........#",
            "#....0....#",
            "#.........#",
            "###########",
        }, adsFill: false).Start();
        var mind = l.Zombies.lstLevelZombies.Single().GetComponent<EnemyAI>()!;

        // The hero is given no order to move, so the zombie must cover the distance itself; six
        // seconds is only the limit for the wait.
        l.H.StepUntil(() => Constants.isGameOver, 6f, "the zombie's catch");
        Assert.Equal(ZombieState.Chasing, mind.currentState);
        Assert.Equal(1, l.Stopped);
        l.H.Advance(1.05f);
        Assert.Equal(new[] { "MainScreen" }, l.Opened);
        Assert.Equal(1, Constants.LastLevelRetry);
    }

    [Fact]
    public void The_player_takes_the_key_and_leaves_while_a_zombie_prowls_its_own_room()
    {
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#.........#",
            "#.K.......#",
            "#.........#",
            "#....H....#",
            "###########",
            "#.0.......#",
            "#.........#",
            "###########",
        }, adsFill: false).Start();
        var zombie = l.Zombies.lstLevelZombies.Single();
        var start = zombie.Position;

        // Tiles count from the map's centre, with y upwards: the key is at (-3, 2), and (0, 3) is
        // the tile below the door at (0, 4).
        l.WalkTo(-3, 2);
        l.WalkTo(0, 3);
        l.H.StepUntil(() => l.Opened.Count > 0, 3f);

        Assert.Equal(new[] { "LevelComplete" }, l.Opened);
        Assert.False(Constants.isGameOver);
        // Without this check a zombie that never moved would pass as well.
        Assert.NotEqual(start, zombie.Position);
    }

    public static TheoryData<int> Kinds() => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_s_template_carries_its_table_values_light_and_deadly_body(int id)
    {
        using var h = new GameHarness();
        var kind = ZombieKinds.All[id];
        var zombie = h.Runtime.Instantiate(TemplateCatalog.ZombiePath(id));
        var mind = zombie.GetComponent<EnemyAI>()!;
        var light = zombie.Find("Light")!.GetComponent<ConeLight>()!;
        var body = zombie.GetComponent<CircleCollider>()!;

        Assert.Equal(("Enemy", GameLayers.Enemy), (zombie.Tag, Layers.LayerToName(zombie.Layer)));
        Assert.True(body.IsTrigger);
        Assert.Equal(kind.Sprite, zombie.GetComponent<SpriteDrawable>()!.Sprite!.Name);
        Assert.Equal(kind.Speed, zombie.GetComponent<Gloomkeep.Engine.Paths.PathAgent>()!.MaxSpeed);
        Assert.Equal((kind.ChecksSight, kind.LightColor, kind.WarningColor), (mind.shouldCheckSight, mind.lightColor, mind.warningColor));
        var radius = zombie.Find("Radius");
        // A kind senses either by a cone of sight, and then has no Radius child, or by a circle
        // around it, and then its light shines all round.
        if (kind.ChecksSight)
        {
            Assert.Equal((kind.SightDistance, kind.SightAngle), (mind.viewRadius, mind.viewAngle));
            Assert.Equal((kind.SightDistance, kind.SightAngle), (light.Radius, light.OuterAngle));
            Assert.Null(radius);
        }
        else
        {
            Assert.Equal(360f, light.OuterAngle);
            var sense = radius!.GetComponent<CircleCollider>()!;
            Assert.Equal((true, kind.SenseRadius), (sense.IsTrigger, sense.Radius));
            Assert.NotEqual("Enemy", radius.Tag); // only the body kills
            // The ring is sized by diameter: a sense radius of 1.6 needs a sprite 3.2 wide.
            Assert.Equal(new Vector2(kind.SenseRadius * 2), radius.GetComponent<SpriteDrawable>()!.Size);
        }
    }
}
