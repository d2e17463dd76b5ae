using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

/// <summary>
/// A page of buttons in a scroll window (ClipAndScrollTests has the window itself): a 400 × 400 window centred on
/// the 1080 × 1920 canvas (x 340 to 740, y 760 to 1160) over a column of eight 380 × 90 buttons a hundred units
/// apart, of which the first four show at the start. A drag across them presses none, and the keys reach them all.
/// </summary>
public sealed class ScrollFocusTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<string> pressed = new();
    readonly UiScroll scroll;
    readonly UiButton[] rows = new UiButton[8];

    static readonly RectF Window = Rect(340, 760, 740, 1160);

    public ScrollFocusTests()
    {
        var window = Box(Canvas().Object, "Window", new Vector2(540, 960), new Vector2(400, 400));
        window.Object.AddComponent<Picture>();
        window.Object.AddComponent<UiClip>();
        scroll = window.Object.AddComponent<UiScroll>();
        var page = RectLayout.CreateUnder(window.Object, "Page");
        page.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        page.Pivot = new Vector2(0.5f, 1f);
        page.Size = new Vector2(400, 800);
        page.AnchorShift = Vector2.Zero;
        scroll.Content = page;
        for (int i = 0; i < rows.Length; i++)
        {
            var rect = RectLayout.CreateUnder(page.Object, "b" + i);
            rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            rect.Size = new Vector2(380, 90);
            rect.AnchorShift = new Vector2(0, -(50 + i * 100));
            rect.Object.AddComponent<Picture>();
            rows[i] = rect.Object.AddComponent<UiButton>();
            rows[i].Pressed += b => pressed.Add(b.Name);
        }
        h.Step();
    }

    public void Dispose() => h.Dispose();

    // (how far the pointer goes up while held, the offset it leaves, whether the button it began on is pressed)
    [Theory]
    [InlineData(10f, 0f, true)]
    [InlineData(150f, 150f, false)]
    [InlineData(-150f, 0f, false)]
    [InlineData(900f, 400f, false)]
    public void A_press_that_moves_past_the_threshold_drags_the_page_and_the_button_loses_it(float up, float offset, bool fires)
    {
        var start = rows[1].Rect.ScreenCenter;
        h.PressPointer(start);
        h.Step();
        for (int step = 1; step <= 5; step++)
        {
            h.MovePointer(start + new Vector2(0, up * step / 5f));
            h.Step();
        }
        h.ReleasePointer();
        h.Step();

        Assert.Equal(offset, scroll.Offset, 3);
        Assert.Equal(fires ? ["b1"] : [], pressed);
    }

    [Fact]
    public void The_keys_reach_the_rows_out_of_sight_and_scroll_each_into_view_as_the_focus_lands_on_it()
    {
        var focus = h.Runtime.UI.Focus;
        Assert.Equal(rows.Select(r => r.Name), focus.Candidates.Select(b => b.Name));
        Assert.True(focus.Focus(rows[3]));

        var feed = h.Runtime.InputFeed;
        for (int row = 4; row < rows.Length; row++)
        {
            feed.TapKey(Key.Down);
            h.Step();
            Assert.Equal("b" + row, focus.Current?.Name);
            // Whole in the window, with the margin below it while the page goes on further.
            var shown = rows[row].Rect.ScreenRect;
            float margin = scroll.Offset < scroll.MaxOffset ? UiScroll.RevealMargin : 0f;
            Assert.True(shown.Min.Y >= Window.Min.Y + margin - 1e-3f && shown.Max.Y <= Window.Max.Y, $"b{row} at {shown}");
        }
        Assert.Equal(400f, scroll.Offset, 3);

        feed.TapKey(Key.Enter);
        h.Step();
        Assert.Equal(["b7"], pressed);

        for (int i = 0; i < 7; i++)
        {
            feed.TapKey(Key.Up);
            h.Step();
        }
        Assert.Equal("b0", focus.Current?.Name);
        Assert.Equal(0f, scroll.Offset, 3);
    }

    [Fact]
    public void A_click_moves_the_focus_without_scrolling_and_a_panel_over_the_window_keeps_every_row_from_the_keys()
    {
        scroll.ScrollTo(60f);
        h.Step();
        // Row 0 is cut at the top; a click on what shows of it presses it where it is.
        h.Click(new Vector2(540, 1150));
        Assert.Equal(["b0"], pressed);
        Assert.Equal("b0", h.Runtime.UI.Focus.Current?.Name);
        Assert.Equal(60f, scroll.Offset);

        var cover = Box(scroll.Object.Parent!, "Cover", new Vector2(540, 960), new Vector2(1080, 1920));
        cover.Object.AddComponent<Picture>();
        h.Step();
        Assert.Empty(h.Runtime.UI.Focus.Candidates);
    }
}
