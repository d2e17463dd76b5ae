using Gloomkeep.Engine.Physics;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Colliders, queries and trigger contacts.</summary>
    public PhysicsSystem Physics { get; }

    /// <summary>
    /// Counts changes to any object's placement or parent. Physics re-reads its shapes only when this moved
    /// on since the last read, so a query right after a level is moved into place sees the moved walls.
    /// </summary>
    internal long PlacementVersion { get; private set; }

    internal void NotePlacementChange() => PlacementVersion++;
}
