/*
 * Checks that a path grid scan reads the physics scene, blocking only tiles covered by a solid
 * collider on one of the grid's layers. Three boxes stand on tile centres, and one of them meets
 * both conditions.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Paths;

public sealed class PhysicsScanTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_grid_scan_sees_solid_colliders_on_its_layers_only()
    {
        Layers.Define(8, "Obstacles");
        SceneObject Box(string name, Vector3 at, int layer, bool trigger)
        {
            var obj = new SceneObject(name) { Position = at, Layer = layer };
            obj.AddComponent<BoxCollider>().IsTrigger = trigger;
            return obj;
        }
        Box("wall", new Vector3(1, 0, 0), 8, trigger: false);
        Box("key", new Vector3(-1, 0, 0), 8, trigger: true);
        Box("floor", new Vector3(0, 1, 0), Layers.Default, trigger: false);

        // The 3 by 3 grid is centred on the origin, so position (x, y) is tile (x + 1, y + 1): the
        // key is at (0, 1) and the floor at (1, 2).
        var grid = h.Runtime.Paths.AddGrid(3, 3, 1f, Vector3.Zero, LayerMask.FromNames("Obstacles"));
        h.Runtime.Paths.Scan();

        Assert.False(grid.IsWalkable(2, 1)); // the wall at (1, 0)
        Assert.True(grid.IsWalkable(0, 1));  // a trigger does not block
        Assert.True(grid.IsWalkable(1, 2));  // another layer does not block
        Assert.True(grid.IsWalkable(1, 1));  // touching the wall's edge is not covering
    }
}
