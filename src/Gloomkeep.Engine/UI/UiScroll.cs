using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// A window onto a taller page that moves up and down: <see cref="Content"/> hangs from the top of this object's
/// rectangle and rises by <see cref="Offset"/> canvas units, never past its end. The mouse wheel over the window
/// and a drag that starts on it move it; code moves it with <see cref="ScrollBy"/> (the keys, say). Put a
/// <see cref="UiClip"/> on the same object so the page shows only inside the window, and give the window a picture
/// that catches the pointer so a drag on an empty part of the page starts too.
/// </summary>
public sealed class UiScroll : UiElement
{
    /// <summary>Canvas units one wheel notch moves the page.</summary>
    public const float WheelStep = 120f;

    /// <summary>The page: anchored at this rectangle's top, its height the whole page's.</summary>
    public RectLayout? Content { get; set; }

    /// <summary>How far the page has risen, from 0 (its top showing) to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    /// <summary>How far the page can rise: what it holds beyond the window's height.</summary>
    public float MaxOffset => Content.IsAlive() ? MathF.Max(0f, Content.Size.Y - Rect.Size.Y) : 0f;

    /// <summary>True while a drag that began on the window moves the page.</summary>
    public bool IsDragging { get; private set; }

    float dragFromY;

    /// <summary>Moves the page by <paramref name="canvasUnits"/> (positive shows what lies further down).</summary>
    public void ScrollBy(float canvasUnits) => ScrollTo(Offset + canvasUnits);

    public void ScrollTo(float offset)
    {
        Offset = float.IsFinite(offset) ? Math.Clamp(offset, 0f, MaxOffset) : 0f;
        Place();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        bool over = IsUnderPointer(input.PointerPosition);
        if (input.ScrollWheel != 0f && over) ScrollBy(-input.ScrollWheel * WheelStep);

        float scale = Rect.Canvas?.Scale is { } s && s > 0f ? s : 1f;
        if (input.PointerWentDown && over)
        {
            IsDragging = true;
            dragFromY = input.PointerPosition.Y;
        }
        else if (IsDragging && input.PointerHeld)
        {
            // The page follows the finger: dragging up shows what lies below.
            ScrollBy((input.PointerPosition.Y - dragFromY) / scale);
            dragFromY = input.PointerPosition.Y;
        }
        else IsDragging = false;

        // The page may have grown or shrunk (its text laid out again): keep the offset inside it.
        if (Offset > MaxOffset) ScrollTo(Offset);
    }

    bool IsUnderPointer(Vector2 screenPoint)
    {
        if (!Rect.ContainsScreenPoint(screenPoint)) return false;
        // Something drawn over the window (a dialog) has the pointer, not the page.
        for (var node = Runtime.UI.ElementAt(screenPoint)?.Object; node is not null; node = node.Parent)
            if (node == Object) return true;
        return false;
    }

    void Place()
    {
        if (!Content.IsAlive()) return;
        Content.AnchorShift = Content.AnchorShift with { Y = Offset };
    }
}
