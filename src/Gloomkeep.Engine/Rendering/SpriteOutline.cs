using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>An outline the host draws around the shape of the sprite on the same object.</summary>
public sealed class SpriteOutline : Component
{
    float width = 0.05f;

    public Color Color { get; set; } = Color.Black;

    /// <summary>The outline's thickness in world units.</summary>
    public float Width
    {
        get => width;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "An outline's width is finite and not negative.");
            width = value;
        }
    }
}
