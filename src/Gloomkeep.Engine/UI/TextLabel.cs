using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// A text drawn inside the object's rectangle. With <see cref="BestFit"/> the size is the largest whole size from
/// <see cref="BestFitMin"/> to <see cref="BestFitMax"/> at which the (wrapped) text fits the rectangle, or the
/// minimum when nothing fits; otherwise it is <see cref="FontSize"/> and the text may overflow. Layout goes through
/// the runtime's text measurer and is redone only when something it depends on changed; the host draws
/// <see cref="Lines"/> at <see cref="ResolvedSize"/>.
/// </summary>
public sealed class TextLabel : UiElement
{
    readonly List<TextLine> lines = new();
    readonly List<TextLayout.Span> spans = new();
    string text = "";
    Font font = Font.Default;
    int fontSize = 14;
    int bestFitMin = 10;
    int bestFitMax = 40;
    float lineSpacing = 1f;
    LayoutKey laidOutFor;
    bool laidOut;
    int resolvedSize;
    float lineHeight;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font by name; null stands for <see cref="Font.Default"/>.</summary>
    public Font Font
    {
        get => font;
        set => font = value ?? Font.Default;
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0, value);
    }

    public bool BestFit { get; set; }

    public int BestFitMin
    {
        get => bestFitMin;
        set => bestFitMin = Math.Max(0, value);
    }

    public int BestFitMax
    {
        get => bestFitMax;
        set => bestFitMax = Math.Max(0, value);
    }

    public BoxAlign Alignment { get; set; } = BoxAlign.TopLeft;

    public Color Color { get; set; } = Color.Black;

    /// <summary>Break lines at the rectangle's width (otherwise only at line breaks).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The advance from one line to the next, as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The size the text is drawn at, in canvas units before the object's scale.</summary>
    public int ResolvedSize
    {
        get { Layout(); return resolvedSize; }
    }

    /// <summary>The height of one line at <see cref="ResolvedSize"/>.</summary>
    public float LineHeight
    {
        get { Layout(); return lineHeight; }
    }

    public IReadOnlyList<TextLine> Lines
    {
        get { Layout(); return lines; }
    }

    /// <summary>True when the laid-out text stays inside the rectangle.</summary>
    public bool Fits
    {
        get
        {
            Layout();
            var box = Rect.Size;
            float widest = 0f;
            foreach (var line in lines) widest = MathF.Max(widest, line.Width);
            return widest <= box.X + 1e-3f && TextLayout.BlockHeight(lines.Count, lineHeight, lineSpacing) <= box.Y + 1e-3f;
        }
    }

    readonly record struct LayoutKey(
        string Text, Font Font, int FontSize, bool BestFit, int Min, int Max, bool Wrap, float Spacing,
        BoxAlign Alignment, Vector2 Box, ITextMeasurer Measurer);

    void Layout()
    {
        var measurer = Runtime.UI.TextMeasurer;
        var box = Rect.Size;
        var key = new LayoutKey(text, font, fontSize, BestFit, bestFitMin, bestFitMax, Wrap, lineSpacing, Alignment, box, measurer);
        if (laidOut && key == laidOutFor) return;
        laidOut = true;
        laidOutFor = key;

        resolvedSize = BestFit
            ? TextLayout.BestFit(text, font, bestFitMin, bestFitMax, Wrap, lineSpacing, box, measurer, spans)
            : fontSize;
        TextLayout.Wrap(text, font, resolvedSize, Wrap ? MathF.Max(box.X, 0f) : float.PositiveInfinity, measurer, spans);
        lineHeight = measurer.LineHeight(font, resolvedSize);

        float advance = lineHeight * lineSpacing;
        float blockHeight = TextLayout.BlockHeight(spans.Count, lineHeight, lineSpacing);
        float top = (box.Y - blockHeight) * Alignment.VerticalShareFromTop();
        float horizontalShare = Alignment.HorizontalShare();
        lines.Clear();
        for (int i = 0; i < spans.Count; i++)
        {
            var span = spans[i];
            string lineText = text.Substring(span.Start, span.Length);
            float width = measurer.MeasureWidth(font, resolvedSize, lineText);
            lines.Add(new TextLine(lineText, (box.X - width) * horizontalShare, top + i * advance, width));
        }
    }
}
