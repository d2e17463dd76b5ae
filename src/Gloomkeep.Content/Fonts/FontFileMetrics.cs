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

    /// <summary>Reads the metrics of a font file, or of the first font of a collection.</summary>
    /// <exception cref="InvalidDataException">The data is not a font file, or its tables are cut short.</exception>
    public static FontFileMetrics Read(ReadOnlySpan<byte> file)
    {
        int directory = FirstFontDirectory(file);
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
    /// The file as a single font: a collection (".ttc") becomes its first font by copying that font's table
    /// directory to the front (table offsets count from the file's start, so the tables stay where they are).
    /// A single font comes back as it is.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a font file, or the directory cannot be moved.</exception>
    public static byte[] AsSingleFont(byte[] file)
    {
        int directory = FirstFontDirectory(file);
        if (directory == 0) return file;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(directory + 4));
        int length = 12 + 16 * tables;
        for (int i = 0; i < tables; i++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(directory + 12 + 16 * i + 8));
            if (offset < length) throw new InvalidDataException("A table of the collection's first font lies where its directory would go.");
        }
        var single = (byte[])file.Clone();
        Array.Copy(file, directory, single, 0, length);
        return single;
    }

    static int FirstFontDirectory(ReadOnlySpan<byte> file)
    {
        Need(file, 0, 12);
        if (file[..4].SequenceEqual("ttcf"u8))
        {
            uint fonts = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
            if (fonts == 0) throw new InvalidDataException("The font collection holds no font.");
            Need(file, 12, 4);
            uint first = BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
            if (first > int.MaxValue) throw new InvalidDataException("The collection's first font lies past the end of the file.");
            CheckDirectory(file, (int)first);
            return (int)first;
        }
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

    static int FindTable(ReadOnlySpan<byte> file, int directory, string tag, int minimumLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(directory + 4)..]);
        for (int i = 0; i < tables; i++)
        {
            int record = directory + 12 + 16 * i;
            if (!TagIs(file.Slice(record, 4), tag)) continue;
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 12)..]);
            if (length < minimumLength || offset > int.MaxValue || offset + (ulong)minimumLength > (ulong)file.Length)
                throw new InvalidDataException($"The font's \"{tag}\" table is cut short.");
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

    static void Need(ReadOnlySpan<byte> file, int at, int count)
    {
        if (at < 0 || count < 0 || (long)at + count > file.Length) throw new InvalidDataException("The font file is cut short.");
    }
}
