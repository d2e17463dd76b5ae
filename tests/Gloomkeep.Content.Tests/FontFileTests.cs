/*
 * Tests FontFile, which gives access to a font file's bytes through a mapping or from memory and
 * can present one font of a collection as a file of its own. Small fonts are built by TestFonts,
 * written to a temporary folder and opened again. What the mapped file yields is compared with the
 * same operation on the plain byte array, which serves as the reference.
 */
using Gloomkeep.Content.Fonts;

namespace Gloomkeep.Content.Tests;

public sealed class FontFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-font-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Every file gets a new name ending in .ttc, even one with a single font, so the contents and
    /// not the extension must decide how it is read.
    /// </summary>
    string Write(byte[] bytes)
    {
        string path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".ttc");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_mapped_collection_reads_and_makes_single_fonts_as_its_bytes_do_and_leaves_the_file_as_it_was()
    {
        // The two fonts differ in characters and in metrics, so reading the wrong one shows.
        var bytes = TestFonts.Collection(
            new TestFonts.Face(['a', 0x65E5], UnitsPerEm: 1000, Ascender: 880, Descender: -120),
            new TestFonts.Face(['b', 0xD55C], UnitsPerEm: 2048, Ascender: 1900, Descender: -500));
        string path = Write(bytes);
        using var mapped = FontFile.Open(path);

        Assert.Equal(bytes, mapped.Span.ToArray());
        for (int index = 0; index < 2; index++)
        {
            var face = FontFace.Read(mapped, index);
            var fromBytes = FontFace.Read(bytes, index);
            Assert.Equal(fromBytes.Metrics, face.Metrics);
            // Each font lacks two of these four characters, so the answer for a missing one is
            // compared as well.
            foreach (int codepoint in new[] { 'a', 'b', 0x65E5, 0xD55C })
                Assert.Equal(fromBytes.AdvanceOf(codepoint), face.AdvanceOf(codepoint));
            // Both fonts made single side by side: each its own private copy of the first page.
            using var single = mapped.AsSingleFont(index);
            // 1 - index picks the other font. Both are disposed at the end of each pass while
            // mapped goes on being used.
            using var other = mapped.AsSingleFont(1 - index);
            Assert.Equal(FontFileMetrics.AsSingleFont(bytes, index), single.Span.ToArray());
            Assert.Equal(FontFileMetrics.AsSingleFont(bytes, 1 - index), other.Span.ToArray());
        }
        Assert.Equal(bytes, mapped.Span.ToArray());
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // A collection of two has only the indexes 0 and 1.
        Assert.Throws<InvalidDataException>(() => mapped.AsSingleFont(2));
    }

    [Fact]
    public void A_single_font_is_handed_over_as_it_is()
    {
        var bytes = TestFonts.Single('a', 'z');
        using var mapped = FontFile.Open(Write(bytes));
        using var single = mapped.AsSingleFont(0);
        Assert.Equal(bytes, single.Span.ToArray());
        using var inMemory = new FontFile(bytes).AsSingleFont(0);
        Assert.Equal(bytes, inMemory.Span.ToArray());
    }

    [Fact]
    public void An_empty_or_missing_file_is_an_error_and_a_closed_one_is_not_read()
    {
        // An empty file must give exactly IOException; a missing one may give a derived type such
        // as FileNotFoundException, hence ThrowsAny.
        Assert.Throws<IOException>(() => FontFile.Open(Write([])));
        Assert.ThrowsAny<IOException>(() => FontFile.Open(Path.Combine(folder, "absent.ttf")));
        var mapped = FontFile.Open(Write(TestFonts.Single('a')));
        var face = FontFace.Read(mapped);
        mapped.Dispose();
        // The face was read while the file was open and still fails afterwards, so a FontFace can
        // be used only as long as its FontFile is open.
        Assert.Throws<ObjectDisposedException>(() => face.Has('a'));
        Assert.Throws<ObjectDisposedException>(() => mapped.AsSingleFont(0));
    }
}
