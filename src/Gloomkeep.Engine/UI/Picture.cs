using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// A sprite (or, without one, a plain rectangle) drawn over the object's rectangle in a colour. With
/// <see cref="PreserveAspect"/> the sprite keeps its native proportions, centred in the rectangle. A picture
/// that is a <see cref="PointerTarget"/> catches the pointer: taps on it never reach what lies below.
/// </summary>
public sealed class Picture : UiElement
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool PreserveAspect { get; set; }

    public bool PointerTarget { get; set; } = true;

    /// <summary>The button that tints this picture when it is another object's button (see <see cref="UiButton.Target"/>).</summary>
    internal UiButton? TintedBy { get; set; }

    /// <summary>The part of the rectangle the sprite covers, in the rectangle's own space.</summary>
    public RectF DrawRect
    {
        get
        {
            var rect = Rect.LocalRect;
            if (!PreserveAspect || Sprite?.NativeSize is not { X: > 0f, Y: > 0f } native || rect.Width <= 0f || rect.Height <= 0f) return rect;
            float spriteAspect = native.X / native.Y;
            var size = rect.Width / rect.Height > spriteAspect
                ? new Vector2(rect.Height * spriteAspect, rect.Height)
                : new Vector2(rect.Width, rect.Width / spriteAspect);
            var min = rect.Center - size * 0.5f;
            return new RectF(min, min + size);
        }
    }

    /// <summary>Gives the rectangle the sprite's native size, when the sprite has one.</summary>
    public void SetNativeSize()
    {
        if (Sprite?.NativeSize is { } native) Rect.Size = native;
    }
}
