/*
 * Checks how TextLabel breaks text into lines, aligns them and picks a font size. Each test makes
 * a label of known box and size through the Label helper, then reads Lines, Fits or ResolvedSize,
 * which reflect the latest property values without a harness step. The expected numbers follow
 * from a measurer that gives each character the same width.
 */
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.UI;

// With the default measurer a character advances 0.55 × size and a line is 1.15 × size high,
// so at size 20 a character is 11 wide and a line 23 high.
public sealed class TextLabelTests : IDisposable
{
    readonly EngineHarness h = new();
    /// <summary>
    /// Field initialisers run in the order written, so the harness exists before the canvas is
    /// created.
    /// </summary>
    readonly UiCanvas canvas = Ui.Canvas();

    public void Dispose() => h.Dispose();

    TextLabel Label(string text, Vector2 box, int size = 20)
    {
        var label = RectLayout.CreateUnder(canvas.Object, "label").Object.AddComponent<TextLabel>();
        label.Rect.Size = box;
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    /// <summary>
    /// The third word would make 14 characters, 154 wide, so it moves down and the space before it
    /// is dropped: 9 × 11 = 99. In the middle case the lines start at (110 - 99) / 2 = 5.5 and (110
    /// - 44) / 2 = 33, and the block of 46 starts at (100 - 46) / 2 = 27.
    /// </summary>
    [Theory]
    [InlineData(BoxAlign.TopLeft, 0f, 0f, 0f, 23f)]
    [InlineData(BoxAlign.Middle, 5.5f, 33f, 27f, 50f)]
    [InlineData(BoxAlign.BottomRight, 11f, 66f, 54f, 77f)]
    public void Lines_break_at_spaces_and_sit_where_the_alignment_puts_them(BoxAlign align, float left1, float left2, float top1, float top2)
    {
        var label = Label("aaaa bbbb cccc", new Vector2(110, 100));
        label.Alignment = align;

        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, label.Lines.Select(l => l.Text));
        Assert.Equal(99f, label.Lines[0].Width, 3);
        Assert.Equal(44f, label.Lines[1].Width, 3);
        Assert.Equal(left1, label.Lines[0].Left, 3);
        Assert.Equal(left2, label.Lines[1].Left, 3);
        Assert.Equal(top1, label.Lines[0].Top, 3);
        Assert.Equal(top2, label.Lines[1].Top, 3);
        Assert.Equal(20, label.ResolvedSize);
        Assert.Equal(23f, label.LineHeight, 3);
    }

    [Fact]
    public void Words_too_long_for_a_line_are_cut_line_breaks_start_new_lines_and_spacing_spreads_them()
    {
        var label = Label("abcdefghijklmnop\n\nend", new Vector2(110, 200));
        label.LineSpacing = 1.5f;

        Assert.Equal(new[] { "abcdefghij", "klmnop", "", "end" }, label.Lines.Select(l => l.Text));
        // Each line starts 23 × 1.5 = 34.5 below the one before, and the empty line takes up its
        // full share.
        Assert.Equal(new[] { 0f, 34.5f, 69f, 103.5f }, label.Lines.Select(l => MathF.Round(l.Top, 3)));

        label.Wrap = false;
        label.Text = "aaaa bbbb cccc\nd";
        Assert.Equal(new[] { "aaaa bbbb cccc", "d" }, label.Lines.Select(l => l.Text));
        // Without wrapping the first line is 14 × 11 = 154 wide in a box of 110.
        Assert.False(label.Fits);

        // The layout follows the rectangle.
        label.Wrap = true;
        label.Rect.Size = new Vector2(55, 200);
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc", "d" }, label.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// If the sixth character is a closing mark or a small っ, the fifth goes down with it. An
    /// opening bracket is likewise not left at a line's end. Where no allowed break exists, as in a
    /// run of closing marks, the line is simply cut when full.
    /// </summary>
    [Theory]
    [InlineData("あいうえお。かき", new[] { "あいうえ", "お。かき" })]
    [InlineData("あいうえおっかき", new[] { "あいうえ", "おっかき" })]
    [InlineData("あいうえ「おかき", new[] { "あいうえ", "「おかき" })]
    [InlineData("あいうえおかきく", new[] { "あいうえお", "かきく" })]
    [InlineData("。。。。。。。。", new[] { "。。。。。", "。。。" })]
    public void Text_without_spaces_is_cut_where_it_stops_fitting_but_no_line_starts_with_a_closing_mark(string text, string[] expected)
    {
        // Five characters of 11 fit a line of 55.
        var label = Label(text, new Vector2(55, 200));

        Assert.Equal(expected, label.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData(110f, 50f, 21, true)]   // two lines: 22 would be 50.6 high
    [InlineData(1000f, 30f, 26, true)]  // one line: the height decides
    [InlineData(110f, 1000f, 40, true)] // room to spare: the maximum
    [InlineData(20f, 10f, 10, false)]   // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits_or_else_the_minimum(float width, float height, int expected, bool fits)
    {
        var label = Label("aaaa bbbb cccc", new Vector2(width, height));
        label.BestFit = true;
        label.BestFitMin = 10;
        label.BestFitMax = 40;

        Assert.Equal(expected, label.ResolvedSize);

        var sameAtFixedSize = Label(label.Text, label.Rect.Size, expected);
        var oneLarger = Label(label.Text, label.Rect.Size, expected + 1);
        Assert.Equal(fits, sameAtFixedSize.Fits);
        Assert.Equal(fits, label.Fits);
        // At 40 the maximum stopped the search, not the box, so one size larger may well fit.
        if (expected < 40) Assert.False(oneLarger.Fits);
        Assert.Equal(sameAtFixedSize.Lines.Select(l => l.Text), label.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Makes a character as wide as the font size and a line as high, so its results differ from
    /// the default's, and notes the fonts it measures with.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public readonly HashSet<string> FontsAsked = new();

        public float MeasureWidth(Font font, float size, ReadOnlySpan<char> text)
        {
            FontsAsked.Add(font.Name);
            return text.Length * size;
        }

        public float LineHeight(Font font, float size) => size;
    }

    [Fact]
    public void Layout_goes_through_the_runtime_s_measurer_with_the_label_s_font()
    {
        var label = Label("abcde", new Vector2(100, 30));
        label.BestFit = true;
        label.BestFitMin = 5;
        label.BestFitMax = 60;
        // The height decides here: 26 × 1.15 = 29.9 fits into 30, and the width is only 71.5.
        Assert.Equal(26, label.ResolvedSize);

        var measurer = new WideMeasurer();
        h.Runtime.UI.TextMeasurer = measurer;
        label.Font = new Font("Serif");

        // Now the width decides: 5 × 20 = 100 just fits, while at 21 the text needs two lines, 42
        // high. The earlier result of 26 must not be kept.
        Assert.Equal(20, label.ResolvedSize);
        // The measurer is set before the font, so this also requires that no text is measured
        // until the layout is read.
        Assert.Equal(new[] { "Serif" }, measurer.FontsAsked);
    }
}
