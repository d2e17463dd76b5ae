using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Paths;

/// <summary>
/// A rectangle of square nodes in the plane of the screen, <see cref="Width"/> across (x) and
/// <see cref="Depth"/> up (y), centred on <see cref="Centre"/>. Node (x, y) has the index y × Width + x;
/// node (0, 0) is the bottom-left one. A node is walkable until a scan finds an obstacle over it.
/// </summary>
public sealed class GridGraph
{
    bool[] walkable = [];

    public GridGraph(int width, int depth, float nodeSize, Vector3 centre, LayerMask obstacleLayers)
    {
        Centre = centre;
        ObstacleLayers = obstacleLayers;
        SetSize(width, depth, nodeSize);
    }

    public int Width { get; private set; }
    public int Depth { get; private set; }

    /// <summary>Side of one node in world units.</summary>
    public float NodeSize { get; private set; }

    /// <summary>World position of the middle of the grid; node positions take their z from it.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>Layers whose solid colliders make a node unwalkable.</summary>
    public LayerMask ObstacleLayers { get; set; }

    /// <summary>
    /// Side of the square a scan probes, as a fraction of the node size. Below 1 so that a wall tile
    /// that merely touches a node's edge does not close that node.
    /// </summary>
    public float ScanSizeFactor { get; set; } = 0.9f;

    public int NodeCount => Width * Depth;

    /// <summary>Changes on every resize and scan, so that paths planned on an older state can be told apart.</summary>
    public int Version { get; private set; }

    internal bool[] Walkable => walkable;

    /// <summary>Resizes the grid; every node is walkable again until the next scan.</summary>
    public void SetSize(int width, int depth, float nodeSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        if (!float.IsFinite(nodeSize) || nodeSize <= 0f)
            throw new ArgumentOutOfRangeException(nameof(nodeSize), nodeSize, "The node size must be a positive number.");
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        if (walkable.Length != width * depth) walkable = new bool[width * depth];
        Array.Fill(walkable, true);
        Version++;
    }

    /// <summary>Asks the probe about every node; a node is walkable exactly when the probe finds it free.</summary>
    public void Scan(IObstacleProbe probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        float size = NodeSize * ScanSizeFactor;
        for (int i = 0; i < walkable.Length; i++)
        {
            var p = NodePosition(i);
            walkable[i] = !probe.IsBlocked(new Vector2(p.X, p.Y), size, ObstacleLayers);
        }
        Version++;
    }

    public bool IsWalkable(int index) => walkable[index];

    public bool IsWalkable(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Depth && walkable[y * Width + x];

    public int IndexOf(int x, int y) => y * Width + x;

    public (int X, int Y) CoordinatesOf(int index) => (index % Width, index / Width);

    /// <summary>World position of a node's centre.</summary>
    public Vector3 NodePosition(int index)
    {
        if ((uint)index >= (uint)walkable.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The grid has {walkable.Length} nodes.");
        return NodePosition(index % Width, index / Width);
    }

    public Vector3 NodePosition(int x, int y) =>
        new(OriginX + x * NodeSize, OriginY + y * NodeSize, Centre.Z);

    /// <summary>The node whose square holds the world point; false outside the grid.</summary>
    public bool TryGetNode(Vector3 point, out int index)
    {
        var (gx, gy) = GridCoordinates(point);
        int x = (int)MathF.Floor(gx + 0.5f), y = (int)MathF.Floor(gy + 0.5f);
        bool inside = x >= 0 && x < Width && y >= 0 && y < Depth;
        index = inside ? y * Width + x : -1;
        return inside;
    }

    public bool Contains(Vector3 point) => TryGetNode(point, out _);

    /// <summary>
    /// The walkable node whose centre is nearest to the point (inside the grid or not); false when no node is
    /// walkable. Of equally near nodes the first one met, ring by ring around the point's node, wins.
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 point, out int index)
    {
        var (gx, gy) = GridCoordinates(point);
        int cx = Math.Clamp((int)MathF.Floor(gx + 0.5f), 0, Width - 1);
        int cy = Math.Clamp((int)MathF.Floor(gy + 0.5f), 0, Depth - 1);
        // Every node on ring k lies at least k - slack from the point (in node units).
        float slack = MathF.Max(MathF.Abs(gx - cx), MathF.Abs(gy - cy));
        int maxRing = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cy, Depth - 1 - cy));
        index = -1;
        float best = float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float bound = ring - slack;
            if (bound > 0f && bound * bound > best) break;
            int x0 = cx - ring, x1 = cx + ring, y0 = cy - ring, y1 = cy + ring;
            for (int y = Math.Max(y0, 0); y <= Math.Min(y1, Depth - 1); y++)
            {
                bool edgeRow = y == y0 || y == y1;
                // Inner rows of a ring hold only its two side nodes.
                int step = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += step)
                {
                    if (x < 0 || x >= Width || !walkable[y * Width + x]) continue;
                    float dx = gx - x, dy = gy - y, d = dx * dx + dy * dy;
                    if (d < best)
                    {
                        best = d;
                        index = y * Width + x;
                    }
                }
            }
        }
        return index >= 0;
    }

    float OriginX => Centre.X - (Width - 1) * 0.5f * NodeSize;
    float OriginY => Centre.Y - (Depth - 1) * 0.5f * NodeSize;

    /// <summary>A world point in node units: node (x, y) sits at exactly (x, y).</summary>
    internal (float X, float Y) GridCoordinates(Vector3 point) =>
        ((point.X - OriginX) / NodeSize, (point.Y - OriginY) / NodeSize);

    internal (float X, float Y) GridCoordinates(Vector2 point) =>
        ((point.X - OriginX) / NodeSize, (point.Y - OriginY) / NodeSize);

    internal Vector2 WorldPoint(float gx, float gy) => new(OriginX + gx * NodeSize, OriginY + gy * NodeSize);
}
