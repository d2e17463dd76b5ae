using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// A vertical scroll view. Its object's rectangle is the window; <see cref="Content"/>, a child rectangle taller
/// than the window and hung from its top, slides up and down behind it. What lies outside the window is neither
/// drawn (the draw list clips it) nor hit by the pointer. The player scrolls by dragging anywhere in the window
/// (a drag that starts on a button takes the press away from it), by the mouse wheel over it, and by moving the
/// keyboard or pad focus onto a button in it, which scrolls that button into view; such a button can take the
/// focus while scrolled out of sight, as long as the window itself could be clicked.
/// </summary>
public sealed class UiScrollView : UiElement
{
    RectLayout? content;

    /// <summary>The sliding child, anchored and pivoted at the window's top; its height is how far there is to scroll.</summary>
    public RectLayout? Content
    {
        get => content.IsAlive() ? content : null;
        set
        {
            content = value;
            if (value is null) return;
            value.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            value.Pivot = new Vector2(0.5f, 1f);
            ScrollTo(Offset);
        }
    }

    /// <summary>The content's height in canvas units (it spans the window's width); the offset stays within the new range.</summary>
    public float ContentHeight
    {
        get => Content?.Size.Y ?? 0f;
        set
        {
            if (Content is not { } c) return;
            c.ExtraSize = new Vector2(0f, MathF.Max(0f, value));
            ScrollTo(Offset);
        }
    }

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Room kept between a button scrolled into view and the window's edge, in canvas units.</summary>
    public float RevealMargin { get; set; } = 24f;

    /// <summary>How far the content is scrolled down from its top, in canvas units, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset => Content is { } c ? c.AnchorShift.Y : 0f;

    public float MaxOffset => Content is { } c ? MathF.Max(0f, c.Size.Y - Rect.Size.Y) : 0f;

    /// <summary>Raised when the offset changes, with the new offset.</summary>
    public event Action<float>? Scrolled;

    public void ScrollTo(float offset)
    {
        if (Content is not { } c) return;
        float clamped = Math.Clamp(float.IsFinite(offset) ? offset : 0f, 0f, MaxOffset);
        var shift = c.AnchorShift;
        if (shift.Y == clamped && shift.X == 0f) return;
        c.AnchorShift = new Vector2(0f, clamped);
        Scrolled?.Invoke(clamped);
    }

    public void ScrollBy(float delta) => ScrollTo(Offset + delta);

    /// <summary>Scrolls the least that brings the rectangle (a descendant of the content) whole into the window, with the margin where there is room.</summary>
    public void Reveal(RectLayout target)
    {
        if (Content is null || !target.IsAlive()) return;
        var window = Rect.CanvasRect;
        var rect = target.CanvasRect;
        float margin = MathF.Max(0f, MathF.Min(RevealMargin, (window.Height - rect.Height) / 2f));
        // Content moves up as the offset grows: a target below the window needs a larger offset.
        if (rect.Min.Y < window.Min.Y + margin) ScrollBy(window.Min.Y + margin - rect.Min.Y);
        else if (rect.Max.Y > window.Max.Y - margin) ScrollBy(-(rect.Max.Y - (window.Max.Y - margin)));
    }

    /// <summary>The window on the screen, in screen pixels.</summary>
    public RectF ScreenWindow => Rect.ScreenRect;

    /// <summary>The scroll view nearest above the object (not the object's own), or null when it lies in none.</summary>
    public static UiScrollView? Around(SceneObject obj)
    {
        for (var node = obj.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true } view) return view;
            if (node.GetComponent<UiCanvas>() is not null) return null;
        }
        return null;
    }

    protected override void OnEnable() => Runtime.UI.Focus.Changed += OnFocusChanged;

    protected override void OnDisable() => Runtime.UI.Focus.Changed -= OnFocusChanged;

    // The keys and the pad see what they move to; a press with the pointer, which also moves the focus, must not
    // scroll the button away from under the finger.
    void OnFocusChanged(UiButton? button)
    {
        if (button is null || !Runtime.UI.Focus.Visible || Around(button.Object) != this) return;
        Reveal(button.Rect);
    }
}
