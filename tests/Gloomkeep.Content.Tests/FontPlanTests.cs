/*
 * Checks how fonts are parsed, shared out among characters, ordered and packed, with small fonts
 * built in memory by TestFonts in place of real ones. The face tests read such bytes, or patch
 * single table fields first to provoke a refusal. The plan tests hand parsed faces to
 * GlyphPlan.Make through an Open callback that logs each request, so they can assert both which
 * font serves a character and which fonts were touched. The order tests compare whole FontOrder
 * lists, and the layout tests check packed cells by geometry.
 */
using Gloomkeep.Content.Fonts;

namespace Gloomkeep.Content.Tests;

public class FontFaceTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void A_face_has_exactly_the_characters_of_its_map_with_their_glyphs_and_advances(int format)
    {
        // A character's place in this array decides its expected glyph and advance: 'é' at index 2
        // must be glyph 3 with advance 503, as glyph 0 is left for missing characters. The values
        // all fit in 16 bits, because a format 4 map cannot hold larger ones.
        int[] codepoints = ['A', 'B', 'é', 0x3042, 0x4E00, 0xFF01];
        var face = FontFace.Read(TestFonts.Single(new TestFonts.Face(codepoints, format)));

        for (int i = 0; i < codepoints.Length; i++)
        {
            Assert.True(face.Has(codepoints[i]));
            Assert.Equal(i + 1, face.GlyphOf(codepoints[i]));
            Assert.Equal(500 + i + 1, face.AdvanceOf(codepoints[i]));
        }
        // 'C' comes right after 'B' and 0x3041 right before 0x3042, so a range that is off by one
        // shows here. 0xFFFF is where a format 4 map ends its segments, 0x1F600 does not fit in 16
        // bits, and -1 is no character at all.
        foreach (int absent in new[] { 'C', 0x20, 0x3041, 0xFFFF, 0x1F600, -1 })
        {
            Assert.False(face.Has(absent));
            Assert.Equal(0, face.AdvanceOf(absent));
        }
    }

    [Fact]
    public void Characters_beyond_the_basic_plane_are_read_from_a_full_range_map()
    {
        // Format 12 stores 32-bit character codes, which 0x1F600 and 0x20000 need. 0x1F601 below
        // is the direct neighbour of a mapped character and must stay absent.
        var face = FontFace.Read(TestFonts.Single(new TestFonts.Face(['a', 0x1F600, 0x20000], Format: 12)));

        Assert.True(face.Has(0x1F600));
        Assert.True(face.Has(0x20000));
        Assert.False(face.Has(0x1F601));
    }

    [Fact]
    public void Each_font_of_a_collection_is_read_with_its_own_characters_and_metrics()
    {
        // The two fonts differ in characters and in all three metrics, so reading the wrong one by
        // index cannot go unnoticed.
        var file = TestFonts.Collection(
            new TestFonts.Face(['a', 0x65E5], UnitsPerEm: 1000, Ascender: 880, Descender: -120),
            new TestFonts.Face(['b', 0xD55C], UnitsPerEm: 2048, Ascender: 1900, Descender: -500));

        var first = FontFace.Read(file, 0);
        var second = FontFace.Read(file, 1);

        Assert.True(first.Has(0x65E5) && !first.Has(0xD55C));
        Assert.True(second.Has(0xD55C) && !second.Has(0x65E5));
        Assert.Equal(2048, second.Metrics.UnitsPerEm);
        // The second font, made single, keeps its tables where they are and reads the same.
        var single = FontFileMetrics.AsSingleFont(file, 1);
        Assert.True(FontFace.Read(single).Has(0xD55C));
        Assert.Equal(second.Metrics, FontFileMetrics.Read(single));
        // An index past the last font is refused: 2 in a collection of two, and 1 in a file that
        // is a single font.
        Assert.Throws<InvalidDataException>(() => FontFace.Read(file, 2));
        Assert.Throws<InvalidDataException>(() => FontFace.Read(TestFonts.Single('a'), 1));
    }

    [Fact]
    public void A_glyph_number_past_the_fonts_glyphs_does_not_count()
    {
        // The map names glyphs 1 and 2, but the font declares only glyph 0 and 1.
        var file = TestFonts.Single('a', 'b');
        var face = FontFace.Read(file);
        // This must be asserted before the patch below, which changes the same byte array: it
        // proves that 'b' disappears because of the glyph count and nothing else.
        Assert.True(face.Has('b'));
        int maxp = IndexOfTag(file, "maxp");
        // A directory record keeps its table's offset at +8. In the maxp table the glyph count
        // follows the 4-byte version, so writing 2 at +4 leaves glyphs 0 and 1, and 'b' at glyph 2
        // falls outside.
        int offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(maxp + 8));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(offset + 4), 2);

        var cut = FontFace.Read(file);

        Assert.True(cut.Has('a'));
        Assert.False(cut.Has('b'));
    }

    [Fact]
    public void A_font_without_a_Unicode_map_or_with_its_map_cut_short_is_refused()
    {
        var noUnicode = TestFonts.Single('a');
        // The cmap table starts with a 4-byte header, then its first encoding record: platform at
        // +4 and encoding at +6, the two fields overwritten below.
        int cmap = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(noUnicode.AsSpan(IndexOfTag(noUnicode, "cmap") + 8));
        // The one subtable becomes a Macintosh Roman one.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(noUnicode.AsSpan(cmap + 4), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(noUnicode.AsSpan(cmap + 6), 0);

        var cutShort = TestFonts.Single('a', 'b', 'c');
        int record = IndexOfTag(cutShort, "cmap");
        // A record's length field is at +12. Ten bytes cannot hold even the cmap header and one
        // encoding record, which take 4 + 8 = 12.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(cutShort.AsSpan(record + 12), 10);

        Assert.Throws<InvalidDataException>(() => FontFace.Read(noUnicode));
        Assert.Throws<InvalidDataException>(() => FontFace.Read(cutShort));
        Assert.Throws<InvalidDataException>(() => FontFace.Read("not a font"u8.ToArray()));
    }

    // The table record of a tag in a single font's directory.
    static int IndexOfTag(byte[] file, string tag)
    {
        // Records of 16 bytes follow the 12-byte header. The scan does not read the table count
        // but runs on to the end of the file, so an absent tag ends in the exception and not in a
        // wrong offset.
        for (int at = 12; at + 16 <= file.Length; at += 16)
            if (file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3]) return at;
        throw new InvalidOperationException(tag);
    }
}

public class GlyphPlanTests
{
    static readonly FontSource Latin = FontSource.Single("/f/latin.ttf", "Latin");
    static readonly FontSource Cjk = FontSource.Single("/f/cjk.ttc", "CJK");
    static readonly FontSource Fallback = FontSource.Single("/f/fallback.ttf", "Fallback");
    /// <summary>
    /// Has no entry in Faces, so Open answers null for it, which is how the plan learns that a font
    /// cannot be read.
    /// </summary>
    static readonly FontSource Broken = FontSource.Single("/f/broken.ttf", "Broken");

    // Latin has ASCII and é; CJK has kana, kanji and a few Latin letters; the fallback (like Droid's) has every
    // CJK character and the full-width forms but no ASCII at all.
    static readonly Dictionary<FontSource, FontFace> Faces = new()
    {
        [Latin] = FontFace.Read(TestFonts.Single([.. Enumerable.Range(0x20, 95), 'é'])),
        [Cjk] = FontFace.Read(TestFonts.Single(['A', 'é', 0x3042, 0x65E5, 0x672C])),
        [Fallback] = FontFace.Read(TestFonts.Single([0x3042, 0x65E5, 0x672C, 0x8A9E, 0xFF01])),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list starts empty every time,
    /// while the parsed faces above are static and shared.
    /// </summary>
    readonly List<FontSource> opened = new();

    /// <summary>
    /// Logs the request before the lookup, so a font that fails to open is counted too.
    /// </summary>
    FontFace? Open(FontSource font)
    {
        opened.Add(font);
        return Faces.GetValueOrDefault(font);
    }

    /// <summary>
    /// Goes by runes and not by chars, so a surrogate pair gives one code point.
    /// </summary>
    static int[] Text(string text) => text.EnumerateRunes().Select(r => r.Value).ToArray();

    [Fact]
    public void Each_character_comes_from_the_first_font_that_has_it_and_later_fonts_are_read_only_when_needed()
    {
        // Cjk also has 'A' and 'é', but Latin stands before it and wins. After Cjk has served 日
        // and 本 nothing is left to find, so Fallback must not appear among the opened fonts.
        var plan = GlyphPlan.Make(Text("Aé日本"), [Latin, Cjk, Fallback], Open);

        Assert.Equal(Latin, plan.SourceOf('A'));
        Assert.Equal(Latin, plan.SourceOf('é'));
        Assert.Equal(Cjk, plan.SourceOf(0x65E5));
        Assert.Empty(plan.Missing);
        Assert.Equal([Latin, Cjk], opened);
        Assert.Equal([Latin, Cjk], plan.Sources.Select(s => s.Font));
    }

    [Fact]
    public void A_font_without_ASCII_first_in_line_never_blanks_the_digits_and_letters()
    {
        // Fallback is asked first but its face has no ASCII, so the space, letters and digits must
        // fall through to Latin while 語 and ！ stay with Fallback.
        var plan = GlyphPlan.Make(Text("Lv 12 日本語！"), [Fallback, Latin], Open);

        Assert.All(Text("Lv 12"), c => Assert.Equal(Latin, plan.SourceOf(c)));
        Assert.Equal(Fallback, plan.SourceOf(0x8A9E));
        Assert.Equal(Fallback, plan.SourceOf(0xFF01));
        Assert.Empty(plan.Missing);
    }

    [Fact]
    public void A_character_no_font_has_is_missing_an_unreadable_font_is_passed_over_and_welcome_ones_open_nothing()
    {
        // 한 is U+D55C and is in neither font, so it is missing. '~' is served because Latin,
        // opened for 'A', has it; 語 is not in Latin, but as a merely welcome character it stays
        // out of Missing.
        var plan = GlyphPlan.Make(Text("A한"), [Broken, Latin], Open, welcome: Text("~語"));

        Assert.Equal([0xD55C], plan.Missing);
        Assert.True(plan.Serves('~'));
        Assert.False(plan.Serves(0x8A9E));
        Assert.Equal([Broken, Latin], opened);
    }

    [Fact]
    public void A_character_a_font_drew_blank_goes_to_the_next_font_that_has_it_or_is_missing()
    {
        var plan = GlyphPlan.Make(Text("Aé日"), [Latin, Cjk, Fallback], Open);

        // Cjk has an 'A' of its own and takes over from Latin; 日 moves on from Cjk to Fallback in
        // the same way.
        plan.Refuse(Latin, Text("Aé"));
        plan.Refuse(Cjk, Text("日"));
        Assert.Equal(Cjk, plan.SourceOf('A'));
        Assert.Equal(Fallback, plan.SourceOf(0x65E5));

        // 'A' has now been refused by both fonts that have it, and Fallback holds no ASCII, so no
        // source remains.
        plan.Refuse(Cjk, Text("A"));
        Assert.Contains('A', plan.Missing);
        // Refusing for a font that does not serve the character changes nothing.
        plan.Refuse(Latin, Text("日"));
        Assert.Equal(Fallback, plan.SourceOf(0x65E5));
    }

    [Fact]
    public void The_log_names_each_font_with_its_ranges_and_what_is_missing()
    {
        var plan = GlyphPlan.Make(Text("ABC日本한"), [Latin, Cjk], Open);

        Assert.Equal(["Latin (latin.ttf): U+0041–U+0043 (3)", "CJK (cjk.ttc): U+65E5–U+672C (2)", "missing: U+D55C (1)"], plan.Describe());
        Assert.Equal("U+0020 (1), U+3042–U+3100 (2), U+4E00 (1)", GlyphPlan.Ranges([0x20, 0x3042, 0x3100, 0x4E00]));
    }
}

public class FontOrderTests
{
    static FontSource Font(string file, int index, string family, string style = "Regular", params string[] languages) =>
        new(file, index, family, style, languages.ToHashSet());

    static readonly FontSource DejaVu = Font("/f/DejaVuSans.ttf", 0, "DejaVu Sans", "Book", "ru");
    static readonly FontSource NotoJp = Font("/f/NotoSansCJK-Regular.ttc", 0, "Noto Sans CJK JP", "Regular", "ja", "ko", "zh-cn");
    static readonly FontSource NotoKr = Font("/f/NotoSansCJK-Regular.ttc", 1, "Noto Sans CJK KR", "Regular", "ja", "ko", "zh-cn");
    static readonly FontSource NotoSc = Font("/f/NotoSansCJK-Regular.ttc", 2, "Noto Sans CJK SC", "Regular", "ja", "ko", "zh-cn");
    static readonly FontSource NotoJpBold = Font("/f/NotoSansCJK-Bold.ttc", 0, "Noto Sans CJK JP", "Bold", "ja", "ko", "zh-cn");
    static readonly FontSource NotoMono = Font("/f/NotoSansCJK-Regular.ttc", 5, "Noto Sans Mono CJK JP", "Regular", "ja");
    static readonly FontSource SerifJp = Font("/f/NotoSerifCJK-Regular.ttc", 0, "Noto Serif CJK JP", "Regular", "ja");
    static readonly FontSource Droid = Font("/f/DroidSansFallbackFull.ttf", 0, "Droid Sans Fallback", "Regular", "ja", "zh-cn");
    static readonly FontSource Nanum = Font("/f/NanumGothic.ttf", 0, "NanumGothic", "Regular", "ko");

    /// <summary>
    /// Runs in neither of the full orders expected below, so a result left unsorted would fail.
    /// </summary>
    static readonly FontSource[] Installed = [Droid, SerifJp, NotoMono, NotoJpBold, NotoSc, NotoKr, NotoJp, Nanum, DejaVu];

    [Fact]
    public void The_Latin_font_leads_then_Noto_CJK_in_the_languages_face_then_fonts_for_the_language_sans_and_regular_first()
    {
        // Support for the language outweighs style: for zh-Hans the bold Noto, tagged zh-cn, comes
        // before the regular Nanum, which is tagged ko. For ko the same rule lifts Nanum and drops
        // Droid behind the bold. DejaVu is both the Latin font and installed, yet is listed once.
        Assert.Equal([DejaVu, NotoSc, NotoJp, NotoKr, Droid, NotoJpBold, Nanum, NotoMono, SerifJp], FontOrder.For(["zh-Hans"], DejaVu, Installed));
        Assert.Equal([DejaVu, NotoKr, NotoJp, NotoSc, Nanum, NotoJpBold, Droid, NotoMono, SerifJp], FontOrder.For(["ko"], DejaVu, Installed));
        // Without a Latin font the order starts at Noto CJK; the Latin languages ask the rest by their own tags.
        Assert.Equal(NotoJp, FontOrder.For(["ja"], null, Installed)[0]);
        // The three regular Noto CJK faces fill places 0 to 2, and DejaVu follows as the one
        // installed font tagged ru.
        Assert.Equal(DejaVu, FontOrder.For(["ru", "en"], null, Installed)[3]);
    }

    [Theory]
    [InlineData("ja", "ja", "JP")]
    [InlineData("ko", "ko", "KR")]
    [InlineData("zh-Hans", "zh-cn", "SC")]
    [InlineData("zh-CN", "zh-cn", "SC")]
    [InlineData("zh-Hant", "zh-tw", "TC")]
    [InlineData("zh-HK", "zh-hk", "HK")]
    [InlineData("pt-BR", "pt", null)]
    [InlineData("ru", "ru", null)]
    public void Language_codes_become_fontconfig_tags_and_Noto_CJK_faces(string code, string tag, string? region)
    {
        // Script and region codes for Chinese lead to the same tag (zh-Hans and zh-CN both give
        // zh-cn), whereas pt-BR loses its region. A null region means the language has no Noto CJK
        // face of its own.
        Assert.Equal(tag, FontOrder.FontconfigTag(code));
        Assert.Equal(region, FontOrder.CjkRegion(code));
    }
}

public class AtlasLayoutTests
{
    [Fact]
    public void Glyphs_are_packed_inside_the_atlas_with_their_padding_clear_of_each_other()
    {
        // The fixed seed repeats the same sizes on each run. Next excludes its upper bound, so
        // widths run 0 to 59 and heights 0 to 69, glyphs without any area included.
        var random = new Random(7);
        var sizes = Enumerable.Range(0, 300).Select(_ => (random.Next(0, 60), random.Next(0, 70))).ToList();
        const int padding = 4;

        var layout = AtlasLayout.Pack(sizes, padding);

        Assert.True((layout.Width & (layout.Width - 1)) == 0, $"width {layout.Width}");
        // A position names the glyph's own corner, inside its padding, so the cell starts 4 pixels
        // earlier on both axes: a 10 by 20 glyph occupies 18 by 28.
        var cells = sizes.Select((s, i) => (X: layout.Positions[i].X - padding, Y: layout.Positions[i].Y - padding, W: s.Item1 + 2 * padding, H: s.Item2 + 2 * padding)).ToList();
        Assert.All(cells, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= layout.Width && c.Y + c.H <= layout.Height, $"{c} outside {layout.Width}x{layout.Height}"));
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Two cells overlap when they cross on both axes. The comparisons are strict, so
                // cells that merely touch, one ending at x = 18 and the next starting there, are
                // allowed.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{i} {a} overlaps {j} {b}");
            }
        // About square, not a strip.
        Assert.InRange(layout.Height, layout.Width / 4, layout.Width * 2);
        Assert.Equal(layout.Positions, AtlasLayout.Pack(sizes, padding).Positions);
    }

    [Fact]
    public void An_atlas_of_nothing_or_of_one_wide_glyph_still_has_room()
    {
        Assert.Equal((64, 4), (AtlasLayout.Pack([], 4).Width, AtlasLayout.Pack([], 4).Height));
        var wide = AtlasLayout.Pack([(300, 20)], 4);
        // The glyph needs 300 pixels plus 4 of padding on either side, 308 in all, so the width
        // must grow beyond the 64 of an empty atlas.
        Assert.True(wide.Width >= 308);
        Assert.Throws<ArgumentException>(() => AtlasLayout.Pack([(-1, 3)], 4));
    }
}
