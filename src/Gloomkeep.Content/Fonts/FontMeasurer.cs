using Gloomkeep.Engine.UI;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Text metrics from the host's loaded fonts, so best-fit sizing and wrapping match what is drawn. A font name the
/// host has no atlas for measures (and draws) with the default one. A reload of the fonts brings a new measurer,
/// which tells every label its layout is stale.
/// </summary>
public sealed class FontMeasurer(FaceMetrics defaultFace, IReadOnlyDictionary<string, FaceMetrics> faces) : ITextMeasurer
{
    public FaceMetrics FaceFor(Font font) => faces.GetValueOrDefault(font.Name) ?? defaultFace;

    public float MeasureWidth(Font font, float size, ReadOnlySpan<char> text) => FaceFor(font).Width(text, size);

    public float LineHeight(Font font, float size) => FaceFor(font).LineHeight(size);
}
