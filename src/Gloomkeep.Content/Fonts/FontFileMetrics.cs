using System.Buffers.Binary;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// The vertical metrics of a TrueType or OpenType font file, from its "head" and "hhea" tables, in font units.
/// The glyph rasteriser sizes a font so that ascender − descender spans the requested pixel height, while the
/// engine's text sizes are em sizes; these numbers convert between the two and give the line height.
/// </summary>
public readonly record struct FontFileMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Rasteriser pixel height per em.</summary>
    public float HeightPerEm => (float)(Ascender - Descender) / UnitsPerEm;

    /// <summary>Baseline-to-baseline distance per em.</summary>
    public float LineHeightPerEm => (float)(Ascender - Descender + LineGap) / UnitsPerEm;

    /// <summary>The line gap per em, which the line box keeps above and below the glyphs in equal halves.</summary>
    public float LineGapPerEm => (float)LineGap / UnitsPerEm;

    /// <summary>Reads the metrics of a font file, or of one font of a collection (the first unless told).</summary>
    /// <exception cref="InvalidDataException">The data is not a font file, its tables are cut short or the collection has no such font.</exception>
    public static FontFileMetrics Read(ReadOnlySpan<byte> file, int index = 0)
    {
        int directory = FontDirectory(file, index);
        int head = FindTable(file, directory, "head", 54);
        int hhea = FindTable(file, directory, "hhea", 36);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(head + 18)..]);
        if (unitsPerEm is < 16 or > 16384) throw new InvalidDataException($"The font claims {unitsPerEm} units per em.");
        int ascender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 8)..]);
        if (ascender - descender <= 0) throw new InvalidDataException("The font's ascender does not lie above its descender.");
        return new FontFileMetrics(unitsPerEm, ascender, descender, Math.Max(0, lineGap));
    }

    /// <summary>
    /// The file as a single font: a collection (".ttc") becomes one of its fonts (the first unless told) by copying
    /// that font's table directory to the front (table offsets count from the file's start, so the tables stay where
    /// they are). A single font comes back as it is.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a font file, the collection has no such font, or the directory cannot be moved.</exception>
    public static byte[] AsSingleFont(byte[] file, int index = 0)
    {
        var (directory, length) = SingleFontDirectory(file, index);
        if (directory == 0) return file;
        var single = (byte[])file.Clone();
        Array.Copy(file, directory, single, 0, length);
        return single;
    }

    /// <summary>Where the table directory of a font lies and how long it is, checked that it can be moved to the front.</summary>
    /// <exception cref="InvalidDataException">The data is not a font file, the collection has no such font, or the directory cannot be moved.</exception>
    internal static (int At, int Length) SingleFontDirectory(ReadOnlySpan<byte> file, int index)
    {
        int directory = FontDirectory(file, index);
        if (directory == 0) return (0, 0);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(directory + 4)..]);
        int length = 12 + 16 * tables;
        for (int i = 0; i < tables; i++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file[(directory + 12 + 16 * i + 8)..]);
            if (offset < length) throw new InvalidDataException("A table of the collection's font lies where its directory would go.");
        }
        return (directory, length);
    }

    /// <summary>Where the table directory of the font at <paramref name="index"/> starts (0 for a single font).</summary>
    internal static int FontDirectory(ReadOnlySpan<byte> file, int index)
    {
        Need(file, 0, 12);
        if (file[..4].SequenceEqual("ttcf"u8))
        {
            uint fonts = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
            if (fonts == 0) throw new InvalidDataException("The font collection holds no font.");
            if (index < 0 || index >= fonts) throw new InvalidDataException($"The font collection holds {fonts} fonts, not a font {index}.");
            Need(file, 12 + 4 * index, 4);
            uint at = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]);
            if (at > int.MaxValue) throw new InvalidDataException("The collection's font lies past the end of the file.");
            CheckDirectory(file, (int)at);
            return (int)at;
        }
        if (index != 0) throw new InvalidDataException($"The file holds one font, not a font {index}.");
        CheckDirectory(file, 0);
        return 0;
    }

    static void CheckDirectory(ReadOnlySpan<byte> file, int at)
    {
        Need(file, at, 12);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
        // TrueType outlines (0x00010000 or "true") or CFF outlines ("OTTO").
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) throw new InvalidDataException("The data is not a TrueType or OpenType font.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 4)..]);
        Need(file, at + 12, 16 * tables);
    }

    /// <summary>The offset of a table of the font whose directory starts at <paramref name="directory"/>.</summary>
    internal static int FindTable(ReadOnlySpan<byte> file, int directory, string tag, int minimumLength) =>
        FindTable(file, directory, tag, minimumLength, out _);

    /// <summary>The offset and the length (within the file) of a table of the font whose directory starts at <paramref name="directory"/>.</summary>
    internal static int FindTable(ReadOnlySpan<byte> file, int directory, string tag, int minimumLength, out int length)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(directory + 4)..]);
        for (int i = 0; i < tables; i++)
        {
            int record = directory + 12 + 16 * i;
            if (!TagIs(file.Slice(record, 4), tag)) continue;
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            uint declared = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 12)..]);
            if (declared < minimumLength || offset > int.MaxValue || offset + (ulong)minimumLength > (ulong)file.Length)
                throw new InvalidDataException($"The font's \"{tag}\" table is cut short.");
            length = (int)Math.Min(declared, (ulong)file.Length - offset);
            return (int)offset;
        }
        throw new InvalidDataException($"The font has no \"{tag}\" table.");
    }

    static bool TagIs(ReadOnlySpan<byte> bytes, string tag)
    {
        for (int i = 0; i < 4; i++)
            if (bytes[i] != tag[i]) return false;
        return true;
    }

    internal static void Need(ReadOnlySpan<byte> file, int at, int count)
    {
        if (at < 0 || count < 0 || (long)at + count > file.Length) throw new InvalidDataException("The font file is cut short.");
    }
}
