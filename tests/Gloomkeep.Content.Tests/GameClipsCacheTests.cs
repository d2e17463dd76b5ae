/*
 * Checks that synthesised sound clips are kept in a folder, read back unchanged, and made anew
 * when the kept file cannot be used. Each test case gets its own temporary folder and a log whose
 * entries land in a list, so silence and a complaint can both be asserted. The write goes on
 * behind LoadOrMake, so the tests await Saved before they touch the file or let Dispose delete the
 * folder.
 */
using Gloomkeep.Content.Audio;
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Content.Tests;

public sealed class GameClipsCacheTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-sound-cache-").FullName;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();

    public GameClipsCacheTests() => log.AddSink(entries.Add);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // What the device is given: the same names, rates, channels and every sample's bits.
    static void AssertSameClips(IReadOnlyList<SoundClip> expected, IReadOnlyList<SoundClip> actual)
    {
        Assert.Equal(expected.Select(c => (c.Name, c.SampleRate, c.Channels, c.FrameCount)), actual.Select(c => (c.Name, c.SampleRate, c.Channels, c.FrameCount)));
        // The comparison above has already proved equal counts, so actual[i] is in range.
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i].Samples.SequenceEqual(actual[i].Samples), $"the samples of {expected[i].Name} differ");
    }

    [Fact]
    public async Task The_first_start_synthesises_and_keeps_the_clips_and_the_next_reads_back_the_same_samples()
    {
        var first = GameClips.LoadOrMake(folder, GameClips.CurrentKey, log);
        Assert.True(first.Made);
        await first.Saved;

        var second = GameClips.LoadOrMake(folder, GameClips.CurrentKey, log);
        Assert.False(second.Made);
        AssertSameClips(GameClips.All, second.Clips);
        Assert.Empty(entries);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a sample flipped")]
    [InlineData("another version")]
    public async Task A_damaged_or_outdated_cache_is_synthesised_again(string damage)
    {
        var key = GameClips.CurrentKey;
        await GameClips.LoadOrMake(folder, damage == "another version" ? new byte[32] : key, log).Saved;
        string file = GameClips.FileFor(folder, key);
        // The file made under another key takes the current key's name, so it is found and only
        // its content can show that it is outdated.
        if (damage == "another version") File.Move(GameClips.FileFor(folder, new byte[32]), file);
        else
        {
            var bytes = File.ReadAllBytes(file);
            if (damage == "cut short") bytes = bytes[..(bytes.Length / 2)];
            else bytes[bytes.Length - 1000] ^= 0x40;
            File.WriteAllBytes(file, bytes);
        }

        var again = GameClips.LoadOrMake(folder, key, log);
        // Its write of the new cache ends before the folder goes.
        await again.Saved;
        Assert.True(again.Made);
        AssertSameClips(GameClips.All, again.Clips);
        Assert.Contains(entries, e => e.Message.Contains("is not usable"));
    }
}
