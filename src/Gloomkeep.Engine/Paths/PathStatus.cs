namespace Gloomkeep.Engine.Paths;

/// <summary>How a path search ended.</summary>
public enum PathStatus
{
    /// <summary>The path reaches the walkable node nearest to the target.</summary>
    Complete,

    /// <summary>The target cannot be reached; the path ends at the reachable node nearest to it.</summary>
    Partial,

    /// <summary>No path: the grid has no walkable node, or there is no grid to search.</summary>
    Failed,
}
