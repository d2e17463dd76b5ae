/*
 * Checks font metrics, text measuring, the gathering of characters for atlases and the parsing of
 * fontconfig listings, none of which needs an installed font here. FontFile writes the few bytes a
 * metrics reader looks at, and the tests read them as they are or damage them first. FaceMetrics
 * objects are built from plain numbers, so expected widths can be worked out by hand. The
 * codepoint tests write small packages of XML into a temporary folder and compare the characters
 * and files that TextCodepoints finds there.
 */
using System.Buffers.Binary;
using Gloomkeep.Content.Fonts;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Content.Tests;

public class FontFileMetricsTests
{
    // A font file with only the two tables the metrics come from; "start" is where its directory begins.
    static byte[] FontFile(int unitsPerEm, short ascender, short descender, short lineGap, bool collection = false, int tableGap = 0)
    {
        // The collection header takes four 4-byte fields: tag, version, font count and one font
        // offset.
        int start = collection ? 16 : 0;
        int directory = 12 + 16 * 2;
        // Table offsets count from the beginning of the file, not from the directory. A plain file
        // has its 44-byte directory, head at 44 and hhea at 98, 134 bytes in all; in a collection
        // everything lies 16 bytes later.
        int head = start + directory + tableGap, hhea = head + 54;
        var file = new byte[hhea + 36];
        if (collection)
        {
            "ttcf"u8.CopyTo(file);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 1);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), (uint)start);
        }
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(start), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(start + 4), 2);
        Record(start + 12, "head", head, 54);
        Record(start + 28, "hhea", hhea, 36);
        // Units per em sit at +18 of head; ascender, descender and line gap sit at +4, +6 and +8
        // of hhea. The other bytes of both tables stay zero.
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(head + 18), (ushort)unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(hhea + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(hhea + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(hhea + 8), lineGap);
        return file;

        // Writes one 16-byte directory record: tag, checksum, offset, length. The checksum at +4
        // is left zero, so these files work only with a reader that does not verify it.
        void Record(int at, string tag, int offset, int length)
        {
            for (int i = 0; i < 4; i++) file[at + i] = (byte)tag[i];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12), (uint)length);
        }
    }

    [Fact]
    public void The_metrics_convert_em_sizes_to_raster_heights_and_line_heights()
    {
        var metrics = FontFileMetrics.Read(FontFile(2048, 1901, -483, 67));

        Assert.Equal(new FontFileMetrics(2048, 1901, -483, 67), metrics);
        // The descender is negative, so the height is 1901 + 483 = 2384 units; the line height
        // adds the gap of 67 and comes to 2451.
        Assert.Equal(2384f / 2048, metrics.HeightPerEm, 5);
        Assert.Equal(2451f / 2048, metrics.LineHeightPerEm, 5);
    }

    [Fact]
    public void A_collection_becomes_its_first_font_with_its_tables_in_place()
    {
        var collection = FontFile(1000, 880, -120, 0, collection: true);

        var single = FontFileMetrics.AsSingleFont(collection);

        Assert.Equal(collection.Length, single.Length);
        // The "ttcf" tag has given way to a plain font version, since the directory now stands at
        // the front. The tables have not moved, so their offsets, counted from the start of the
        // file, still hold.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, single[..4]);
        Assert.Equal(FontFileMetrics.Read(collection), FontFileMetrics.Read(single));
        Assert.Equal(new FontFileMetrics(1000, 880, -120, 0), FontFileMetrics.Read(single));
    }

    [Fact]
    public void A_single_font_is_kept_as_it_is()
    {
        var file = FontFile(1000, 800, -200, 0);

        // Same asks for the very same array, not an equal copy, so the caller and the result share
        // their bytes.
        Assert.Same(file, FontFileMetrics.AsSingleFont(file));
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var wrongTag = FontFile(1000, 800, -200, 0);
        // Byte 12 is the first letter of the first record's tag, which turns "head" into "xead".
        wrongTag[12] = (byte)'x';
        var hugeEm = FontFile(40000, 800, -200, 0);
        var upsideDown = FontFile(1000, -200, 800, 0);
        // The cut at 70 bytes falls inside head, which spans bytes 44 to 97, but after the units
        // per em at 62. The reader must therefore notice that the table runs past the end, even
        // though the field it wants is there.
        return new()
        {
            { "an empty file", [] },
            { "a text file", "not a font at all, just words"u8.ToArray() },
            { "a font cut short", FontFile(1000, 800, -200, 0)[..70] },
            { "a font without a head table", wrongTag },
            { "a font with 40000 units per em", hugeEm },
            { "a font whose ascender is below its descender", upsideDown },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_reported_not_misread(string what, byte[] file)
    {
        // Catching the exception instead of using Assert.Throws lets the message name the failing
        // case, and say so when nothing was thrown.
        var error = Record.Exception(() => FontFileMetrics.Read(file));
        Assert.True(error is InvalidDataException, $"{what}: {error?.GetType().Name ?? "read without complaint"}");
    }

    [Fact]
    public void A_collection_whose_tables_overlap_the_directory_room_is_refused()
    {
        var collection = FontFile(1000, 800, -200, 0, collection: true);
        // Move the first table's offset into the first 44 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(16 + 12 + 8), 20);

        // Once moved to the front, the directory takes bytes 0 to 43, so a table at 20 would be
        // overwritten by it.
        Assert.Throws<InvalidDataException>(() => FontFileMetrics.AsSingleFont(collection));
    }
}

public class FaceMetricsTests
{
    // An atlas rasterised at 20 px for a font whose ascender-to-descender height is 1.25 em.
    static FaceMetrics Face() => new(20, ['a', 'b', '?', 0x1F600, 'é'], [10f, 12f, 9f, 20f, 11f], heightPerEm: 1.25f, lineHeightPerEm: 1.5f);

    /// <summary>
    /// "a" with the emoji gives 10 + 20 = 30, so a surrogate pair counts as one character. 'z', 日
    /// and 本 are not in the atlas and take the 9 of '?', which makes 日本 18.
    /// </summary>
    [Theory]
    [InlineData("", 0f)]
    [InlineData("a", 10f)]
    [InlineData("ab", 22f)]
    [InlineData("é", 11f)]
    [InlineData("a\U0001F600", 30f)]
    [InlineData("z", 9f)]
    [InlineData("日本", 18f)]
    public void Widths_sum_the_drawn_advances_and_unknown_characters_measure_as_the_question_mark(string text, float atBase)
    {
        // At an em of 16 the atlas is drawn 20 px high, its own size: advances count as they are.
        Assert.Equal(atBase, Face().Width(text, 16f), 4);
        // An em of 32 is drawn 32 × 1.25 = 40 px high, twice the atlas size, so the widths double.
        Assert.Equal(atBase * 2, Face().Width(text, 32f), 4);
    }

    [Fact]
    public void Line_heights_and_raster_sizes_scale_with_the_em()
    {
        var face = Face();

        Assert.Equal(30f, face.LineHeight(20f), 4);
        Assert.Equal(25f, face.RasterSize(20f), 4);
        // The line is 30 high and the raster 25; the gap is half of the remaining 5.
        Assert.Equal(2.5f, face.TopGap(20f), 4);
    }

    [Fact]
    public void Without_a_question_mark_unknown_characters_take_no_room()
    {
        var face = new FaceMetrics(10, ['a'], [5f], 1f, 1.2f);

        // Neither '?' nor 'x' is in the atlas, and with no '?' to stand in for them both add
        // nothing, leaving the 5 of 'a'.
        Assert.Equal(5f, face.Width("a?x", 10f), 4);
    }

    [Fact]
    public void The_measurer_hands_each_font_name_its_own_face_and_any_other_name_the_default()
    {
        var latin = new FaceMetrics(10, ['a'], [5f], 1f, 1.2f);
        var japanese = new FaceMetrics(10, ['a'], [8f], 1f, 1.5f);
        var measurer = new FontMeasurer(latin, new Dictionary<string, FaceMetrics> { ["Japanese"] = japanese, ["Default"] = latin });

        Assert.Equal(8f, measurer.MeasureWidth(new Font("Japanese"), 10f, "a"), 4);
        Assert.Equal(5f, measurer.MeasureWidth(Font.Default, 10f, "a"), 4);
        // "Gujarati" is not in the dictionary, so it gets the face passed as the constructor's
        // first argument.
        Assert.Equal(5f, measurer.MeasureWidth(new Font("Gujarati"), 10f, "a"), 4);
        Assert.Equal(15f, measurer.LineHeight(new Font("Japanese"), 10f), 4);
    }
}

public class TextCodepointsTests : IDisposable
{
    /// <summary>
    /// Each test runs on its own instance and so gets a folder of its own; xUnit calls Dispose
    /// after the test, whether it passed or failed.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-codepoints-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Write(string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Packaged_texts_are_the_locale_tables_and_every_data_file()
    {
        var locale = Write("Locales/strings-EN.xml", "<a/>");
        var goals = Write("Xmls/Goals/Goals.xml", "<a/>");
        var catalog = Write("Xmls/Purchase/PlayerDetails.xml", "<a/>");
        Write("Locales/readme.txt", "not a table");
        Write("Levels/1.tmx", "<map/>");

        // The result holds full paths in ordinal order. The .txt beside the tables and the level
        // map are left out.
        Assert.Equal(new[] { locale, goals, catalog }.Order(StringComparer.Ordinal), TextCodepoints.PackagedTextFiles(folder));
    }

    [Fact]
    public void Texts_and_attribute_values_count_with_entities_resolved_but_not_markup_or_comments()
    {
        // ж stands in an attribute value, 鍵 in text and U+3042 as an entity, so all three count. ☠
        // is inside a comment, and the tag and attribute names are markup, so none of their
        // characters may appear in the result.
        var file = Write("Locales/strings-JA.xml", "<strings><!-- ☠ --><s id=\"ж\">鍵&#x3042;</s></strings>");

        var found = TextCodepoints.Collect([file]);

        Assert.Equal(new[] { (int)'ж', 0x3042, (int)'鍵' }.Order(), found);
    }

    [Fact]
    public void A_file_that_is_not_well_formed_still_gives_its_characters()
    {
        var file = Write("Locales/strings-EL.xml", "<strings><s>Ωμέγα</strings>");

        var found = TextCodepoints.Collect([file]);

        Assert.Contains((int)'Ω', found);
        // '<' can be found only if the file was taken as raw text after the XML failed to parse,
        // so here the markup counts as well.
        Assert.Contains((int)'<', found);
    }

    /// <summary>
    /// Two languages share the Default font and Japanese has its own, so the tests can tell apart
    /// what is shared by font and what belongs to one language. 'Ŧ' occurs only in a data file and
    /// U+00A0 only as a separator.
    /// </summary>
    void Package()
    {
        Write("Locales/Locale.xml", """
            <locales>
              <locale name="English" code="en" font="Default" />
              <locale name="Russian" title="Русский" code="ru" font="Default" groupSeparator="&#xA0;" decimalSeparator="," />
              <locale name="Japanese" title="日本語" code="ja" font="Japanese" groupSeparator="," />
            </locales>
            """);
        Write("Locales/strings-EN.xml", "<r><string name=\"a\">Play</string></r>");
        Write("Locales/strings-RU.xml", "<r><string name=\"a\">Жми</string></r>");
        Write("Locales/strings-JA.xml", "<r><string name=\"a\">プレイ！</string></r>");
        Write("Xmls/Goals/Goals.xml", "<goals><goal desc=\"Ŧrophy\" /></goals>");
    }

    [Fact]
    public void Each_font_of_the_language_list_gets_an_atlas_with_its_languages_tables_titles_and_separators()
    {
        Package();

        var atlases = TextCodepoints.ForAtlases(folder, ["★ Ad"]);

        Assert.Equal(["Default", "Japanese"], atlases.Select(a => a.FontName));
        var latin = atlases[0];
        var japanese = atlases[1];
        Assert.Equal(["en", "ru"], latin.LanguageCodes);
        Assert.Equal(["ja"], japanese.LanguageCodes);
        // Every atlas holds ASCII; the tables, titles, separators and data files go where their languages are drawn.
        Assert.All(new[] { latin, japanese }, a => Assert.Subset(a.Codepoints, Enumerable.Range(0x20, 95).ToHashSet()));
        // Assert.Subset takes the larger set first: the atlas must contain at least these
        // characters and may hold more.
        Assert.Subset(latin.Codepoints, new SortedSet<int>("ЖмиРусский\u00A0Ŧ".Select(c => (int)c)));
        Assert.Subset(japanese.Codepoints, new SortedSet<int>("プレイ！日本語".Select(c => (int)c)));
        Assert.DoesNotContain((int)'プ', latin.Codepoints);
        Assert.DoesNotContain((int)'Ж', japanese.Codepoints);
        // The host's texts and the European scripts are welcome, never needed.
        Assert.Contains((int)'★', japanese.Welcome);
        Assert.DoesNotContain((int)'★', japanese.Codepoints);
        Assert.Contains((int)'Ω', latin.Welcome);
        Assert.DoesNotContain((int)'Ω', japanese.Welcome);
    }

    [Fact]
    public void Without_a_language_list_the_default_font_carries_the_English_table()
    {
        // No Locale.xml is written here, so there are no fonts or languages to group by.
        Write("Locales/strings-EN.xml", "<r><string name=\"a\">Ünder</string></r>");

        var atlases = TextCodepoints.ForAtlases(folder, []);

        Assert.Equal("Default", Assert.Single(atlases).FontName);
        Assert.Contains((int)'Ü', atlases[0].Codepoints);
    }
}

public class FontFinderTests
{
    [Fact]
    public void Fontconfig_listing_lines_become_sources_and_lines_that_do_not_read_are_left_out()
    {
        // Fields are separated by tabs (file, index, family, style, languages) and the languages
        // by '|'. The third line fails on its index, the fourth has no fields, and the blank one
        // gives nothing.
        string listing = "/f/NotoSansCJK-Regular.ttc\t2\tNoto Sans CJK SC\tRegular\tja|ko|zh-cn\n"
            + "/f/DejaVuSans.ttf\t0\tDejaVu Sans\tBook\taa|ru\n"
            + "/f/broken.ttf\tnot a number\tBroken\tRegular\t\n"
            + "just words\n\n";

        var sources = FontFinder.ParseList(listing).ToList();

        Assert.Equal(2, sources.Count);
        Assert.Equal(("/f/NotoSansCJK-Regular.ttc", 2, "Noto Sans CJK SC", "Regular"), (sources[0].File, sources[0].Index, sources[0].Family, sources[0].Style));
        Assert.True(sources[0].Languages.SetEquals(["ja", "ko", "zh-cn"]));
        Assert.Equal("Noto Sans CJK SC (NotoSansCJK-Regular.ttc #2)", sources[0].ToString());
        // The right-hand source is made from the path alone and still equals the parsed one, so
        // equality does not rest on the style or languages that came from the listing.
        Assert.Equal(FontSource.Single("/f/DejaVuSans.ttf"), sources[1]);
    }
}
