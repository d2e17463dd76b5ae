namespace Gloomkeep.Engine.UI;

/// <summary>
/// Line breaking and best-fit sizing, independent of any component so benchmarks, tests and the host's own texts
/// (the house ads) can drive it.
/// </summary>
public static class TextLayout
{
    // Float slack for "fits": measured widths are sums that may land a hair over an exact box.
    const float Slack = 1e-3f;

    public readonly record struct Span(int Start, int Length);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (infinite: only at line
    /// breaks), at spaces where it can and inside a word only when the word alone is too wide (as CJK text, written
    /// without spaces, always is); such a cut never puts a closing mark or a small kana at the start of a line, nor
    /// an opening bracket at its end. Spaces where a line was broken are dropped; a paragraph's leading spaces are
    /// kept. Returns the widest line's width.
    /// </summary>
    public static float Wrap(string text, Font font, float size, float maxWidth, ITextMeasurer measurer, List<Span> lines)
    {
        lines.Clear();
        float widest = 0f;
        int paragraphStart = 0;
        while (true)
        {
            int paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = text.Length;
            int end = paragraphEnd;
            if (end > paragraphStart && text[end - 1] == '\r') end--;
            widest = MathF.Max(widest, WrapParagraph(text, paragraphStart, end, font, size, maxWidth, measurer, lines));
            if (paragraphEnd >= text.Length) break;
            paragraphStart = paragraphEnd + 1;
        }
        return widest;
    }

    static float WrapParagraph(string text, int start, int end, Font font, float size, float maxWidth, ITextMeasurer measurer, List<Span> lines)
    {
        if (float.IsPositiveInfinity(maxWidth))
        {
            lines.Add(new Span(start, end - start));
            return measurer.MeasureWidth(font, size, text.AsSpan(start, end - start));
        }

        float widest = 0f;
        int lineStart = start;
        int lineEnd = start;
        bool lineHasWord = false;
        bool firstLine = true;
        int i = start;
        while (true)
        {
            int wordStart = i;
            while (wordStart < end && text[wordStart] == ' ') wordStart++;
            if (wordStart >= end) break;
            int wordEnd = wordStart;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            if (!lineHasWord && !firstLine) lineStart = wordStart;

            float width = measurer.MeasureWidth(font, size, text.AsSpan(lineStart, wordEnd - lineStart));
            if (width <= maxWidth + Slack)
            {
                lineEnd = wordEnd;
                lineHasWord = true;
                i = wordEnd;
                continue;
            }
            if (lineHasWord)
            {
                widest = MathF.Max(widest, Emit(text, lineStart, lineEnd, font, size, measurer, lines));
                lineHasWord = false;
                firstLine = false;
                i = wordStart;
                continue;
            }
            // The word alone is too wide: cut it where it stops fitting, keeping at least one character a line.
            int cut = lineStart + 1;
            while (cut < wordEnd && measurer.MeasureWidth(font, size, text.AsSpan(lineStart, cut + 1 - lineStart)) <= maxWidth + Slack) cut++;
            if (cut < wordEnd && BadBreak(text, cut))
            {
                int better = cut - 1;
                while (better > lineStart + 1 && BadBreak(text, better)) better--;
                // A line of nothing but such marks is cut where it stops fitting after all.
                if (!BadBreak(text, better)) cut = better;
            }
            widest = MathF.Max(widest, Emit(text, lineStart, cut, font, size, measurer, lines));
            firstLine = false;
            lineStart = cut;
            i = cut;
        }
        if (lineHasWord) widest = MathF.Max(widest, Emit(text, lineStart, lineEnd, font, size, measurer, lines));
        else if (firstLine) lines.Add(new Span(start, 0));
        return widest;
    }

    // Marks that may not begin a line (closing punctuation, the prolonged-sound mark, small kana) or end one.
    const string NoLineStart = "、。，．,.!?！？:;：；)）]］}｝」』】〕〉》”’ー〜～ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ・…%％";
    const string NoLineEnd = "(（[［{｛「『【〔〈《“‘";

    static bool BadBreak(string text, int at) => NoLineStart.Contains(text[at]) || NoLineEnd.Contains(text[at - 1]);

    static float Emit(string text, int start, int end, Font font, float size, ITextMeasurer measurer, List<Span> lines)
    {
        lines.Add(new Span(start, end - start));
        return measurer.MeasureWidth(font, size, text.AsSpan(start, end - start));
    }

    /// <summary>The height of <paramref name="lineCount"/> lines: one line height, plus a spaced advance per further line.</summary>
    public static float BlockHeight(int lineCount, float lineHeight, float lineSpacing) =>
        lineCount <= 0 ? 0f : lineHeight + (lineCount - 1) * lineHeight * lineSpacing;

    /// <summary>
    /// The largest whole size in [<paramref name="minSize"/>, <paramref name="maxSize"/>] at which the text, wrapped
    /// when <paramref name="wrap"/> is set, fits inside <paramref name="box"/>; the minimum when none does.
    /// Relies on a larger size never fitting where a smaller one does not, which holds for metrics that grow with
    /// the size.
    /// </summary>
    public static int BestFit(string text, Font font, int minSize, int maxSize, bool wrap, float lineSpacing, Vector2 box, ITextMeasurer measurer, List<Span> scratch)
    {
        int low = Math.Max(1, Math.Min(minSize, maxSize));
        int high = Math.Max(low, Math.Max(minSize, maxSize));
        if (!Fits(text, font, low, wrap, lineSpacing, box, measurer, scratch)) return low;
        while (low < high)
        {
            int middle = low + (high - low + 1) / 2;
            if (Fits(text, font, middle, wrap, lineSpacing, box, measurer, scratch)) low = middle;
            else high = middle - 1;
        }
        return low;
    }

    public static bool Fits(string text, Font font, int size, bool wrap, float lineSpacing, Vector2 box, ITextMeasurer measurer, List<Span> scratch)
    {
        float widest = Wrap(text, font, size, wrap ? MathF.Max(box.X, 0f) : float.PositiveInfinity, measurer, scratch);
        if (widest > box.X + Slack) return false;
        return BlockHeight(scratch.Count, measurer.LineHeight(font, size), lineSpacing) <= box.Y + Slack;
    }
}
