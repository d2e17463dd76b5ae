using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Physics;

/// <summary>
/// Trigger physics: the colliders that take part, point, circle, box and ray queries over them
/// (PhysicsSystem_Queries.cs), and trigger contacts after each fixed step (PhysicsSystem_Contacts.cs).
/// There are no bodies, forces or collision responses. Objects are moved by setting their placement,
/// so shapes are re-read from the objects whenever any placement has changed since they were last read.
/// </summary>
public sealed partial class PhysicsSystem : IFrameSystem
{
    public const float DefaultCellSize = 2f;

    readonly Runtime runtime;
    readonly List<Collider> participants = new();
    readonly SpatialGrid grid;
    int nextId = 1;
    long nextEnableOrder = 1;
    int queryStamp;
    long placementsReadAt = -1;

    public PhysicsSystem(Runtime runtime, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        grid = new SpatialGrid(cellSize);
    }

    /// <summary>Side of the broad phase's square cells in world units.</summary>
    public float CellSize => grid.CellSize;

    /// <summary>How many colliders take part right now.</summary>
    public int ColliderCount => participants.Count;

    // ----- colliders joining and leaving -----

    internal void Add(Collider collider)
    {
        if (collider.System == this) return;
        if (collider.Id == 0) collider.Id = nextId++;
        collider.EnableOrder = nextEnableOrder++;
        collider.System = this;
        collider.ParticipantIndex = participants.Count;
        participants.Add(collider);
        collider.UpdatePlacement(force: true);
        grid.Insert(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.System != this) return;
        int index = collider.ParticipantIndex;
        int last = participants.Count - 1;
        if (index != last)
        {
            var moved = participants[last];
            participants[index] = moved;
            moved.ParticipantIndex = index;
        }
        participants.RemoveAt(last);
        collider.ParticipantIndex = -1;
        collider.System = null;
        grid.Remove(collider);
    }

    /// <summary>A collider's own size or offset changed.</summary>
    internal void Refresh(Collider collider)
    {
        collider.UpdatePlacement(force: true);
        grid.Move(collider);
    }

    /// <summary>Re-reads every collider's placement when some object has moved since the last read.</summary>
    void ReadPlacements()
    {
        long version = runtime.PlacementVersion;
        if (version == placementsReadAt) return;
        foreach (var collider in participants)
            if (collider.UpdatePlacement(force: false)) grid.Move(collider);
        placementsReadAt = version;
    }

    int NextStamp()
    {
        queryStamp++;
        if (queryStamp == 0) queryStamp = 1;
        return queryStamp;
    }

    void IFrameSystem.ComponentDestroyed(Component component)
    {
        if (component is not Collider collider) return;
        Remove(collider);
        if (collider.ContactCount > 0) ForgetContacts(collider);
    }
}
