using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Paths;

/// <summary>
/// What a grid asks when it scans: is this patch of the world blocked? The physics connects its box-overlap
/// query here; tests use a set of blocked cells.
/// </summary>
public interface IObstacleProbe
{
    /// <summary>
    /// True when a solid (non-trigger) collider on one of <paramref name="layers"/> overlaps the axis-aligned
    /// square of side <paramref name="size"/> centred on <paramref name="centre"/>. The grid asks with a square a
    /// little smaller than its node, so an obstacle that only touches a node's edge does not block it.
    /// </summary>
    bool IsBlocked(Vector2 centre, float size, LayerMask layers);
}
