namespace Gloomkeep.Engine.UI;

/// <summary>
/// Metrics without a font: every character advances 0.55 × size and a line is 1.15 × size high, whatever the
/// font. Close enough to a plain sans-serif for layout to look right, and exact numbers keep tests deterministic.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float AdvancePerSize = 0.55f;
    public const float LineHeightPerSize = 1.15f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(Font font, float size, ReadOnlySpan<char> text) => text.Length * AdvancePerSize * size;

    public float LineHeight(Font font, float size) => LineHeightPerSize * size;
}
