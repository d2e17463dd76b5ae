/*
 * Checks how RectLayout turns anchors, pivot, shift and size into a rectangle, seen three ways: in
 * canvas units (CanvasRect), in pixels (ScreenRect) and as the position of its scene object. The
 * tests build small trees under a 1080 × 1920 canvas and compare the results with sums worked by
 * hand. Changes to anchors, offsets, transforms and parents are read back at once, whereas a new
 * screen size is read only after a harness step.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a screen size set on this harness in one
    /// case does not carry over to the next.
    /// </summary>
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The anchors are fractions of the parent's size and the pivot a fraction of the element's
    /// own, while Shift, Extra and Expected are in canvas units.
    /// </summary>
    public sealed record Placement(string Label, Vector2 AnchorLow, Vector2 AnchorHigh, Vector2 Pivot, Vector2 Shift, Vector2 Extra, RectF Expected)
    {
        /// <summary>
        /// Replaces the record's generated listing of all its properties, so that a case shows up
        /// by its short label.
        /// </summary>
        public override string ToString() => Label;
    }

    /// <summary>
    /// The size is the anchor span plus Extra, and the pivot lies at its own fraction of that span
    /// plus Shift. For "stretch with insets" the size is 1080 - 40 by 1920 - 60, or 1040 × 1860,
    /// and the pivot is (540 - 10, 960 - 10); half the size either way gives 10 to 1050 and 20 to
    /// 1880. Where both anchors coincide the span is zero and Extra is the whole size.
    /// </summary>
    public static TheoryData<Placement> Placements => new()
    {
        new("stretch with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, -10), new(-40, -60), Rect(10, 20, 1050, 1880)),
        new("top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100), Rect(860, 1790, 1060, 1890)),
        new("centre, lifted", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 70), new(300, 200), Rect(390, 930, 690, 1130)),
        new("bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(15, 25), new(100, 50), Rect(15, 25, 115, 75)),
        new("top band", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 120), Rect(20, 1790, 1060, 1910)),
        new("centre, pivot top-left", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(0, 0), new(100, 100), Rect(540, 860, 640, 960)),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_shift_and_extra_size_place_the_rectangle_on_canvas_and_screen(Placement p)
    {
        var canvas = Canvas();
        var rect = RectLayout.CreateUnder(canvas.Object, "element");
        rect.SetAnchors(p.AnchorLow, p.AnchorHigh);
        rect.Pivot = p.Pivot;
        rect.ExtraSize = p.Extra;
        rect.AnchorShift = p.Shift;

        Near(p.Expected, rect.CanvasRect);
        // The object's position is the pivot point, not the centre or a corner: for "top-right
        // corner" it is (1060, 1890), the rectangle's own upper right.
        var pivotPoint = p.Expected.PointAt(p.Pivot);
        Near(pivotPoint, new Vector2(rect.Object.Position.X, rect.Object.Position.Y));

        // The corner offsets are the same placement seen from the anchors.
        var anchorLowPoint = canvas.Size * p.AnchorLow;
        var anchorHighPoint = canvas.Size * p.AnchorHigh;
        Near(p.Expected.Min, anchorLowPoint + rect.LowerLeftOffset);
        Near(p.Expected.Max, anchorHighPoint + rect.UpperRightOffset);

        // A half-size view halves the screen rectangle and leaves canvas units alone.
        h.Runtime.ScreenWidth = 540;
        h.Runtime.ScreenHeight = 960;
        // Both screen sides are halved together, so the proportions stay and the canvas keeps its
        // 1080 × 1920 units. Only the scale from units to pixels changes.
        h.Step();
        Assert.Equal(0.5f, canvas.Scale);
        Near(p.Expected, rect.CanvasRect);
        Near(Rect(p.Expected.Min.X / 2, p.Expected.Min.Y / 2, p.Expected.Max.X / 2, p.Expected.Max.Y / 2), rect.ScreenRect);
    }

    [Fact]
    public void Corner_offsets_and_size_can_be_set_and_keep_each_other_consistent()
    {
        var canvas = Canvas();
        var rect = RectLayout.CreateUnder(canvas.Object, "element");
        // These anchors span x 270 to 810 and the full height. The offsets below are added to the
        // span's corners, which gives 270 + 10 = 280 and 810 - 30 = 780 across, and 20 and 1880
        // upwards.
        rect.SetAnchors(new Vector2(0.25f, 0f), new Vector2(0.75f, 1f));
        rect.Pivot = new Vector2(0.2f, 0.8f);

        rect.LowerLeftOffset = new Vector2(10, 20);
        rect.UpperRightOffset = new Vector2(-30, -40);

        Near(Rect(280, 20, 780, 1880), rect.CanvasRect);
        // Setting the upper right corner must leave the lower left one where it was, so the first
        // offset is read back after the second has been set.
        Near(new Vector2(10, 20), rect.LowerLeftOffset);
        Near(new Vector2(-30, -40), rect.UpperRightOffset);
        Near(new Vector2(500, 1860), rect.Size);

        // A new size grows the rectangle about its pivot.
        var pivotBefore = rect.Object.Position;
        rect.Size = new Vector2(100, 100);
        // With the pivot at (0.2, 0.8) a size of 100 puts 20 units to the left of it, 80 to the
        // right, 80 below and 20 above.
        Near(Rect(pivotBefore.X - 20, pivotBefore.Y - 80, pivotBefore.X + 80, pivotBefore.Y + 20), rect.CanvasRect);
        Assert.Equal(pivotBefore, rect.Object.Position);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_at_once_when_it_changes()
    {
        var canvas = Canvas();
        var panel = RectLayout.CreateUnder(canvas.Object, "panel");
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        panel.LowerLeftOffset = new Vector2(100, 100);
        panel.UpperRightOffset = new Vector2(-100, -100);

        var badge = RectLayout.CreateUnder(panel.Object, "badge");
        // Both anchors and the pivot are at (1, 1), so the badge hangs from the panel's top-right
        // corner and moves with it while its size stays 50 × 50.
        badge.SetAnchors(Vector2.One, Vector2.One);
        badge.Pivot = Vector2.One;
        badge.Size = new Vector2(50, 50);

        var fill = RectLayout.CreateUnder(badge.Object, "fill");
        fill.Stretch();
        fill.LowerLeftOffset = new Vector2(5, 5);
        fill.UpperRightOffset = new Vector2(-5, -5);

        Near(Rect(930, 1770, 980, 1820), badge.CanvasRect);
        Near(Rect(935, 1775, 975, 1815), fill.CanvasRect);

        // The panel's corner goes from (980, 1820) to (880, 1620). The badge's pivot is that
        // corner, and the centre of the fill lies 25 units in from it on both axes, at (855,
        // 1595).
        panel.UpperRightOffset = new Vector2(-200, -300);

        // Read through the scene objects: the children were moved when the panel changed, not when next asked.
        Assert.Equal(new Vector3(880, 1620, 0), badge.Object.Position);
        Assert.Equal(new Vector3(855, 1595, 0), fill.Object.Position);
        Near(Rect(835, 1575, 875, 1615), fill.CanvasRect);
    }

    [Fact]
    public void A_rectangle_under_a_plain_object_takes_up_the_parent_s_rectangle_once_it_has_one()
    {
        var canvas = Canvas();
        var holder = new SceneObject("holder", canvas.Object);
        var fill = RectLayout.CreateUnder(holder, "fill");
        fill.Stretch();
        // The holder has no rectangle yet, so there is no span to stretch over and the size comes
        // out as zero.
        Near(Vector2.Zero, fill.Size);

        holder.AddComponent<RectLayout>(); // 100 × 100 by default, not read yet

        // The holder's default rectangle is centred on the canvas at (540, 960), and the stretched
        // child fills it: 50 units either side. Reading the child first shows that it does not
        // depend on an earlier read of the parent.
        Near(Rect(490, 910, 590, 1010), fill.CanvasRect);
    }

    [Fact]
    public void The_world_position_is_the_pivot_in_canvas_units_and_moving_the_object_moves_the_rectangle()
    {
        var canvas = Canvas();
        var rect = RectLayout.CreateUnder(canvas.Object, "label");
        rect.Size = new Vector2(200, 100);
        Assert.Equal(new Vector3(540, 960, 0), rect.Object.Position);

        rect.Object.Position = new Vector3(100, 300, 2);

        // The shift is worked back from the new position: the anchors are at the canvas centre, so
        // 100 - 540 = -440 and 300 - 960 = -660. Depth has no part in the rectangle and is kept in
        // AnchorShift3.
        Near(new Vector2(-440, -660), rect.AnchorShift);
        Near(Rect(0, 250, 200, 350), rect.CanvasRect);
        Assert.Equal(2f, rect.AnchorShift3.Z);

        // Scale and rotation work about the pivot, as the object's drawing does.
        rect.Object.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Near(Rect(50, 275, 150, 325), rect.CanvasRect);
        rect.Object.LocalRotation = 90;
        // CanvasRect is the upright box around the turned element: the 100 × 50 left after scaling
        // becomes 50 wide and 100 high about (100, 300).
        Near(Rect(75, 250, 125, 350), rect.CanvasRect);
    }

    [Fact]
    public void Reparenting_under_the_canvas_keeping_world_placement_keeps_the_object_where_it_was_on_screen()
    {
        var canvas = Canvas();
        var panel = RectLayout.CreateUnder(canvas.Object, "panel");
        panel.Size = new Vector2(400, 400);
        panel.Object.LocalScale = new Vector3(2, 2, 1);
        panel.Object.LocalRotation = 90;
        var item = RectLayout.CreateUnder(panel.Object, "item");
        item.Size = new Vector2(40, 20);
        item.AnchorShift = new Vector2(50, 0);
        var screenBefore = item.ScreenRect;
        var worldBefore = item.Object.Position;
        // The panel doubles the shift of 50 to 100 and its quarter turn points it upwards, so the
        // item's pivot is 100 above the canvas centre.
        Near(new Vector2(540, 1060), new Vector2(worldBefore.X, worldBefore.Y));

        item.Object.SetParent(canvas.Object, keepWorldPlacement: true);

        Near(screenBefore, item.ScreenRect);
        Assert.Equal(worldBefore, item.Object.Position);
        // Under the canvas no parent scales or turns the shift any more, so the same place is now
        // written as (0, 100) instead of (50, 0).
        Near(new Vector2(0, 100), item.AnchorShift);

        // An effect made at a world point outside the canvas lands on that point, and at a zero shift on the centre.
        var effect = RectLayout.CreateUnder(null, "CoinCollect");
        effect.Object.Position = new Vector3(300, 400, 0);
        effect.Object.SetParent(canvas.Object, keepWorldPlacement: true);
        Near(new Vector2(300, 400), effect.CanvasCenter);
        // The shift counts from the anchors, here at the canvas centre, so zero drops the kept
        // world point and puts the effect at (540, 960).
        effect.AnchorShift = Vector2.Zero;
        Near(new Vector2(540, 960), effect.CanvasCenter);
    }

    [Fact]
    public void Reparenting_without_keeping_world_placement_keeps_the_local_position()
    {
        var canvas = Canvas();
        var panel = RectLayout.CreateUnder(canvas.Object, "panel");
        panel.Size = new Vector2(400, 400);
        panel.Object.Position = new Vector3(300, 300, 0);
        var screen = RectLayout.CreateUnder(null, "screen");
        screen.Stretch();

        screen.Object.SetParent(panel.Object, keepWorldPlacement: false);

        // The screen's local position was zero at the root and remains zero, which puts it on the
        // panel's pivot at (300, 300). Its stretched size comes from the new parent, 400 × 400.
        Assert.Equal(new Vector3(300, 300, 0), screen.Object.Position);
        Near(new Vector2(400, 400), screen.Size);
        screen.AnchorShift = new Vector2(0, 50);
        Near(Rect(100, 150, 500, 550), screen.CanvasRect);
    }

    [Fact]
    public void A_screen_built_from_a_template_and_placed_under_the_canvas_lays_out_against_it()
    {
        var canvas = Canvas();
        var template = new Template("MainScreen", root =>
        {
            var rect = root.AddComponent<RectLayout>();
            rect.Stretch();
            var play = RectLayout.CreateUnder(root, "Play");
            play.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            play.Pivot = new Vector2(0.5f, 0f);
            play.Size = new Vector2(300, 120);
            play.AnchorShift = new Vector2(0, 200);
            play.Object.AddComponent<UiButton>();
        });

        var screen = h.Runtime.Instantiate(template);
        screen.LocalPosition = new Vector3(10, 10, 0); // wherever the template left it
        screen.SetParent(canvas.Object, keepWorldPlacement: false);
        // SetParent without world placement keeps the local (10, 10), which would leave the screen
        // off centre by that much. The shift is therefore cleared after the parent is set.
        screen.GetComponent<RectLayout>()!.AnchorShift3 = Vector3.Zero;

        Near(Rect(0, 0, 1080, 1920), screen.GetComponent<RectLayout>()!.CanvasRect);
        Near(Rect(390, 200, 690, 320), screen.Find("Play")!.GetComponent<RectLayout>()!.CanvasRect);
        // The path starts with the instance's name, which is the template's name with "(Clone)"
        // added.
        Assert.NotNull(h.Runtime.UI.Press("MainScreen(Clone)/Play"));
    }

    /// <summary>
    /// MatchWidth takes width / 1080 as the scale and lets the canvas height follow: 1200 / 1080 =
    /// 1.1111 and 1920 / 1.1111 = 1728. FitInside takes the smaller of the width and height ratios,
    /// so 540 × 1200 compares 0.5 with 0.625, uses 0.5 and gets a 1080 × 2400 canvas.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, CanvasScaleMode.MatchWidth, 1f, 1080f, 1920f)]
    [InlineData(540, 960, CanvasScaleMode.MatchWidth, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, CanvasScaleMode.MatchWidth, 1f, 1080f, 2400f)]
    [InlineData(1200, 1920, CanvasScaleMode.MatchWidth, 1.1111112f, 1080f, 1728f)]
    [InlineData(1200, 1920, CanvasScaleMode.FitInside, 1f, 1200f, 1920f)]
    [InlineData(2160, 1920, CanvasScaleMode.FitInside, 1f, 2160f, 1920f)]
    [InlineData(540, 1200, CanvasScaleMode.FitInside, 0.5f, 1080f, 2400f)]
    public void The_canvas_scales_its_reference_size_to_the_view(int width, int height, CanvasScaleMode mode, float scale, float canvasWidth, float canvasHeight)
    {
        var canvas = Canvas();
        canvas.ScaleMode = mode;
        var full = RectLayout.CreateUnder(canvas.Object, "full");
        full.Stretch();

        h.Runtime.ScreenWidth = width;
        h.Runtime.ScreenHeight = height;
        h.Step();

        Assert.Equal(scale, canvas.Scale, 4);
        Near(new Vector2(canvasWidth, canvasHeight), canvas.Size, 0.05f);
        // Whatever the mode, the canvas covers the whole view, so a stretched element must match
        // the screen in pixels.
        Near(Rect(0, 0, width, height), full.ScreenRect, 0.05f);
        Near(new Vector2(canvasWidth / 2, canvasHeight / 2), canvas.WorldToCanvas(full.Object.Position), 0.05f);
    }
}
