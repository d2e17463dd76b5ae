using System.Buffers.Binary;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// One font of a font file: which characters it has (its "cmap" table, the Unicode subtable in format 4 or 12) and
/// how far each advances (its "hmtx" table), with its vertical metrics. A character maps to a glyph only when the
/// table says so; the font's fallback glyph (glyph 0) never counts as having it.
/// </summary>
public sealed class FontFace
{
    readonly FontFile file;
    readonly int subtable;
    readonly int subtableEnd;
    readonly int format;
    readonly int hmtx;
    readonly int hmtxEnd;
    readonly int longMetrics;
    readonly int glyphCount;

    FontFace(FontFile file, FontFileMetrics metrics, int subtable, int subtableEnd, int format, int hmtx, int hmtxEnd, int longMetrics, int glyphCount)
    {
        this.file = file;
        Metrics = metrics;
        this.subtable = subtable;
        this.subtableEnd = subtableEnd;
        this.format = format;
        this.hmtx = hmtx;
        this.hmtxEnd = hmtxEnd;
        this.longMetrics = longMetrics;
        this.glyphCount = glyphCount;
    }

    public FontFileMetrics Metrics { get; }

    /// <summary>The whole file the font belongs to (a collection holds others too).</summary>
    public FontFile File => file;

    /// <summary>Reads the font at <paramref name="index"/> of a file (0 for a single font).</summary>
    /// <exception cref="InvalidDataException">The data is not a font, lacks a table this needs, or has no Unicode character map.</exception>
    public static FontFace Read(byte[] file, int index = 0) => Read(new FontFile(file), index);

    /// <inheritdoc cref="Read(byte[], int)"/>
    public static FontFace Read(FontFile file, int index = 0)
    {
        var bytes = file.Span;
        var metrics = FontFileMetrics.Read(bytes, index);
        int directory = FontFileMetrics.FontDirectory(bytes, index);
        int hhea = FontFileMetrics.FindTable(bytes, directory, "hhea", 36);
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(bytes[(hhea + 34)..]);
        int maxp = FontFileMetrics.FindTable(bytes, directory, "maxp", 6);
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(bytes[(maxp + 4)..]);
        int hmtx = FontFileMetrics.FindTable(bytes, directory, "hmtx", 4, out int hmtxLength);
        if (longMetrics == 0 || longMetrics * 4 > hmtxLength) throw new InvalidDataException("The font's \"hmtx\" table is cut short.");
        int cmap = FontFileMetrics.FindTable(bytes, directory, "cmap", 4, out int cmapLength);
        var (subtable, subtableEnd, format) = ChooseSubtable(bytes, cmap, cmapLength);
        return new FontFace(file, metrics, subtable, subtableEnd, format, hmtx, hmtx + hmtxLength, longMetrics, glyphCount);
    }

    /// <summary>True when the font has a glyph of its own for the character.</summary>
    public bool Has(int codepoint) => GlyphOf(codepoint) > 0;

    /// <summary>The character's glyph, or 0 when the font has none.</summary>
    public int GlyphOf(int codepoint)
    {
        if (codepoint < 0) return 0;
        int glyph = format == 12 ? Format12(codepoint) : Format4(codepoint);
        return glyph < glyphCount ? glyph : 0;
    }

    /// <summary>How far the character advances, in font units; 0 when the font has no glyph for it.</summary>
    public int AdvanceOf(int codepoint)
    {
        int glyph = GlyphOf(codepoint);
        if (glyph == 0) return 0;
        int at = hmtx + 4 * Math.Min(glyph, longMetrics - 1);
        return at + 2 <= hmtxEnd ? BinaryPrimitives.ReadUInt16BigEndian(file.Span[at..]) : 0;
    }

    // The Unicode subtable to use: a full-range one (format 12) when there is one, else a basic one (format 4).
    static (int At, int End, int Format) ChooseSubtable(ReadOnlySpan<byte> file, int cmap, int cmapLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(cmap + 2)..]);
        if (4 + 8 * tables > cmapLength) throw new InvalidDataException("The font's \"cmap\" table is cut short.");
        (int At, int End, int Format) best = (0, 0, 0);
        int bestRank = 0;
        for (int i = 0; i < tables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(file[record..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(file[(record + 2)..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 4)..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 8 > (uint)cmapLength) continue;
            int at = cmap + (int)offset;
            int subtableFormat = BinaryPrimitives.ReadUInt16BigEndian(file[at..]);
            long length = subtableFormat == 12 ? BinaryPrimitives.ReadUInt32BigEndian(file[(at + 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(file[(at + 2)..]);
            int rank = subtableFormat switch { 12 => 2, 4 => 1, _ => 0 };
            if (rank <= bestRank || offset + length > (uint)cmapLength) continue;
            best = (at, at + (int)length, subtableFormat);
            bestRank = rank;
        }
        if (bestRank == 0) throw new InvalidDataException("The font has no Unicode character map it can be read by.");
        if (best.Format == 4 && best.End - best.At < 16) throw new InvalidDataException("The font's character map is cut short.");
        if (best.Format == 12 && best.End - best.At < 16) throw new InvalidDataException("The font's character map is cut short.");
        return best;
    }

    int Format12(int codepoint)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(file.Span[(subtable + 12)..]);
        groups = Math.Min(groups, (subtableEnd - subtable - 16) / 12);
        long low = 0, high = groups - 1;
        while (low <= high)
        {
            long middle = (low + high) / 2;
            int at = subtable + 16 + (int)(middle * 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(file.Span[at..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(file.Span[(at + 4)..]);
            if ((uint)codepoint < start) high = middle - 1;
            else if ((uint)codepoint > end) low = middle + 1;
            else
            {
                long glyph = BinaryPrimitives.ReadUInt32BigEndian(file.Span[(at + 8)..]) + ((uint)codepoint - start);
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }
        return 0;
    }

    int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int segments = BinaryPrimitives.ReadUInt16BigEndian(file.Span[(subtable + 6)..]) / 2;
        int ends = subtable + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        if (ranges + 2 * segments > subtableEnd) return 0;
        int low = 0, high = segments - 1;
        while (low < high)
        {
            int middle = (low + high) / 2;
            if (Read16(ends + 2 * middle) < codepoint) low = middle + 1;
            else high = middle;
        }
        if (segments == 0 || Read16(ends + 2 * low) < codepoint || Read16(starts + 2 * low) > codepoint) return 0;
        int start = Read16(starts + 2 * low), delta = Read16(deltas + 2 * low), rangeAt = ranges + 2 * low, range = Read16(rangeAt);
        if (range == 0) return (codepoint + delta) & 0xFFFF;
        int glyphAt = rangeAt + range + 2 * (codepoint - start);
        if (glyphAt + 2 > subtableEnd) return 0;
        int glyph = Read16(glyphAt);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    int Read16(int at) => BinaryPrimitives.ReadUInt16BigEndian(file.Span[at..]);
}
