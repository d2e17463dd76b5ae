using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A sprite as the host draws it, in world units: the picture's <see cref="Pivot"/> (0..1 across its rectangle,
/// (0.5, 0.5) the centre) sits at <see cref="Position"/>, the rectangle of <see cref="Size"/> turns by
/// <see cref="Rotation"/> degrees counter-clockwise about it. A negative object scale is folded into the flips.
/// An <see cref="OutlineWidth"/> above 0 asks for an outline of that width around the picture's shape.
/// </summary>
public readonly record struct SpriteDraw(
    Sprite Sprite,
    Vector2 Position,
    float Rotation,
    Vector2 Size,
    Vector2 Pivot,
    bool FlipX,
    bool FlipY,
    Color Color,
    string? Shader,
    SpriteFit Fit,
    Color OutlineColor,
    float OutlineWidth)
{
    /// <summary>The rectangle's corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetCorners(out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft)
    {
        float left = -Pivot.X * Size.X, right = (1f - Pivot.X) * Size.X;
        float bottom = -Pivot.Y * Size.Y, top = (1f - Pivot.Y) * Size.Y;
        bottomLeft = Position + SceneObject.Rotate(new Vector2(left, bottom), Rotation);
        bottomRight = Position + SceneObject.Rotate(new Vector2(right, bottom), Rotation);
        topRight = Position + SceneObject.Rotate(new Vector2(right, top), Rotation);
        topLeft = Position + SceneObject.Rotate(new Vector2(left, top), Rotation);
    }

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;
}
