/*
 * ReplayMemory stores appended bytes in blocks of a fixed size, and these tests compare what it
 * gives back with a plain list or array of the same bytes. The lengths are chosen around the block
 * size, where an append has to be split. Further tests cover the limit, reuse after Clear and the
 * refusal after Dispose.
 */
using Gloomkeep.Content.Replays;

namespace Gloomkeep.Content.Tests;

/// <summary>The replay's in-memory copy: bytes across block edges read back in order, and the limit refuses whole appends.</summary>
public sealed class ReplayMemoryTests
{
    const int Block = ReplayMemory.BlockSize;

    static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        // 31 is odd, so the values repeat only after 256 bytes, and the seed shifts them so that
        // successive appends differ.
        for (int i = 0; i < length; i++) bytes[i] = (byte)(i * 31 + seed);
        return bytes;
    }

    /// <summary>
    /// The second row fills a block to its last byte and then opens the next; the fifth spans
    /// several blocks in one append; the last has empty appends around a real one.
    /// </summary>
    public static TheoryData<int[]> Appends => new()
    {
        new[] { 1 },
        new[] { Block - 1, 1, 1 },
        new[] { Block, Block },
        new[] { Block + 1, Block - 2, 5 },
        new[] { 3 * Block + 7, 20, 20 },
        new[] { 0, 17, 0 },
    };

    [Theory]
    [MemberData(nameof(Appends))]
    public void Appends_across_block_edges_read_back_in_order(int[] lengths)
    {
        using var memory = new ReplayMemory(16L * Block);
        var expected = new List<byte>();
        for (int i = 0; i < lengths.Length; i++)
        {
            // From the middle of a larger array, as the recorder's line buffer hands it over.
            var source = Pattern(lengths[i] + 6, i);
            Assert.True(memory.Append(source, 3, lengths[i]));
            expected.AddRange(source.Skip(3).Take(lengths[i]));
        }
        Assert.Equal(expected.Count, memory.Length);
        Assert.Equal(expected.ToArray(), memory.ToArray());
    }

    [Fact]
    public void An_append_past_the_table_adds_nothing_and_a_cleared_copy_starts_again()
    {
        using var memory = new ReplayMemory(2L * Block);
        var bytes = Pattern(Block + 10, 1);
        Assert.True(memory.Append(bytes, 0, bytes.Length));
        // Block - 10 bytes are still free, so part of this would fit, but nothing may be stored.
        // The append of exactly Block - 10 below then fills the copy to its limit.
        Assert.False(memory.Append(bytes, 0, Block));
        Assert.Equal(bytes, memory.ToArray());
        Assert.True(memory.Append(bytes, 0, Block - 10));
        Assert.Equal(2L * Block, memory.Length);

        memory.Clear();
        Assert.Empty(memory.ToArray());
        Assert.True(memory.Append(bytes, 5, 3));
        Assert.Equal(bytes[5..8], memory.ToArray());
    }

    [Fact]
    public void A_disposed_copy_refuses_to_be_read_or_written()
    {
        var memory = new ReplayMemory(Block);
        memory.Append([1, 2, 3], 0, 3);
        memory.Dispose();
        // The second call shows that disposing twice is allowed.
        memory.Dispose();
        Assert.Throws<ObjectDisposedException>(() => memory.ToArray());
        Assert.Throws<ObjectDisposedException>(() => memory.Append([1], 0, 1));
    }
}
