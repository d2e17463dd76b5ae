namespace Gloomkeep.Content.Fonts;

/// <summary>
/// The horizontal metrics of one loaded font as the text drawing uses them: each glyph's advance in pixels at
/// the atlas's <see cref="BaseSize"/>, scaled linearly to the drawn size, with no extra spacing. A character the
/// atlas lacks is drawn as its "?" glyph, so it measures as that glyph. Sizes given to this type are em sizes
/// (the engine's font sizes); <see cref="RasterSize"/> turns one into the rasteriser's pixel height.
/// </summary>
public sealed class FaceMetrics
{
    const int DenseLimit = 0x800;
    const int Fallback = '?';

    readonly float[] dense = new float[DenseLimit];
    readonly Dictionary<int, float> sparse = new();
    readonly float fallbackAdvance;

    /// <param name="codepoints">The atlas's codepoints, in atlas order.</param>
    /// <param name="advances">Each glyph's advance at the base size, as drawn (a glyph without an advance moves on by its width).</param>
    public FaceMetrics(int baseSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float heightPerEm, float lineHeightPerEm)
    {
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize), baseSize, "A base size is above 0.");
        if (codepoints.Length != advances.Length) throw new ArgumentException("Every codepoint needs its advance.", nameof(advances));
        if (!(heightPerEm > 0) || !(lineHeightPerEm > 0)) throw new ArgumentOutOfRangeException(nameof(heightPerEm), "Heights per em are above 0.");
        BaseSize = baseSize;
        HeightPerEm = heightPerEm;
        LineHeightPerEm = lineHeightPerEm;
        Array.Fill(dense, float.NaN);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int c = codepoints[i];
            if (c is >= 0 and < DenseLimit) dense[c] = advances[i];
            else sparse[c] = advances[i];
        }
        fallbackAdvance = Has(Fallback) ? dense[Fallback] : 0f;
    }

    public int BaseSize { get; }

    /// <summary>Rasteriser pixel height per em.</summary>
    public float HeightPerEm { get; }

    public float LineHeightPerEm { get; }

    public bool Has(int codepoint) =>
        codepoint is >= 0 and < DenseLimit ? !float.IsNaN(dense[codepoint]) : sparse.ContainsKey(codepoint);

    /// <summary>The rasteriser's pixel height for an em size: the size to draw the atlas at.</summary>
    public float RasterSize(float emSize) => emSize * HeightPerEm;

    public float LineHeight(float emSize) => emSize * LineHeightPerEm;

    /// <summary>The room above the glyphs inside a line box: half the line gap.</summary>
    public float TopGap(float emSize) => emSize * (LineHeightPerEm - HeightPerEm) * 0.5f;

    public float Width(ReadOnlySpan<char> text, float emSize)
    {
        float sum = 0f;
        foreach (var rune in text.EnumerateRunes()) sum += AdvanceAtBase(rune.Value);
        return sum * RasterSize(emSize) / BaseSize;
    }

    float AdvanceAtBase(int codepoint)
    {
        if (codepoint is >= 0 and < DenseLimit)
        {
            float value = dense[codepoint];
            return float.IsNaN(value) ? fallbackAdvance : value;
        }
        return sparse.TryGetValue(codepoint, out float found) ? found : fallbackAdvance;
    }
}
