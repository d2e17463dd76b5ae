using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// A window onto a taller page that moves up and down: <see cref="Content"/> hangs from the top of this object's
/// rectangle and rises by <see cref="Offset"/> canvas units, never past its end. The mouse wheel over the window
/// and a drag that starts on it move it; code moves it with <see cref="ScrollBy"/> (the keys, say). Put a
/// <see cref="UiClip"/> on the same object so the page shows only inside the window, and give the window a picture
/// that catches the pointer so a drag on an empty part of the page starts too.
/// <para>
/// A drag moves the page once it has gone <see cref="DragThreshold"/> from where it started, and then takes the
/// press from a button it started on, so a page of buttons (the level select) scrolls under the finger without
/// pressing one. For the keyboard and the pad, a button on the page scrolled out of the window can still take the
/// focus (<see cref="UiFocus.CanReach"/>) and is scrolled into view when the keys move the focus onto it.
/// </para>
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

    /// <summary>Canvas units a press on the window moves before it becomes a drag of the page.</summary>
    public const float DragThreshold = 24f;

    /// <summary>Room kept between a button scrolled into view and the window's edge, in canvas units, where the page has it.</summary>
    public const float RevealMargin = 24f;

    /// <summary>True while a drag that began on the window moves the page.</summary>
    public bool IsDragging { get; private set; }

    bool pressed;
    float pressY;
    float pressOffset;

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
            pressed = true;
            IsDragging = false;
            pressY = input.PointerPosition.Y;
            pressOffset = Offset;
        }
        else if (pressed && input.PointerHeld)
        {
            // The page follows the finger: dragging up shows what lies below.
            float moved = (input.PointerPosition.Y - pressY) / scale;
            if (!IsDragging && MathF.Abs(moved) >= DragThreshold)
            {
                IsDragging = true;
                Runtime.UI.CancelPress();
            }
            if (IsDragging) ScrollTo(pressOffset + moved);
        }
        else
        {
            pressed = false;
            IsDragging = false;
        }

        // The page may have grown or shrunk (its text laid out again): keep the offset inside it.
        if (Offset > MaxOffset) ScrollTo(Offset);
    }

    /// <summary>Scrolls the least that brings the rectangle (on the page) whole into the window, with the margin where the page has room.</summary>
    public void Reveal(RectLayout target)
    {
        if (!Content.IsAlive() || !target.IsAlive()) return;
        var window = Rect.CanvasRect;
        var rect = target.CanvasRect;
        float margin = MathF.Max(0f, MathF.Min(RevealMargin, (window.Height - rect.Height) / 2f));
        // The page rises as the offset grows: a target below the window needs a larger offset.
        if (rect.Min.Y < window.Min.Y + margin) ScrollBy(window.Min.Y + margin - rect.Min.Y);
        else if (rect.Max.Y > window.Max.Y - margin) ScrollBy(-(rect.Max.Y - (window.Max.Y - margin)));
    }

    /// <summary>The scroll window nearest above the object (not the object's own), or null when it lies on no page.</summary>
    public static UiScroll? Around(SceneObject obj)
    {
        for (var node = obj.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<UiScroll>() is { IsActiveAndEnabled: true } scroll) return scroll;
            if (node.GetComponent<UiCanvas>() is not null) return null;
        }
        return null;
    }

    /// <summary>True when a click at the screen point would land in this window (on it or on its page), not on something over it.</summary>
    public bool Takes(Vector2 screenPoint) => IsUnderPointer(screenPoint);

    protected override void OnEnable() => Runtime.UI.Focus.Changed += OnFocusChanged;

    protected override void OnDisable()
    {
        Runtime.UI.Focus.Changed -= OnFocusChanged;
        pressed = false;
        IsDragging = false;
    }

    // The keys and the pad see what they move to; a pointer press, which also moves the focus, must not scroll the
    // button away from under the finger.
    void OnFocusChanged(UiButton? button)
    {
        if (button is null || !Runtime.UI.Focus.Visible || Around(button.Object) != this) return;
        Reveal(button.Rect);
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
