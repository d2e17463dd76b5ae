using System.Runtime.InteropServices;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// The bytes of a run's replay kept in memory, in blocks of native memory: the copy grows for as long as the
/// run lasts, and kept outside the collected heap its growth is no work for the collector and no allocation in
/// the frame. The table of blocks is sized once, from the most the copy may hold.
/// </summary>
internal sealed class ReplayMemory : IDisposable
{
    public const int BlockSize = 64 << 10;

    readonly IntPtr[] blocks;
    int count;
    // Bytes used in the last block; a full one makes the next append take a new block.
    int used = BlockSize;
    bool disposed;

    public ReplayMemory(long limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        blocks = new IntPtr[(int)Math.Min(Array.MaxLength, (limit + BlockSize - 1) / BlockSize)];
    }

    /// <summary>Bytes held.</summary>
    public long Length => count == 0 ? 0 : (long)(count - 1) * BlockSize + used;

    /// <summary>Bytes taken from the system, whole blocks.</summary>
    public long Reserved => (long)count * BlockSize;

    /// <summary>Adds the bytes at the end; false, with nothing added, when they would need more blocks than the table holds.</summary>
    public bool Append(byte[] source, int start, int length)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int room = BlockSize - used;
        int needed = length <= room ? 0 : (length - room + BlockSize - 1) / BlockSize;
        if (count + needed > blocks.Length) return false;
        while (length > 0)
        {
            if (used == BlockSize)
            {
                blocks[count++] = Marshal.AllocHGlobal(BlockSize);
                GC.AddMemoryPressure(BlockSize);
                used = 0;
            }
            int take = Math.Min(length, BlockSize - used);
            Marshal.Copy(source, start, blocks[count - 1] + used, take);
            used += take;
            start += take;
            length -= take;
        }
        return true;
    }

    /// <summary>A copy of every byte held, in order.</summary>
    public byte[] ToArray()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var bytes = new byte[Length];
        for (int i = 0; i < count; i++)
        {
            int size = i == count - 1 ? used : BlockSize;
            Marshal.Copy(blocks[i], bytes, i * BlockSize, size);
        }
        return bytes;
    }

    /// <summary>Gives every block back; the copy is empty after.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            Marshal.FreeHGlobal(blocks[i]);
            GC.RemoveMemoryPressure(BlockSize);
            blocks[i] = IntPtr.Zero;
        }
        count = 0;
        used = BlockSize;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Clear();
        GC.SuppressFinalize(this);
    }

    ~ReplayMemory() => Clear();
}
