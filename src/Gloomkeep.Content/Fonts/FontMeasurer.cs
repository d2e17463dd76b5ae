using Gloomkeep.Engine.UI;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Text metrics from the host's loaded fonts, so best-fit sizing and wrapping match what is drawn. A font name the
/// host has no face for measures (and draws) with the default face. A reload of the fonts brings a new measurer,
/// which tells every label its layout is stale.
/// </summary>
public sealed class FontMeasurer(FaceMetrics defaultFace, FaceMetrics? japaneseFace) : ITextMeasurer
{
    /// <summary>The font name the Japanese texts ask for.</summary>
    public const string JapaneseName = "CJK";

    public FaceMetrics FaceFor(Font font) =>
        japaneseFace is not null && font.Name == JapaneseName ? japaneseFace : defaultFace;

    public float MeasureWidth(Font font, float size, ReadOnlySpan<char> text) => FaceFor(font).Width(text, size);

    public float LineHeight(Font font, float size) => FaceFor(font).LineHeight(size);
}
