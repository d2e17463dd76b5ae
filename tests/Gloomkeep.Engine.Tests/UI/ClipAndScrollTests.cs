using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

/// <summary>A page taller than its window: what lies outside the window is neither drawn nor pressed, and it scrolls.</summary>
public sealed class ClipAndScrollTests : IDisposable
{
    // The window: 600 × 400 about the canvas centre (540, 960), so its top edge is at y 1160.
    static readonly Vector2 Center = new(540, 960);

    readonly EngineHarness h = new();
    readonly List<string> pressed = new();
    readonly UiScroll scroll;
    readonly RectLayout page;

    public ClipAndScrollTests()
    {
        var window = Box(Canvas().Object, "Window", Center, new Vector2(600, 400));
        window.Object.AddComponent<Picture>();
        window.Object.AddComponent<UiClip>();
        scroll = window.Object.AddComponent<UiScroll>();
        page = RectLayout.CreateUnder(window.Object, "Page");
        page.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        page.Pivot = new Vector2(0.5f, 1f);
        page.Size = new Vector2(600, 1000);
        page.AnchorShift = Vector2.Zero;
        scroll.Content = page;
        // One button near the page's top (inside the window), one 700 below it (outside until scrolled to).
        Place(Button(page.Object, "First", Vector2.Zero, new Vector2(300, 120), pressed), 100);
        Place(Button(page.Object, "Far", Vector2.Zero, new Vector2(300, 120), pressed), 800);
        h.Step();
    }

    static void Place(UiButton button, float belowTop)
    {
        var rect = button.GetComponent<RectLayout>()!;
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.AnchorShift = new Vector2(0, -belowTop);
    }

    public void Dispose() => h.Dispose();

    Vector2 Window(float belowTop) => new(Center.X, 1160 - belowTop);

    [Fact]
    public void What_lies_outside_the_window_is_neither_drawn_nor_pressed_and_what_is_inside_carries_the_clip()
    {
        var entries = h.Runtime.UI.BuildDrawList().Entries.ToList();
        Assert.DoesNotContain(entries, e => e.Object.Name == "Far");
        var first = Assert.Single(entries, e => e.Object.Name == "First");
        Near(Rect(240, 760, 840, 1160), first.Clip!.Value);
        Near(Rect(240, 760, 840, 1160), entries.Single(e => e.Object.Name == "Window").Clip!.Value);

        // The far button's place, below the window, belongs to nothing.
        var farCentre = page.Object.Find("Far")!.GetComponent<RectLayout>()!.ScreenCenter;
        Assert.Null(h.Runtime.UI.ElementAt(farCentre));
        Assert.Null(h.ClickScreenPoint(farCentre));
        Assert.Equal("First", h.ClickScreenPoint(Window(100))?.Name);
    }

    [Fact]
    public void The_wheel_over_the_window_and_a_drag_on_it_move_the_page_within_its_ends()
    {
        Assert.Equal(600f, scroll.MaxOffset);

        h.MovePointer(Window(200));
        h.Runtime.InputFeed.Scroll(-2f);
        h.Step();
        Assert.Equal(2 * UiScroll.WheelStep, scroll.Offset);

        // Off the window the wheel is someone else's.
        h.MovePointer(new Vector2(100, 100));
        h.Runtime.InputFeed.Scroll(-1f);
        h.Step();
        Assert.Equal(2 * UiScroll.WheelStep, scroll.Offset);

        // A drag up by 300 shows 300 more, and stops at the page's end.
        h.PressPointer(Window(350));
        h.Step();
        h.MovePointer(Window(50));
        h.Step();
        Assert.Equal(2 * UiScroll.WheelStep + 300f, scroll.Offset, 3);
        h.MovePointer(Window(-400));
        h.Step();
        Assert.Equal(600f, scroll.Offset);
        h.ReleasePointer();
        h.Step();
        Assert.False(scroll.IsDragging);

        // At the end the far button shows and takes a press; the top one has gone out of the window.
        Assert.Equal("Far", h.ClickScreenPoint(Window(200))?.Name);
        Assert.Contains(h.Runtime.UI.BuildDrawList().Entries.ToList(), e => e.Object.Name == "Far");
        Assert.DoesNotContain(h.Runtime.UI.BuildDrawList().Entries.ToList(), e => e.Object.Name == "First");

        scroll.ScrollBy(-10000f);
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void While_an_overlay_holds_the_input_the_wheel_moves_nothing()
    {
        h.Runtime.Input.InputOwner = "advert";
        h.MovePointer(Window(200));
        h.Runtime.InputFeed.Scroll(-3f);
        h.Step();
        Assert.Equal(0f, scroll.Offset);
    }
}
