using System.IO.MemoryMappedFiles;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// The bytes of a font file. An installed file is mapped from the disk rather than read into memory: a collection
/// of Asian fonts is some 20 MB, of which the character maps, the advances and the glyphs the game draws are a few
/// hundred kilobytes, and only the pages read take memory (they are the disk's cache, given back when it needs them).
/// Bytes given in memory (a test's font) are used as they are.
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    readonly byte[]? bytes;
    readonly MemoryMappedFile? map;
    readonly MemoryMappedViewAccessor? view;
    readonly byte* start;
    bool disposed;

    public FontFile(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
        Length = bytes.Length;
    }

    FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        this.map = map;
        this.view = view;
        Length = length;
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        start = pointer + view.PointerOffset;
    }

    /// <summary>Maps the file at <paramref name="path"/> read-only.</summary>
    /// <exception cref="IOException">The file cannot be opened, or it is empty or too large to be a font.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FontFile Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length is <= 0 or > int.MaxValue) throw new IOException($"The file is {length} bytes long, which no font is.");
        // Copy-on-write, so a single font can be made of a collection by writing over its first page (see SingleFont).
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        try
        {
            return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return bytes ?? new ReadOnlySpan<byte>(start, Length);
        }
    }

    /// <summary>
    /// One font of the file as a whole font file of its own, for a rasteriser that reads a single font from the
    /// start of its data (see <see cref="FontFileMetrics.AsSingleFont"/>). A mapped file gets a private view of
    /// itself whose first page alone is written; the bytes stay valid until the result is disposed.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a font file, or the collection has no such font.</exception>
    public SingleFont AsSingleFont(int index)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (bytes is not null) return new SingleFont(FontFileMetrics.AsSingleFont(bytes, index));
        var (directory, directoryLength) = FontFileMetrics.SingleFontDirectory(Span, index);
        if (directory == 0) return new SingleFont(start, Length, null);
        var copy = map!.CreateViewAccessor(0, Length, MemoryMappedFileAccess.CopyOnWrite);
        byte* pointer = null;
        copy.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        pointer += copy.PointerOffset;
        new ReadOnlySpan<byte>(start + directory, directoryLength).CopyTo(new Span<byte>(pointer, directoryLength));
        return new SingleFont(pointer, Length, copy);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (view is not null)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
        }
        map?.Dispose();
    }

    /// <summary>A single font's bytes, pinned in place until disposed.</summary>
    public readonly struct SingleFont : IDisposable
    {
        readonly System.Runtime.InteropServices.GCHandle pin;
        readonly MemoryMappedViewAccessor? view;

        internal SingleFont(byte[] bytes)
        {
            pin = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
            Data = (byte*)pin.AddrOfPinnedObject();
            Length = bytes.Length;
        }

        internal SingleFont(byte* data, int length, MemoryMappedViewAccessor? view)
        {
            Data = data;
            Length = length;
            this.view = view;
        }

        public byte* Data { get; }
        public int Length { get; }

        public ReadOnlySpan<byte> Span => new(Data, Length);

        public void Dispose()
        {
            if (pin.IsAllocated) pin.Free();
            if (view is not null)
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                view.Dispose();
            }
        }
    }
}
