/*
 * Checks where a column layout puts its rows, as canvas rectangles worked out by hand with y
 * growing upwards. The constructor builds a panel with three rows; a test changes the layout or
 * the rows, lets a frame pass with Step or calls Rebuild, and compares the results through Near.
 * Layout happens at the end of a frame, so rectangles read before either call would be out of
 * date.
 */
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

// The panel is 400 × 1000 at the canvas centre: its upper-left corner is at (340, 1460) and, inside the
// padding (left 10, right 20, top 30, bottom 40), the room is 370 × 930.
public sealed class ColumnLayoutTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly ColumnLayout layout;
    readonly RectLayout[] rows;

    public ColumnLayoutTests()
    {
        var canvas = Canvas();
        var panel = RectLayout.CreateUnder(canvas.Object, "goals");
        panel.Size = new Vector2(400, 1000);
        // Must exist before the rows are made, since Row places them under this layout's object.
        layout = panel.Object.AddComponent<ColumnLayout>();
        layout.Padding = new Padding(10, 20, 30, 40);
        layout.Spacing = 5;
        // Heights 50, 60 and 70 with two gaps of 5 make a block 190 high. Rows added later by a
        // test are not in this array.
        rows = new[] { Row("a", 100, 50), Row("b", 200, 60), Row("c", 150, 70) };
    }

    public void Dispose() => h.Dispose();

    RectLayout Row(string name, float width, float height)
    {
        var row = RectLayout.CreateUnder(layout.Object, name);
        row.Size = new Vector2(width, height);
        row.Pivot = new Vector2(0.3f, 0.6f); // placement must not depend on the pivot
        return row;
    }

    void AssertRows(params RectF[] expected)
    {
        Assert.Equal(expected.Length, rows.Length);
        for (int i = 0; i < rows.Length; i++) Near(expected[i], rows[i].CanvasRect);
    }

    [Fact]
    public void Rows_stack_down_from_the_top_inside_the_padding_with_spacing_between_them()
    {
        h.Step();
        // From the top edge at 1430, "a" takes 50 and ends at 1380; after a gap of 5, "b" runs
        // from 1375 to 1315 and "c" from 1310 to 1240.
        AssertRows(Rect(350, 1380, 450, 1430), Rect(350, 1315, 550, 1375), Rect(350, 1240, 500, 1310));
    }

    [Fact]
    public void Inactive_rows_take_no_space_and_a_row_s_scale_does_not_change_its_place()
    {
        var hidden = Row("hidden", 300, 300);
        // Between "a" and "b", so any space or extra gap it took while inactive would push "b"
        // down.
        hidden.Object.SetSiblingIndex(1);
        hidden.Object.SetActive(false);
        rows[0].Object.LocalScale = new Vector3(0, 0, 1); // a row growing in from nothing

        h.Step();

        // This row's scale is zero, which would collapse its own canvas rectangle, so it is
        // measured through its parent.
        Near(Rect(350, 1380, 450, 1430), rows[0].RectInParentCanvas());
        Near(Rect(350, 1315, 550, 1375), rows[1].CanvasRect);
        Near(Rect(350, 1240, 500, 1310), rows[2].CanvasRect);

        // Showing the hidden row makes room for it at the end of the frame.
        hidden.Object.SetActive(true);
        h.Step();
        Near(Rect(350, 1075, 650, 1375), hidden.CanvasRect);
        Near(Rect(350, 1010, 550, 1070), rows[1].CanvasRect);
    }

    /// <summary>
    /// Middle leaves 930 - 190 = 740 spare, half of it above: 1430 - 370 = 1060. Across, 370 - 100
    /// = 270 is spare, so the left edge is 350 + 135 = 485. BottomRight uses the whole spare width,
    /// 350 + 270 = 620, and puts the block's top at 500 + 190 = 690.
    /// </summary>
    [Theory]
    [InlineData(BoxAlign.Middle, 485f, 1060f)]
    [InlineData(BoxAlign.BottomRight, 620f, 690f)]
    [InlineData(BoxAlign.TopCenter, 485f, 1430f)]
    public void The_child_alignment_places_the_block_and_each_row(BoxAlign align, float firstLeft, float firstTop)
    {
        layout.ChildAlignment = align;
        h.Step();

        Near(Rect(firstLeft, firstTop - 50, firstLeft + 100, firstTop), rows[0].CanvasRect);
        Assert.Equal(firstTop - 55, rows[1].CanvasRect.Max.Y, 3);
    }

    [Fact]
    public void Controlled_sizes_give_rows_the_inner_width_and_equal_shares_of_the_height()
    {
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        h.Step();

        // The two gaps of 5 come off the inner height before it is split in three, about 306.67 a
        // row.
        float share = (930f - 10f) / 3f;
        AssertRows(
            Rect(350, 1430 - share, 720, 1430),
            Rect(350, 1430 - 2 * share - 5, 720, 1430 - share - 5),
            Rect(350, 1430 - 3 * share - 10, 720, 1430 - 2 * share - 10));
    }

    [Fact]
    public void Changes_are_laid_out_at_the_end_of_the_frame_or_at_once_on_rebuild()
    {
        h.Step();
        var added = Row("added", 100, 100);
        added.Object.SetSiblingIndex(0);

        // No frame has passed since the row was added; the rebuild alone puts it first and moves
        // "a" to 1430 - 100 - 5 = 1325.
        layout.Rebuild();
        Near(Rect(350, 1330, 450, 1430), added.CanvasRect);
        Near(Rect(350, 1275, 450, 1325), rows[0].CanvasRect);

        // A size change of a row moves the rows after it in the next frame.
        added.Size = new Vector2(100, 200);
        h.Step();
        Near(Rect(350, 1175, 450, 1225), rows[0].CanvasRect);
    }

    [Fact]
    public void A_disabled_layout_leaves_its_children_where_they_are()
    {
        layout.Enabled = false;
        rows[0].Object.Position = new Vector3(100, 100, 0);
        var before = rows.Select(r => r.CanvasRect).ToArray();

        // Neither an explicit rebuild, a frame's end nor a changed setting may move the rows while
        // the layout is disabled.
        layout.Rebuild();
        h.Step();
        layout.Spacing = 50;
        h.Step();

        Assert.Equal(before, rows.Select(r => r.CanvasRect));

        layout.Enabled = true;
        h.Step();
        Near(Rect(350, 1380, 450, 1430), rows[0].CanvasRect);
        // The spacing set while disabled was kept and now applies: 1380 - 50 = 1330.
        Near(Rect(350, 1270, 550, 1330), rows[1].CanvasRect);
    }
}

static class RowExtensions
{
    /// <summary>The row's rectangle on the canvas ignoring its own scale: where the layout put it.</summary>
    public static RectF RectInParentCanvas(this RectLayout row)
    {
        // This rectangle leaves out the row's own scale, and the parent's transform then carries
        // it to the canvas. The row must have a parent with a RectLayout.
        var inParent = row.RectInParent;
        var parent = row.Object.Parent!.GetComponent<RectLayout>()!;
        return inParent.Transformed(parent.LocalToCanvas);
    }
}
