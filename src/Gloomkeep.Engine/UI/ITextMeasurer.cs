namespace Gloomkeep.Engine.UI;

/// <summary>
/// Font metrics for laying out texts, in canvas units at a given font size. The desktop host supplies one
/// backed by its loaded fonts; headless runs use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(Font font, float size, ReadOnlySpan<char> text);

    /// <summary>The distance from one line's top to the next line's top at a line spacing of 1.</summary>
    float LineHeight(Font font, float size);
}
