using System.Buffers.Binary;
using Gloomkeep.Content.Fonts;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Content.Tests;

public class FontFileMetricsTests
{
    // A font file with only the two tables the metrics come from; "start" is where its directory begins.
    static byte[] FontFile(int unitsPerEm, short ascender, short descender, short lineGap, bool collection = false, int tableGap = 0)
    {
        int start = collection ? 16 : 0;
        int directory = 12 + 16 * 2;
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
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(head + 18), (ushort)unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(hhea + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(hhea + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(hhea + 8), lineGap);
        return file;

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
        Assert.Equal(2384f / 2048, metrics.HeightPerEm, 5);
        Assert.Equal(2451f / 2048, metrics.LineHeightPerEm, 5);
    }

    [Fact]
    public void A_collection_becomes_its_first_font_with_its_tables_in_place()
    {
        var collection = FontFile(1000, 880, -120, 0, collection: true);

        var single = FontFileMetrics.AsSingleFont(collection);

        Assert.Equal(collection.Length, single.Length);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, single[..4]);
        Assert.Equal(FontFileMetrics.Read(collection), FontFileMetrics.Read(single));
        Assert.Equal(new FontFileMetrics(1000, 880, -120, 0), FontFileMetrics.Read(single));
    }

    [Fact]
    public void A_single_font_is_kept_as_it_is()
    {
        var file = FontFile(1000, 800, -200, 0);

        Assert.Same(file, FontFileMetrics.AsSingleFont(file));
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var wrongTag = FontFile(1000, 800, -200, 0);
        wrongTag[12] = (byte)'x';
        var hugeEm = FontFile(40000, 800, -200, 0);
        var upsideDown = FontFile(1000, -200, 800, 0);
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
        var error = Record.Exception(() => FontFileMetrics.Read(file));
        Assert.True(error is InvalidDataException, $"{what}: {error?.GetType().Name ?? "read without complaint"}");
    }

    [Fact]
    public void A_collection_whose_tables_overlap_the_directory_room_is_refused()
    {
        var collection = FontFile(1000, 800, -200, 0, collection: true);
        // Move the first table's offset into the first 44 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(16 + 12 + 8), 20);

        Assert.Throws<InvalidDataException>(() => FontFileMetrics.AsSingleFont(collection));
    }
}

public class FaceMetricsTests
{
    // An atlas rasterised at 20 px for a font whose ascender-to-descender height is 1.25 em.
    static FaceMetrics Face() => new(20, ['a', 'b', '?', 0x1F600, 'é'], [10f, 12f, 9f, 20f, 11f], heightPerEm: 1.25f, lineHeightPerEm: 1.5f);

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
        Assert.Equal(atBase * 2, Face().Width(text, 32f), 4);
    }

    [Fact]
    public void Line_heights_and_raster_sizes_scale_with_the_em()
    {
        var face = Face();

        Assert.Equal(30f, face.LineHeight(20f), 4);
        Assert.Equal(25f, face.RasterSize(20f), 4);
        Assert.Equal(2.5f, face.TopGap(20f), 4);
    }

    [Fact]
    public void Without_a_question_mark_unknown_characters_take_no_room()
    {
        var face = new FaceMetrics(10, ['a'], [5f], 1f, 1.2f);

        Assert.Equal(5f, face.Width("a?x", 10f), 4);
    }

    [Fact]
    public void The_measurer_hands_japanese_texts_to_the_japanese_face_only_when_there_is_one()
    {
        var latin = new FaceMetrics(10, ['a'], [5f], 1f, 1.2f);
        var japanese = new FaceMetrics(10, ['a'], [8f], 1f, 1.5f);
        var cjk = new Font(FontMeasurer.JapaneseName);

        var both = new FontMeasurer(latin, japanese);
        var latinOnly = new FontMeasurer(latin, null);

        Assert.Equal(8f, both.MeasureWidth(cjk, 10f, "a"), 4);
        Assert.Equal(5f, both.MeasureWidth(Font.Default, 10f, "a"), 4);
        Assert.Equal(5f, both.MeasureWidth(new Font("Gujarati"), 10f, "a"), 4);
        Assert.Equal(5f, latinOnly.MeasureWidth(cjk, 10f, "a"), 4);
        Assert.Equal(15f, both.LineHeight(cjk, 10f), 4);
    }
}

public class TextCodepointsTests : IDisposable
{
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

        Assert.Equal(new[] { locale, goals, catalog }.Order(StringComparer.Ordinal), TextCodepoints.PackagedTextFiles(folder));
    }

    [Fact]
    public void Texts_and_attribute_values_count_with_entities_resolved_but_not_markup_or_comments()
    {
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
        Assert.Contains((int)'<', found);
    }

    [Fact]
    public void Japanese_characters_go_to_the_japanese_font_and_the_rest_to_the_default()
    {
        int[] collected = ['A', 'ß', 'Ж', 'ค', 'あ', 'カ', '鍵', '！', '。'];

        var latin = TextCodepoints.ForDefaultFont(collected);
        var japanese = TextCodepoints.ForJapaneseFont(collected);

        Assert.Contains((int)'ค', latin);
        Assert.Contains((int)'Ā', latin);
        Assert.Contains((int)'Ω', latin);
        Assert.Contains((int)'…', latin);
        Assert.DoesNotContain((int)'あ', latin);
        Assert.Equal(new[] { 'あ', 'カ', '鍵', '！', '。' }.Order(), japanese.Where(c => c > 0x7E).Select(c => (char)c));
        Assert.Contains((int)'A', japanese);
        Assert.Equal(latin.Order(), latin);
        Assert.Equal(latin.Distinct().Count(), latin.Length);
    }
}

public class FontFinderTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Touch(string name)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void A_japanese_font_is_chosen_from_files_that_exist_single_fonts_sans_serif_and_regular_faces_first()
    {
        var collection = Touch("NotoSansCJK-Regular.ttc");
        var bold = Touch("ipag-Bold.ttf");
        var serif = Touch("fonts-japanese-mincho.ttf");
        var regular = Touch("ipagothic-regular.ttf");
        var missing = Path.Combine(folder, "gone.ttf");
        var bitmap = Touch("fixed.pcf.gz");

        Assert.Equal(regular, FontFinder.ChooseJapanese([collection, missing, serif, bold, bitmap, regular]));
        Assert.Equal(bold, FontFinder.ChooseJapanese([serif, bold]));
        Assert.Equal(collection, FontFinder.ChooseJapanese([collection, missing, bitmap]));
        Assert.Null(FontFinder.ChooseJapanese([missing, bitmap, ""]));
    }
}
