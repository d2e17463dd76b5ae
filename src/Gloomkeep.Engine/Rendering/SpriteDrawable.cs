using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// Draws a picture in the world at its object's placement: <see cref="Size"/> world units (times the object's
/// scale) with <see cref="Pivot"/> on the object's position, tinted by <see cref="Color"/>. An animator on the
/// object swaps <see cref="Sprite"/> frame by frame; a <see cref="SpriteOutline"/> on the object draws around it.
/// </summary>
public sealed class SpriteDrawable : Drawable
{
    Vector2 size = Vector2.One;
    Vector2 pivot = new(0.5f, 0.5f);

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The drawn size in world units before the object's scale; one tile by default.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0f || value.Y < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite's size is finite and not negative.");
            size = value;
        }
    }

    /// <summary>The point of the picture that sits on the object's position, 0..1 across it; the centre by default.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A pivot is finite.");
            pivot = value;
        }
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The shader or material the host draws this sprite with; null for its plain sprite shader.</summary>
    public string? Shader { get; set; }

    public SpriteFit Fit { get; set; }

    internal override DrawKind Kind => DrawKind.Sprite;

    /// <summary>What the host draws for this sprite now.</summary>
    public SpriteDraw Describe()
    {
        Describe(out var draw);
        return draw;
    }

    internal override bool Describe(out SpriteDraw sprite)
    {
        var obj = Object;
        var scale = obj.LossyScale;
        var outline = obj.GetComponent<SpriteOutline>();
        bool outlined = outline is { IsActiveAndEnabled: true };
        var position = obj.Position;
        sprite = new SpriteDraw(
            Sprite ?? EmptySprite,
            new Vector2(position.X, position.Y),
            obj.Rotation,
            new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)),
            // A mirrored object mirrors the picture about its own position, pivot included.
            new Vector2(scale.X < 0f ? 1f - pivot.X : pivot.X, scale.Y < 0f ? 1f - pivot.Y : pivot.Y),
            FlipX ^ (scale.X < 0f),
            FlipY ^ (scale.Y < 0f),
            Color,
            Shader,
            Fit,
            outlined ? outline!.Color : Color.Clear,
            outlined ? outline!.Width : 0f);
        return Sprite is not null;
    }

    static readonly Sprite EmptySprite = new("");
}
