using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Content.Art;

/// <summary>
/// The painted art kept on disk, so a start loads the pictures instead of painting them again. One file per
/// version of the painting code (<see cref="CurrentKey"/>), written atomically once the art is painted; a
/// missing, partial, corrupt or outdated file is simply painted over. The pictures keep the names that share
/// them (the buttons of every colour), their overlays, glows and slicing.
/// </summary>
public static class ArtCache
{
    /// <summary>Raised when the layout of the file changes, so files of an older layout are not read.</summary>
    const int FormatVersion = 1;

    static readonly byte[] Magic = "GKART\r\n\0"u8.ToArray();

    const string FilePrefix = "art-";
    const string FileSuffix = ".cache";

    /// <summary>A cache of another version unused this long is deleted.</summary>
    static readonly TimeSpan StaleAfter = TimeSpan.FromDays(30);

    const int HashBytes = 32;
    const int HeaderBytes = 8 + 4 + HashBytes + HashBytes;

    /// <summary>
    /// The version of the painting code: the painters live in this assembly and paint with the engine's colours
    /// and noise, so a change to either builds a new key (and paints once).
    /// </summary>
    public static byte[] CurrentKey { get; } = KeyOf(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId,
        typeof(Engine.Core.Color).Assembly.ManifestModule.ModuleVersionId);

    static byte[] KeyOf(params Guid[] versions)
    {
        var text = new StringBuilder().Append(FormatVersion);
        foreach (var version in versions) text.Append('|').Append(version.ToString("N"));
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>The cache file of a key in a folder.</summary>
    public static string FileFor(string folder, byte[] key) => Path.Combine(folder, FilePrefix + Convert.ToHexStringLower(key.AsSpan(0, 8)) + FileSuffix);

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
        if (folder is null) return new Result(paint(), true, Task.CompletedTask);
        string file = FileFor(folder, key);
        if (TryLoad(file, key, log, mipChains) is { } cached)
        {
            Touch(file);
            return new Result(cached, false, Task.CompletedTask);
        }
        var painted = paint();
        var saved = Task.Run(() =>
        {
            try
            {
                Save(file, key, painted);
                RemoveStale(folder, file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Info($"The painted art could not be kept in \"{folder}\" ({ex.Message}); it is painted again on the next start.");
            }
        });
        return new Result(painted, true, saved);
    }

    /// <summary>The art in a cache file written for <paramref name="key"/>, or null when the file is missing or not whole.</summary>
    public static IReadOnlyDictionary<string, ArtImage>? TryLoad(string file, byte[] key, Log? log = null, bool mipChains = false)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Info($"The art cache \"{file}\" could not be read ({ex.Message}); the art is painted.");
            return null;
        }
        try
        {
            return Decode(bytes, key, mipChains);
        }
        catch (InvalidDataException ex)
        {
            log?.Info($"The art cache \"{file}\" is not usable ({ex.Message}); the art is painted again.");
            return null;
        }
    }

    /// <summary>Writes the art for <paramref name="key"/> to <paramref name="file"/> atomically. IO errors reach the caller.</summary>
    public static void Save(string file, byte[] key, IReadOnlyDictionary<string, ArtImage> art)
    {
        var payload = Encode(art);
        var hash = SHA256.HashData(payload);
        AtomicFile.Write(file, stream =>
        {
            stream.Write(Magic);
            Span<byte> version = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(version, FormatVersion);
            stream.Write(version);
            stream.Write(key);
            stream.Write(hash);
            stream.Write(payload);
        });
    }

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
        Parallel.For(0, order.Count, i => compressed[i] = Deflate(order[i].Pixels));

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

    static IReadOnlyDictionary<string, ArtImage> Decode(byte[] bytes, byte[] key, bool mipChains)
    {
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException("not an art cache");
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length)) != FormatVersion) throw new InvalidDataException("another layout");
        if (!bytes.AsSpan(Magic.Length + 4, HashBytes).SequenceEqual(key)) throw new InvalidDataException("another version of the art");
        var payload = bytes.AsSpan(HeaderBytes);
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + 4 + HashBytes, HashBytes)))
            throw new InvalidDataException("cut short or damaged");

        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, HeaderBytes, bytes.Length - HeaderBytes), Encoding.UTF8);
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
                int start = HeaderBytes + (int)reader.BaseStream.Position;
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

    static byte[] Deflate(byte[] pixels)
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

    // A used cache is kept fresh, so the clean-up of other versions' files never takes it.
    static void Touch(string file)
    {
        try
        {
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Other versions' caches nobody started for a month, and temporary files a killed write left behind.
    static void RemoveStale(string folder, string current)
    {
        var now = DateTime.UtcNow;
        foreach (string other in Directory.EnumerateFiles(folder, FilePrefix + "*"))
        {
            if (string.Equals(other, current, StringComparison.Ordinal)) continue;
            bool temporary = other.EndsWith(".tmp", StringComparison.Ordinal);
            var age = now - File.GetLastWriteTimeUtc(other);
            if (temporary ? age > TimeSpan.FromHours(1) : other.EndsWith(FileSuffix, StringComparison.Ordinal) && age > StaleAfter)
            {
                try
                {
                    File.Delete(other);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
