/*
 * Drives a UiScrollView through drawing, direct scrolling, clicks, drags, the wheel and the keys.
 * The constructor builds the window and its eight rows and runs one step, so each test starts at
 * offset 0. Tests then feed input or call ScrollTo, step the harness where input or drawing has to
 * catch up, and read the offset, the focus and the names gathered in the pressed list. At offset s
 * the centre of row i is at y = 1110 - 100 × i + s, which most expected numbers follow from.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

/// <summary>
/// A scroll view: a 400 × 400 window centred on the 1080 × 1920 canvas (x 340 to 740, y 760 to 1160) over a
/// column of eight 380 × 90 buttons a hundred units apart, of which the first four show at the start.
/// </summary>
public sealed class ScrollViewTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<string> pressed = new();
    readonly UiScrollView view;
    readonly UiButton[] rows = new UiButton[8];

    /// <summary>
    /// Given in screen pixels, which equal canvas units here because the view is at scale 1.
    /// </summary>
    static readonly RectF Window = Rect(340, 760, 740, 1160);

    public ScrollViewTests()
    {
        var canvas = Canvas();
        var window = Box(canvas.Object, "Window", new Vector2(540, 960), new Vector2(400, 400));
        view = window.Object.AddComponent<UiScrollView>();
        view.Content = RectLayout.CreateUnder(window.Object, "Content");
        // The furthest offset is the content height less the window's: 800 - 400 = 400.
        view.ContentHeight = 800f;
        for (int i = 0; i < rows.Length; i++)
        {
            var rect = RectLayout.CreateUnder(view.Content.Object, "b" + i);
            rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            rect.Size = new Vector2(380, 90);
            // Row centres lie 50, 150 and so on below the content's top edge. With a height of 90
            // this leaves gaps of 10 between rows and 5 at either end of the content.
            rect.AnchorShift = new Vector2(0, -(50 + i * 100));
            rect.Object.AddComponent<Picture>();
            rows[i] = rect.Object.AddComponent<UiButton>();
            rows[i].Pressed += b => pressed.Add(b.Name);
        }
        h.Step();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Reads the place the row has now, so the result changes with the offset.
    /// </summary>
    Vector2 CentreOf(int row) => rows[row].Rect.ScreenCenter;

    /// <summary>
    /// Builds the list afresh at each call; a list taken before scrolling does not follow it.
    /// </summary>
    List<UiDrawEntry> Entries() => h.Runtime.UI.BuildDrawList().Entries.ToList();

    [Fact]
    public void What_lies_in_the_window_is_drawn_cut_to_it_and_what_lies_outside_is_left_out()
    {
        var entries = Entries();
        Assert.Equal(["b0", "b1", "b2", "b3"], entries.Select(e => e.Object.Name));
        Assert.All(entries, e => Near(Window, e.Clip!.Value));

        view.ScrollTo(150f);
        h.Step();
        entries = Entries();
        // Row 1 now straddles the top edge and row 5 the bottom one: both drawn, both cut.
        Assert.Equal(["b1", "b2", "b3", "b4", "b5"], entries.Select(e => e.Object.Name));
        // Row 1 is centred on 1110 - 100 + 150 = 1160, the window's top edge. ScreenBounds keeps
        // the full 90 units of height, and the cut is carried by Clip alone.
        Near(Rect(350, 1115, 730, 1205), entries[0].ScreenBounds);
        Assert.All(entries, e => Near(Window, e.Clip!.Value));
    }

    [Fact]
    public void Offsets_stay_between_the_top_and_the_last_row_and_follow_a_shorter_content()
    {
        view.ScrollTo(-50f);
        Assert.Equal(0f, view.Offset);
        view.ScrollTo(10_000f);
        Assert.Equal(400f, view.Offset);
        Assert.Equal(400f, view.MaxOffset);
        // NaN is neither below nor above a limit, so it needs its own answer, which is the top.
        view.ScrollTo(float.NaN);
        Assert.Equal(0f, view.Offset);

        view.ScrollTo(400f);
        // A shorter content pulls the offset back without another ScrollTo: 500 - 400 leaves 100,
        // and content shorter than the window leaves 0.
        view.ContentHeight = 500f;
        Assert.Equal(100f, view.Offset);
        view.ContentHeight = 300f;
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void A_button_scrolled_out_of_the_window_cannot_be_clicked_and_one_scrolled_in_can()
    {
        var below = CentreOf(4);
        Assert.False(Window.Contains(below));
        h.Click(below);
        Assert.Null(h.Runtime.UI.ElementAt(below));
        // The gap between two rows is the window's: it takes the pointer and presses nothing.
        Assert.Equal("Window", h.Runtime.UI.ElementAt(new Vector2(540, 1060))?.Object.Name);

        view.ScrollTo(200f);
        h.Step();
        h.Click(CentreOf(4));
        // Scrolling by 200, two whole row distances, brings another gap to this same point, so the
        // click adds nothing to the list.
        h.Click(new Vector2(540, 1060));
        Assert.Equal(["b4"], pressed);
    }

    /// <summary>
    /// The offset equals the pointer's whole travel, including the part before the threshold, held
    /// between 0 and 400. The case of -150 cannot scroll above the top, yet it still counts as a
    /// drag and costs the button its press.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, true)]
    [InlineData(150f, 150f, false)]
    [InlineData(-150f, 0f, false)]
    [InlineData(900f, 400f, false)]
    public void A_press_that_moves_past_the_threshold_drags_the_content_and_the_button_loses_it(float up, float offset, bool fires)
    {
        var start = CentreOf(1);
        h.PressPointer(start);
        h.Step();
        for (int step = 1; step <= 5; step++)
        {
            h.MovePointer(start + new Vector2(0, up * step / 5f));
            h.Step();
        }
        h.ReleasePointer();
        h.Step();

        Assert.Equal(offset, view.Offset, 3);
        Assert.Equal(fires ? ["b1"] : [], pressed);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_nothing_elsewhere()
    {
        var feed = h.Runtime.InputFeed;
        h.MovePointer(new Vector2(540, 900));
        feed.TurnWheel(-1f);
        h.Step();
        Assert.Equal(view.WheelStep, view.Offset);

        feed.TurnWheel(-5f);
        h.Step();
        // Six notches in all must reach the end, which holds only while WheelStep is at least 400
        // / 6, about 67. The last check below also needs 1.5 steps to stay within 400.
        Assert.Equal(400f, view.Offset);

        h.MovePointer(new Vector2(100, 100));
        feed.TurnWheel(3f);
        h.Step();
        Assert.Equal(400f, view.Offset);

        h.MovePointer(new Vector2(540, 900));
        feed.TurnWheel(1.5f);
        h.Step();
        Assert.Equal(400f - 1.5f * view.WheelStep, view.Offset, 3);
    }

    [Fact]
    public void The_keys_reach_the_rows_out_of_sight_and_scroll_each_into_view_as_the_focus_lands_on_it()
    {
        var focus = h.Runtime.UI.Focus;
        // Rows outside the window are candidates too, in order from the top; otherwise the keys
        // could not get past b3.
        Assert.Equal(rows.Select(r => r.Name), focus.Candidates.Select(b => b.Name));
        Assert.True(focus.Focus(rows[3]));

        var feed = h.Runtime.InputFeed;
        for (int row = 4; row < rows.Length; row++)
        {
            feed.TapKey(Key.Down);
            h.Step();
            Assert.Equal("b" + row, focus.Current?.Name);
            // Whole in the window, with the margin below it while the content goes on further.
            var shown = rows[row].Rect.ScreenRect;
            // At the furthest offset the margin cannot be asked for: the last row ends only 5
            // units above the content's end. The small allowance in the check below is for float
            // rounding.
            float margin = view.Offset < view.MaxOffset ? view.RevealMargin : 0f;
            Assert.True(shown.Min.Y >= Window.Min.Y + margin - 1e-3f && shown.Max.Y <= Window.Max.Y, $"b{row} at {shown}");
        }
        Assert.Equal(400f, view.Offset, 3);

        feed.TapKey(Key.Enter);
        h.Step();
        Assert.Equal(["b7"], pressed);

        // Back up to the top: the first row comes back into view.
        for (int i = 0; i < 7; i++)
        {
            feed.TapKey(Key.Up);
            h.Step();
        }
        Assert.Equal("b0", focus.Current?.Name);
        Assert.Equal(0f, view.Offset, 3);
    }

    [Fact]
    public void A_click_moves_the_focus_without_scrolling_and_a_panel_over_the_window_keeps_every_row_from_the_keys()
    {
        view.ScrollTo(60f);
        h.Step();
        // Row 0 is cut at the top; a click on what shows of it presses it where it is.
        h.Click(new Vector2(540, 1150));
        Assert.Equal(["b0"], pressed);
        Assert.Equal("b0", h.Runtime.UI.Focus.Current?.Name);
        Assert.Equal(60f, view.Offset);

        // The cover is added to the window's parent after the window and spans the whole canvas,
        // so it lies over every row.
        var cover = Box(view.Object.Parent!, "Cover", new Vector2(540, 960), new Vector2(1080, 1920));
        cover.Object.AddComponent<Picture>();
        h.Step();
        Assert.Empty(h.Runtime.UI.Focus.Candidates);
    }
}
