using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Content.Caching;

namespace Gloomkeep.Content.Art;

/// <summary>
/// The painted art kept on disk, so a start loads the pictures instead of painting them again. One file per
/// version of the painting code (<see cref="CurrentKey"/>), written atomically once the art is painted; a
/// missing, partial, corrupt or outdated file is simply painted over. The pictures keep the names that share
/// them (the buttons of every colour), their overlays, glows and slicing.
/// </summary>
public static class ArtCache
{
    static readonly MadeOnceCache Files = new("art-", "GKART\r\n\0"u8.ToArray(), FormatVersion: 1, "art", "painted");

    /// <summary>
    /// The version of the painting code: the painters live in this assembly and paint with the engine's colours
    /// and noise, so a change to either builds a new key (and paints once).
    /// </summary>
    public static byte[] CurrentKey { get; } = Files.KeyOf(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId,
        typeof(Engine.Core.Color).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>The cache file of a key in a folder.</summary>
    public static string FileFor(string folder, byte[] key) => Files.FileFor(folder, key);

    /// <summary>The art of a start, whether it had to be painted, and the write of the cache that painting started.</summary>
    public sealed record Result(IReadOnlyDictionary<string, ArtImage> Art, bool Painted, Task Saved);

    /// <summary>
    /// The art from the cache in <paramref name="folder"/> when it holds this version's, else painted by
    /// <paramref name="paint"/> and written there for the next start, in the background (<see cref="Result.Saved"/>).
    /// Without a folder it only paints. Problems with the folder are logged and cost only the painting.
    /// </summary>
    /// <remarks>With <paramref name="mipChains"/>, the pictures loaded from the cache carry their mip chains (their
    /// pixels are the whole <see cref="MipChain"/>, the picture first), read into place without a second copy.</remarks>
    public static Result LoadOrPaint(string? folder, Func<IReadOnlyDictionary<string, ArtImage>> paint, Log? log = null, byte[]? key = null, bool mipChains = false)
    {
        key ??= CurrentKey;
        var (art, painted, saved) = Files.LoadOrMake(folder, key, paint, bytes => Decode(bytes, mipChains), Encode, log);
        return new Result(art, painted, saved);
    }

    /// <summary>The art in a cache file written for <paramref name="key"/>, or null when the file is missing or not whole.</summary>
    public static IReadOnlyDictionary<string, ArtImage>? TryLoad(string file, byte[] key, Log? log = null, bool mipChains = false) =>
        Files.TryLoad(file, key, bytes => Decode(bytes, mipChains), log, out var art) ? art : null;

    /// <summary>Writes the art for <paramref name="key"/> to <paramref name="file"/> atomically. IO errors reach the caller.</summary>
    public static void Save(string file, byte[] key, IReadOnlyDictionary<string, ArtImage> art) => Files.Save(file, key, Encode(art));

    // Pictures in an order where overlays and glows come before the pictures that hold them, each once.
    static byte[] Encode(IReadOnlyDictionary<string, ArtImage> art)
    {
        var order = new List<ArtImage>();
        var index = new Dictionary<ArtImage, int>(ReferenceEqualityComparer.Instance);
        int Place(ArtImage image)
        {
            if (index.TryGetValue(image, out int at)) return at;
            if (image.Overlay is { } overlay) Place(overlay);
            if (image.Glow is { } glow) Place(glow);
            index[image] = order.Count;
            order.Add(image);
            return order.Count - 1;
        }
        var names = art.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, Index: Place(p.Value))).ToArray();
        var compressed = new byte[order.Count][];
        // The picture alone, also of a picture that carries its mip chain.
        Parallel.For(0, order.Count, i => compressed[i] = Deflate(order[i].Pixels.AsSpan(0, order[i].Width * order[i].Height * 4)));

        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(order.Count);
            for (int i = 0; i < order.Count; i++)
            {
                var image = order[i];
                writer.Write(image.Width);
                writer.Write(image.Height);
                writer.Write(image.SliceBorder);
                writer.Write(image.Repeats);
                writer.Write(image.Label is not null);
                if (image.Label is { } label) writer.Write(label);
                writer.Write(image.Overlay is { } overlay ? index[overlay] : -1);
                writer.Write(image.Glow is { } glow ? index[glow] : -1);
                writer.Write(compressed[i].Length);
                writer.Write(compressed[i]);
            }
            writer.Write(names.Length);
            foreach (var (name, at) in names)
            {
                writer.Write(name);
                writer.Write(at);
            }
        }
        return buffer.ToArray();
    }

    // The file's payload, checked whole and of this version.
    static IReadOnlyDictionary<string, ArtImage> Decode(byte[] bytes, bool mipChains)
    {
        int headerBytes = Files.HeaderBytes;
        var payload = bytes.AsSpan(headerBytes);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, headerBytes, bytes.Length - headerBytes), Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count < 0 || count > payload.Length) throw new InvalidDataException("a bad picture count");
            var headers = new (int Width, int Height, int Slice, bool Repeats, string? Label, int Overlay, int Glow, int Start, int Length)[count];
            for (int i = 0; i < count; i++)
            {
                int width = reader.ReadInt32(), height = reader.ReadInt32(), slice = reader.ReadInt32();
                bool repeats = reader.ReadBoolean();
                string? label = reader.ReadBoolean() ? reader.ReadString() : null;
                int overlay = reader.ReadInt32(), glow = reader.ReadInt32(), length = reader.ReadInt32();
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26 || length < 0 || overlay >= i || glow >= i || overlay < -1 || glow < -1)
                    throw new InvalidDataException($"a bad picture record ({i})");
                int start = headerBytes + (int)reader.BaseStream.Position;
                if (start + (long)length > bytes.Length) throw new InvalidDataException("cut short");
                reader.BaseStream.Seek(length, SeekOrigin.Current);
                headers[i] = (width, height, slice, repeats, label, overlay, glow, start, length);
            }
            var pixels = new byte[count][];
            Parallel.For(0, count, i =>
            {
                var (width, height) = (headers[i].Width, headers[i].Height);
                pixels[i] = Inflate(bytes, headers[i].Start, headers[i].Length, width * height * 4, mipChains ? MipChain.Length(width, height, 4) : width * height * 4);
                if (mipChains) MipChain.Fill(pixels[i], width, height, 4);
            });
            var images = new ArtImage[count];
            for (int i = 0; i < count; i++)
            {
                var h = headers[i];
                images[i] = new ArtImage(h.Width, h.Height, pixels[i], h.Slice, h.Repeats, h.Label,
                    h.Overlay >= 0 ? images[h.Overlay] : null, h.Glow >= 0 ? images[h.Glow] : null);
            }
            int names = reader.ReadInt32();
            if (names < 0 || names > payload.Length) throw new InvalidDataException("a bad name count");
            var art = new Dictionary<string, ArtImage>(names, StringComparer.Ordinal);
            for (int i = 0; i < names; i++)
            {
                string name = reader.ReadString();
                int at = reader.ReadInt32();
                if (at < 0 || at >= count) throw new InvalidDataException($"a bad picture for \"{name}\"");
                art[name] = images[at];
            }
            return art;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or ArgumentException or AggregateException)
        {
            throw new InvalidDataException("cut short or damaged", ex);
        }
    }

    static byte[] Deflate(ReadOnlySpan<byte> pixels)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(pixels);
        return output.ToArray();
    }

    // A picture of size bytes at the front of a buffer of room bytes.
    static byte[] Inflate(byte[] bytes, int start, int length, int size, int room)
    {
        var pixels = new byte[room];
        using var inflate = new DeflateStream(new MemoryStream(bytes, start, length), CompressionMode.Decompress);
        inflate.ReadExactly(pixels.AsSpan(0, size));
        if (inflate.ReadByte() != -1) throw new InvalidDataException("a picture larger than its size");
        return pixels;
    }
}
