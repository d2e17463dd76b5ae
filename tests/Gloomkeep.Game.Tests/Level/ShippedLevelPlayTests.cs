using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game.Tests.Level;

public sealed class ShippedLevelPlayTests
{
    [Fact]
    public void Every_shipped_level_builds_with_its_map_s_pieces_and_the_player_arrives_on_a_walkable_tile()
    {
        using var l = new LevelHarness(1).Start();
        for (int level = 1; level <= Constants.TotalLevels; level++)
        {
            var map = LevelTemplates.Load(l.Runtime.Resources, level);
            // Must be set before the HUD opens, since opening it builds the current level.
            Constants.CurrentLevel = level;
            // Through the main menu, as a player goes from one level to the next.
            StackManager.Instance.SpawanUIScreen("MainScreen", true, true, true);
            l.H.Step();
            StackManager.Instance.SpawanUIScreen("GameplayHUD", true, true, true);
            l.H.Advance(1.1f, frameTime: 0.05f);

            string where = $"level {level}";
            Assert.True(l.Run.TotalKeys == map.MarkersOf(MarkerKind.Key).Count(), where);
            Assert.True(l.Zombies.lstLevelZombies.Count == map.MarkersOf(MarkerKind.Zombie).Count(), where);
            var door = l.World.Single(o => o.Tag == "Door");
            Assert.True(GamePlayManager.DoorRotation(door.Position, Constants.LevelWidth, Constants.LevelHeight) is not null, where);
            var grid = l.Runtime.Paths.Grid;
            // The player's own position is looked up in the path grid, so a start inside a wall or
            // off the grid fails.
            Assert.True(l.Player.IsAlive() && grid.TryGetNode(l.Player.Position, out int node) && grid.IsWalkable(node), where);
        }
        Assert.Empty(l.H.Errors);
    }
}
