/*
 * Builds small canvases of boxes, pictures and labels, asks the UI for its flat draw list and
 * checks order, opacity and screen geometry. A test arranges its tree through the shared Ui
 * helpers, calls BuildDrawList on the harness runtime and compares the entries it gets back. No
 * frame is stepped here, so the list must reflect the tree as it stands at the moment of the call,
 * and a test that changes something builds a new list to see it. xUnit makes a new instance for
 * each test case, so the harness is not shared and Dispose ends it.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// An empty component that is neither picture nor label, so it can reach the list only through
    /// the IsOtherDrawable predicate.
    /// </summary>
    sealed class Sparkles : Component
    {
    }

    /// <summary>
    /// Gives an entry as name and kind, for example "play:Text", so that order can be compared as
    /// plain strings.
    /// </summary>
    static string Describe(UiDrawEntry e) => $"{e.Object.Name}:{e.Kind}";

    [Fact]
    public void Entries_come_canvas_by_canvas_parents_before_children_earlier_siblings_first()
    {
        var main = Canvas("main");
        var screen = Box(main.Object, "screen", new Vector2(540, 960), new Vector2(1080, 1920));
        screen.Object.AddComponent<Picture>();
        var title = Box(screen.Object, "title", new Vector2(540, 1700), new Vector2(800, 100));
        title.Object.AddComponent<TextLabel>().Text = "Gloomkeep";
        var play = Box(screen.Object, "play", new Vector2(540, 900), new Vector2(300, 120));
        // The label is added before the picture, yet the expected list has play:Picture before
        // play:Text, so the order within one object does not follow the order of adding.
        play.Object.AddComponent<TextLabel>().Text = "Play";
        play.Object.AddComponent<Picture>();
        var hidden = Box(screen.Object, "hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.Object.AddComponent<Picture>();
        // Three boxes must leave no entry, each for its own reason: this one is inactive, "blank"
        // has a label with no text, and "off" has a disabled picture.
        hidden.Object.SetActive(false);
        Box(screen.Object, "blank", Vector2.Zero, new Vector2(10, 10)).Object.AddComponent<TextLabel>();
        var off = Box(screen.Object, "off", Vector2.Zero, new Vector2(10, 10)).Object.AddComponent<Picture>();
        off.Enabled = false;
        var top = Canvas("top");
        Box(top.Object, "fade", new Vector2(540, 960), new Vector2(1080, 1920)).Object.AddComponent<Picture>();

        var list = h.Runtime.UI.BuildDrawList();

        Assert.Equal(new[] { "screen:Picture", "title:Text", "play:Picture", "play:Text", "fade:Picture" }, list.Entries.Select(Describe));
        // First and Count cut the flat list into one slice per canvas: main owns entries 0 to 3,
        // and top starts at 4 with one entry.
        Assert.Equal(new[] { (main, 0, 4), (top, 4, 1) }, list.Canvases.Select(c => (c.Canvas, c.First, c.Count)));
    }

    [Fact]
    public void Other_drawables_on_the_canvas_are_listed_in_drawing_order_and_an_effect_moved_last_draws_on_top()
    {
        var canvas = Canvas();
        var screen = Box(canvas.Object, "MainScreen", new Vector2(540, 960), new Vector2(1080, 1920));
        screen.Object.AddComponent<Picture>();
        var effect = RectLayout.CreateUnder(null, "CoinCollect");
        effect.Object.AddComponent<Sparkles>();
        effect.Object.SetParent(canvas.Object, keepWorldPlacement: true);
        // The effect joined the canvas after the screen, so it is moved to the front here to be
        // listed before MainScreen in the first check.
        effect.Object.SetAsFirstSibling();
        var ui = h.Runtime.UI;

        // Until a predicate is set, the component is left out of the list and no entry of kind
        // Other appears.
        Assert.DoesNotContain(ui.BuildDrawList().Entries, e => e.Kind == UiDrawKind.Other);

        ui.IsOtherDrawable = c => c is Sparkles;
        Assert.Equal(new[] { "CoinCollect:Other", "MainScreen:Picture" }, ui.BuildDrawList().Entries.Select(Describe));

        effect.Object.SetAsLastSibling();
        // With no shift from its anchor the effect sits at the canvas centre, which gives the
        // pivot (540, 960) checked below.
        effect.AnchorShift = Vector2.Zero;
        var entries = ui.BuildDrawList().Entries;
        Assert.Equal(new[] { "MainScreen:Picture", "CoinCollect:Other" }, entries.Select(Describe));
        Near(new Vector2(540, 960), entries[1].ScreenPivot);
        Assert.Same(canvas, UiSystem.CanvasOf(effect.Object));
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_disabled_group_counts_for_nothing()
    {
        var canvas = Canvas();
        var screen = Box(canvas.Object, "screen", new Vector2(540, 960), new Vector2(1080, 1920));
        screen.Object.AddComponent<UiGroup>().Alpha = 0.5f;
        var panel = Box(screen.Object, "panel", new Vector2(540, 960), new Vector2(500, 500));
        var panelGroup = panel.Object.AddComponent<UiGroup>();
        panelGroup.Alpha = 0.4f;
        var icon = Box(panel.Object, "icon", new Vector2(540, 960), new Vector2(50, 50)).Object.AddComponent<Picture>();
        icon.Color = new Color(1, 1, 1, 0.5f);
        var sibling = Box(canvas.Object, "sibling", new Vector2(540, 960), new Vector2(50, 50)).Object.AddComponent<Picture>();

        var entries = h.Runtime.UI.BuildDrawList().Entries;
        var iconEntry = entries.Single(e => e.Component == icon);
        // Alpha is the product of the groups above, 0.5 × 0.4 = 0.2. The picture's own 0.5 enters
        // only the entry's colour, giving 0.1.
        Assert.Equal(0.2f, iconEntry.Alpha, 5);
        Assert.Equal(0.1f, iconEntry.Color.A, 5);
        Assert.Equal(1f, entries.Single(e => e.Component == sibling).Alpha);
        Assert.Equal(0.2f, UiGroup.EffectiveAlpha(icon.Object), 5);

        // With the inner group disabled only the outer 0.5 is left; its Alpha of 0.4 is still set
        // but no longer multiplied in.
        panelGroup.Enabled = false;
        Assert.Equal(0.5f, h.Runtime.UI.BuildDrawList().Entries.Single(e => e.Component == icon).Alpha, 5);
    }

    [Fact]
    public void Entries_carry_screen_geometry_with_scale_and_rotation()
    {
        // Half of 1080 × 1920, so a canvas unit is half a screen pixel and the pivot (200, 400)
        // lands at (100, 200).
        h.Runtime.ScreenWidth = 540;
        h.Runtime.ScreenHeight = 960;
        var canvas = Canvas();
        var badge = Box(canvas.Object, "badge", new Vector2(200, 400), new Vector2(100, 50));
        badge.Object.LocalScale = new Vector3(2, 2, 1);
        badge.Object.LocalRotation = 90;
        var picture = badge.Object.AddComponent<Picture>();
        picture.Sprite = new Sprite("badge", new Vector2(40, 40));
        picture.PreserveAspect = true;

        var entry = h.Runtime.UI.BuildDrawList().Entries.Single();

        Assert.Equal(0.5f, entry.CanvasScale);
        Near(new Vector2(100, 200), entry.ScreenPivot);
        Assert.Equal(90f, entry.Rotation);
        Assert.Equal(new Vector2(2, 2), entry.Scale);
        // LocalRect is in canvas units before scale and rotation. On screen the 50-unit square
        // becomes 50 × 2 × 0.5 = 50 pixels, so ScreenBounds reaches 25 each way from (100, 200).
        Near(Rect(-25, -25, 25, 25), entry.LocalRect); // a square sprite in a 100 × 50 rectangle
        Near(Rect(75, 175, 125, 225), entry.ScreenBounds);
        // The element's own rectangle ignores the sprite's aspect: 100 × 50 stays 100 × 50 pixels
        // after both scales, and the quarter turn makes it 50 wide and 100 high.
        Near(Rect(75, 150, 125, 250), badge.ScreenRect);
    }
}
