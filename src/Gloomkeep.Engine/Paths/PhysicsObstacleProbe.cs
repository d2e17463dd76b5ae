using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;

namespace Gloomkeep.Engine.Paths;

/// <summary>The grid scan's view of the world: a square is blocked where a solid collider on the layers overlaps it.</summary>
public sealed class PhysicsObstacleProbe(PhysicsSystem physics) : IObstacleProbe
{
    public bool IsBlocked(Vector2 centre, float size, LayerMask layers) =>
        physics.OverlapBox(centre, new Vector2(size), 0f, layers, includeTriggers: false) is not null;
}
