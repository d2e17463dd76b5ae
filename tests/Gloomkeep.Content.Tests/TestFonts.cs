/*
 * Collection lays out a whole font file in memory: an optional collection header, then the table
 * directory of each face, then the table data. Tables builds the data of one face, with Cmap
 * choosing between the two forms of character map. Directory space is reserved first and filled in
 * as the data is appended, because a table's offset is known only then. All numbers are written
 * big-endian, as the font format requires.
 */
using System.Buffers.Binary;

namespace Gloomkeep.Content.Tests;

/// <summary>
/// Small font files built byte by byte: the tables the font code reads ("head", "hhea", "maxp", "hmtx", "cmap"),
/// no outlines. Each face maps its characters to glyphs 1, 2, 3... in the order given, each glyph advancing by
/// 500 + its number font units; glyph 0 is the font's fallback.
/// </summary>
static class TestFonts
{
    /// <summary>
    /// Format 12 gives a format 12 character map, and any other value gives format 4. ExtraGlyphs
    /// adds glyphs that no character maps to.
    /// </summary>
    public sealed record Face(int[] Codepoints, int Format = 4, int UnitsPerEm = 1000, short Ascender = 800, short Descender = -200, int ExtraGlyphs = 0);

    public static byte[] Single(params int[] codepoints) => Collection(new Face(codepoints));

    public static byte[] Single(Face face) => Collection(face);

    /// <summary>One face alone, or a collection (".ttc") of the faces when there are several.</summary>
    public static byte[] Collection(params Face[] faces)
    {
        var tables = faces.Select(Tables).ToList();
        bool collection = faces.Length > 1;
        // A collection header is 12 bytes and a 4-byte offset per face. A single face has none, so
        // its directory starts at 0.
        int header = collection ? 12 + 4 * faces.Length : 0;
        var directoryAt = new int[faces.Length];
        int at = header;
        for (int i = 0; i < faces.Length; i++)
        {
            directoryAt[i] = at;
            // A directory takes 12 bytes and 16 per table, so 92 for the five tables here. With
            // two faces the directories start at 20 and 112, and the data at 204.
            at += 12 + 16 * tables[i].Count;
        }
        var file = new List<byte>(new byte[at]);
        if (collection)
        {
            "ttcf"u8.ToArray().CopyTo(Span(file, 0, 4));
            Write32(file, 4, 0x00010000);
            Write32(file, 8, (uint)faces.Length);
            for (int i = 0; i < faces.Length; i++) Write32(file, 12 + 4 * i, (uint)directoryAt[i]);
        }
        for (int i = 0; i < faces.Length; i++)
        {
            int directory = directoryAt[i];
            Write32(file, directory, 0x00010000);
            Write16(file, directory + 4, tables[i].Count);
            int record = directory + 12;
            // Each table is padded to start on a multiple of four. Offsets count from the start of
            // the file, in a collection too, and the recorded length leaves the padding out.
            foreach (var (tag, data) in tables[i])
            {
                while (file.Count % 4 != 0) file.Add(0);
                int offset = file.Count;
                file.AddRange(data);
                for (int c = 0; c < 4; c++) file[record + c] = (byte)tag[c];
                Write32(file, record + 8, (uint)offset);
                Write32(file, record + 12, (uint)data.Length);
                record += 16;
            }
        }
        return file.ToArray();
    }

    static List<(string Tag, byte[] Data)> Tables(Face face)
    {
        // One more than the characters, for the fallback glyph 0: three characters and two extra
        // glyphs make 6.
        int glyphs = face.Codepoints.Length + 1 + face.ExtraGlyphs;
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)face.UnitsPerEm);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), face.Ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), face.Descender);
        // The number of full entries in "hmtx" equals the glyph count, so each glyph has its own 4
        // bytes there, advance first.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphs);
        var maxp = new byte[6];
        // Version 0.5 of "maxp" holds nothing but the version and the glyph count, hence 6 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphs);
        var hmtx = new byte[4 * glyphs];
        for (int g = 0; g < glyphs; g++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * g), (ushort)(500 + g));
        // Listed by tag in ascending order, which the table directory calls for.
        return [("cmap", Cmap(face)), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp)];
    }

    // A Unicode character map with one subtable of the face's format; format 4 uses one segment per character,
    // every other one through the glyph array (idRangeOffset) and the rest by delta, to read both ways.
    static byte[] Cmap(Face face)
    {
        // Glyph numbers are given before sorting, so they follow the face's order while the codes
        // ascend as the map needs. Codepoints 66, 65 become (65, glyph 2), (66, glyph 1).
        var pairs = face.Codepoints.Select((c, i) => (Code: c, Glyph: i + 1)).OrderBy(p => p.Code).ToList();
        byte[] subtable = face.Format == 12 ? Format12(pairs) : Format4(pairs);
        var cmap = new byte[4 + 8 + subtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        // Under platform 3 (Windows), encoding 10 stands for full Unicode and 1 for the Basic
        // Multilingual Plane only.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)(face.Format == 12 ? 10 : 1));
        // The subtable follows the 4-byte header and the single 8-byte record, so it starts at 12.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        subtable.CopyTo(cmap, 12);
        return cmap;
    }

    static byte[] Format12(List<(int Code, int Glyph)> pairs)
    {
        var table = new byte[16 + 12 * pairs.Count];
        BinaryPrimitives.WriteUInt16BigEndian(table, 12);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(4), (uint)table.Length);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(12), (uint)pairs.Count);
        for (int i = 0; i < pairs.Count; i++)
        {
            // Each group covers a single character, so its first and last code are the same.
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(16 + 12 * i), (uint)pairs[i].Code);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(20 + 12 * i), (uint)pairs[i].Code);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(24 + 12 * i), (uint)pairs[i].Glyph);
        }
        return table;
    }

    static byte[] Format4(List<(int Code, int Glyph)> pairs)
    {
        // Format 4 has 16-bit codes, so characters above 0xFFFF are left out. The others keep
        // their glyph numbers, which may then have gaps.
        var bmp = pairs.Where(p => p.Code <= 0xFFFF).ToList();
        // The extra segment is the closing one for 0xFFFF, which the format demands.
        int segments = bmp.Count + 1;
        var viaArray = bmp.Select((p, i) => i % 2 == 1).ToList();
        int arrayCount = viaArray.Count(v => v);
        var table = new byte[16 + 8 * segments + 2 * arrayCount];
        BinaryPrimitives.WriteUInt16BigEndian(table, 4);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), (ushort)table.Length);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(6), (ushort)(2 * segments));
        // Three characters give 4 segments and one array entry: ends at 14, starts at 24 after 2
        // bytes of padding, deltas at 32, ranges at 40, the array at 48, and 50 bytes in all.
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments, array = ranges + 2 * segments;
        int used = 0;
        for (int i = 0; i < segments; i++)
        {
            bool last = i == bmp.Count;
            int code = last ? 0xFFFF : bmp[i].Code;
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(ends + 2 * i), (ushort)code);
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(starts + 2 * i), (ushort)code);
            if (last)
            {
                // 0xFFFF + 1 wraps to 0 in 16 bits, so the closing segment leads to the fallback
                // glyph.
                BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(deltas + 2 * i), 1);
                continue;
            }
            if (viaArray[i])
            {
                int glyphAt = array + 2 * used++;
                BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(glyphAt), (ushort)bmp[i].Glyph);
                // The offset counts from its own entry in the ranges. In the example above,
                // segment 1 has its entry at 42 and its glyph at 48, so 6 is stored. Its delta
                // stays 0, so the glyph is taken as it stands.
                BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(ranges + 2 * i), (ushort)(glyphAt - (ranges + 2 * i)));
            }
            else
            {
                // The sum is taken modulo 65536, so a negative delta may wrap: code 65 with glyph
                // 1 stores 65472, and 65 + 65472 gives 1 again. The range offset stays 0, which
                // selects this way.
                BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(deltas + 2 * i), unchecked((ushort)(bmp[i].Glyph - code)));
            }
        }
        return table;
    }

    /// <summary>
    /// The span looks straight into the list's storage, so it must be used before anything is
    /// added, as growing may move the bytes. The range has to lie within the list's present Count,
    /// or Slice throws.
    /// </summary>
    static Span<byte> Span(List<byte> list, int at, int count) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(at, count);

    static void Write16(List<byte> list, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(Span(list, at, 2), (ushort)value);

    static void Write32(List<byte> list, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(Span(list, at, 4), value);
}
