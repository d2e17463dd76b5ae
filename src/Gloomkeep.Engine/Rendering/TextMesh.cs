using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A text drawn in the world (a number rising from a pickup, a sign on a wall), sorted with the sprites by layer,
/// order and depth and lit like them. <see cref="Size"/> is the em size in world units; the object's scale scales
/// it and its rotation turns it. <see cref="Pivot"/> is the point of the text's block (0..1 across, (0.5, 0.5) its
/// centre) that sits on the object's position. Lines break only at line breaks.
/// </summary>
public sealed class TextMesh : Drawable
{
    string text = "";
    Font font = Font.Default;
    float size = 0.5f;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font by name; null stands for <see cref="Font.Default"/>.</summary>
    public Font Font
    {
        get => font;
        set => font = value ?? Font.Default;
    }

    public float Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A text's size is finite and not negative.");
            size = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>How far apart the lines stand, as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    internal override DrawKind Kind => DrawKind.Text;

    /// <summary>
    /// The placement as the host draws it: the position, rotation and pivot, the em size across and up in
    /// <see cref="SpriteDraw.Size"/> (the object's scale applied) and the colour.
    /// </summary>
    internal override bool Describe(out SpriteDraw sprite)
    {
        var obj = Object;
        var scale = obj.LossyScale;
        var position = obj.Position;
        sprite = new SpriteDraw(NoSprite, new Vector2(position.X, position.Y), obj.Rotation,
            new Vector2(size * MathF.Abs(scale.X), size * MathF.Abs(scale.Y)), Pivot, scale.X < 0f, scale.Y < 0f, Color,
            null, SpriteFit.Stretch, Color.Clear, 0f);
        return text.Length > 0 && size > 0f && Color.A > 0f && scale.X != 0f && scale.Y != 0f;
    }

    static readonly Sprite NoSprite = new("");
}
