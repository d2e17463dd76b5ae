using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Engine.Tests.Paths;

/// <summary>
/// Solid boxes on layers, answering overlap questions like a physics box query that counts boxes which merely
/// touch: the grid has to ask with a square smaller than its node for a wall tile not to close its neighbours.
/// </summary>
public sealed class BoxProbe : IObstacleProbe
{
    readonly List<(Vector2 Centre, Vector2 Size, int Layer)> boxes = new();

    public void Add(Vector2 centre, Vector2 size, int layer) => boxes.Add((centre, size, layer));

    public bool IsBlocked(Vector2 centre, float size, LayerMask layers)
    {
        foreach (var (boxCentre, boxSize, layer) in boxes)
        {
            if (!layers.Contains(layer)) continue;
            if (MathF.Abs(boxCentre.X - centre.X) <= (boxSize.X + size) * 0.5f
                && MathF.Abs(boxCentre.Y - centre.Y) <= (boxSize.Y + size) * 0.5f) return true;
        }
        return false;
    }
}
