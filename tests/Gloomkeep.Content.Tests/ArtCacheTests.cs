/*
 * Checks that painted art is kept on disk under a key, loaded back unchanged, and painted again
 * whenever the kept file cannot be used. Most tests call LoadOrPaint with Paint, which counts its
 * calls, then await Saved before looking at the disk, since the result is returned before the
 * write need be done. The log entries are collected so that a test can also check what was
 * reported. xUnit builds a new instance for each test case, so the folder, log and count are never
 * shared.
 */
using Gloomkeep.Content.Art;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Content.Tests;

public sealed class ArtCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "gloomkeep-art-cache-" + Guid.NewGuid().ToString("N"));
    readonly byte[] key = ArtCache.CurrentKey;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();
    int paintings;

    public ArtCacheTests() => log.AddSink(entries.Add);

    public void Dispose()
    {
        // Some tests never create the folder, and Delete would throw on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static byte[] Pixels(int width, int height, int seed)
    {
        // Four bytes per pixel, so 8 by 6 gives 192 bytes. The fixed seed makes repeated calls
        // return equal bytes, which lets a fresh Sample() serve as the expected art.
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }

    // Two names sharing a picture, a picture with an overlay and a glow, a label and a repeating tile.
    static IReadOnlyDictionary<string, ArtImage> Sample()
    {
        var overlay = new ArtImage(8, 6, Pixels(8, 6, 2));
        var glow = new ArtImage(8, 6, Pixels(8, 6, 3));
        // One instance goes under both button names, so a test can tell sharing from two equal
        // copies.
        var button = new ArtImage(8, 6, Pixels(8, 6, 1), SliceBorder: 2, Overlay: overlay, Glow: glow);
        return new Dictionary<string, ArtImage>
        {
            ["ui/button_gold"] = button,
            ["ui/button_blue"] = button,
            ["floor_0"] = new ArtImage(4, 4, Pixels(4, 4, 4), Repeats: true),
            ["box"] = new ArtImage(3, 5, Pixels(3, 5, 5), Label: "box"),
        };
    }

    IReadOnlyDictionary<string, ArtImage> Paint()
    {
        paintings++;
        return Sample();
    }

    string File0 => ArtCache.FileFor(folder, key);

    /// <summary>
    /// Compares the names in sorted order, then each picture with its overlay and glow. When
    /// pixelsOf is given, it turns the expected image into the bytes that the loaded one should
    /// hold.
    /// </summary>
    static void AssertSameArt(IReadOnlyDictionary<string, ArtImage> expected, IReadOnlyDictionary<string, ArtImage> actual, Func<ArtImage, byte[]>? pixelsOf = null)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, image) in expected)
        {
            var loaded = actual[name];
            foreach (var (want, got) in new[] { (image, loaded), (image.Overlay, loaded.Overlay), (image.Glow, loaded.Glow) })
            {
                Assert.Equal(want is null, got is null);
                if (want is null || got is null) continue;
                Assert.Equal((want.Width, want.Height, want.SliceBorder, want.Repeats, want.Label), (got.Width, got.Height, got.SliceBorder, got.Repeats, got.Label));
                Assert.Equal(pixelsOf?.Invoke(want) ?? want.Pixels, got.Pixels);
            }
        }
    }

    [Fact]
    public async Task The_first_start_paints_and_keeps_the_art_and_the_next_loads_it_with_its_sharing()
    {
        var first = ArtCache.LoadOrPaint(folder, Paint, log, key);
        Assert.True(first.Painted);
        // The file is only sure to be there once Saved has completed.
        await first.Saved;
        Assert.True(File.Exists(File0));

        var second = ArtCache.LoadOrPaint(folder, Paint, log, key);
        Assert.False(second.Painted);
        // Still 1 after two calls, so the second start did not paint.
        Assert.Equal(1, paintings);
        AssertSameArt(Sample(), second.Art);
        // Equal pixels would not be enough here: both names must lead to the same object after
        // loading.
        Assert.Same(second.Art["ui/button_gold"], second.Art["ui/button_blue"]);
        Assert.Empty(entries);
    }

    [Fact]
    public void The_game_s_own_art_survives_the_round_trip_and_loads_with_its_mip_chains_in_place()
    {
        var painted = GameArt.PaintAll();
        ArtCache.Save(File0, key, painted);
        AssertSameArt(painted, ArtCache.TryLoad(File0, key)!);
        // With mipChains the loaded pixels hold the whole chain, so they are compared with what
        // MipChain.Build makes of the painted image.
        AssertSameArt(painted, ArtCache.TryLoad(File0, key, mipChains: true)!, MipChain.Build);
    }

    public static TheoryData<string> Damage => new() { "cut short", "a byte flipped", "empty", "another version", "not a cache" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_partial_or_outdated_cache_is_painted_over(string damage)
    {
        ArtCache.Save(File0, key, Sample());
        var bytes = File.ReadAllBytes(File0);
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length * 2 / 3)]; break;
            // XOR with a non-zero value changes the byte whatever it held, and the length stays
            // the same, so a length check alone would not notice.
            case "a byte flipped": bytes[bytes.Length - 40] ^= 0x5a; break;
            case "empty": bytes = []; break;
            // Saved at this key's path but with another key passed in, so the mismatch has to be
            // found from the contents and not from the file name.
            case "another version": ArtCache.Save(File0, new byte[32], Sample()); bytes = File.ReadAllBytes(File0); break;
            case "not a cache": bytes = "just some text in the cache's place"u8.ToArray(); break;
        }
        File.WriteAllBytes(File0, bytes);

        var result = ArtCache.LoadOrPaint(folder, Paint, log, key);
        Assert.True(result.Painted);
        Assert.Equal(1, paintings);
        // An unusable cache is reported as information, not as an error, because painting recovers
        // from it.
        Assert.Contains(entries, e => e.Level == LogLevel.Info && e.Message.Contains("is not usable"));
        await result.Saved;
        // Reads the file directly to show that the damaged one was replaced, not just passed over.
        AssertSameArt(Sample(), ArtCache.TryLoad(File0, key)!);
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_costs_only_the_painting()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // A plain file at the folder's path keeps the directory from being created, with no need
        // to change permissions.
        File.WriteAllText(folder, "a file where the cache folder should be");
        try
        {
            var result = ArtCache.LoadOrPaint(folder, Paint, log, key);
            await result.Saved;
            Assert.True(result.Painted);
            AssertSameArt(Sample(), result.Art);
            Assert.Contains(entries, e => e.Message.Contains("could not be kept"));
            // Nothing was kept the first time, so the next start has to paint again.
            Assert.True(ArtCache.LoadOrPaint(folder, Paint, log, key).Painted);
        }
        finally
        {
            // Dispose removes only a directory, and Directory.Exists is false for a file, so this
            // file has to be deleted here.
            File.Delete(folder);
        }
    }

    [Fact]
    public async Task Another_version_s_old_cache_and_a_killed_write_s_leftovers_are_cleared_but_a_recent_one_stays()
    {
        Directory.CreateDirectory(folder);
        string old = ArtCache.FileFor(folder, Enumerable.Repeat((byte)1, 32).ToArray());
        string recent = ArtCache.FileFor(folder, Enumerable.Repeat((byte)2, 32).ToArray());
        string leftover = File0 + ".4242.tmp";
        foreach (string file in new[] { old, recent, leftover }) File.WriteAllText(file, "x");
        // The old cache is backdated by 40 days and the leftover by 2 hours, while the recent
        // cache keeps its fresh write time. Both caches belong to other keys, so age is what sets
        // them apart.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-40));
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-2));

        // Awaiting Saved matters for the clearing too: the checks below expect it to be over by
        // then.
        await ArtCache.LoadOrPaint(folder, Paint, log, key).Saved;

        Assert.False(File.Exists(old));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(recent));
        Assert.True(File.Exists(File0));
    }

    [Fact]
    public void Without_a_folder_the_art_is_only_painted()
    {
        var result = ArtCache.LoadOrPaint(null, Paint, log, key);
        Assert.True(result.Painted);
        // With nothing to write, Saved is already complete on return, so a caller awaiting it is
        // not held up.
        Assert.True(result.Saved.IsCompleted);
        Assert.False(Directory.Exists(folder));
    }
}
