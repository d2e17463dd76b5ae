using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Content.Caching;

/// <summary>
/// Something the game makes from its own code at every start (the painted art, the synthesised sounds) kept in the
/// cache folder, so a start reads it instead of making it again. One file per version of the making code (the key),
/// written atomically once made, in the background; a missing, partial, corrupt or outdated file is simply made
/// again. Other versions' files nobody used for a month, and what a killed write left, are cleared.
/// </summary>
/// <param name="Prefix">The start of the files' names ("art-").</param>
/// <param name="Magic">The first bytes of such a file.</param>
/// <param name="FormatVersion">Raised when the layout of the file changes, so files of an older layout are not read.</param>
/// <param name="Noun">What is kept, for the log ("art").</param>
/// <param name="Made">How it is made, for the log ("painted").</param>
internal sealed record MadeOnceCache(string Prefix, byte[] Magic, int FormatVersion, string Noun, string Made)
{
    const string FileSuffix = ".cache";
    const int HashBytes = 32;

    /// <summary>A cache of another version unused this long is deleted.</summary>
    static readonly TimeSpan StaleAfter = TimeSpan.FromDays(30);

    /// <summary>Where the payload starts in a file.</summary>
    public int HeaderBytes => Magic.Length + 4 + HashBytes + HashBytes;

    /// <summary>A key of the format and of the versions of the assemblies whose code makes the thing.</summary>
    public byte[] KeyOf(params Guid[] versions)
    {
        var text = new StringBuilder().Append(FormatVersion);
        foreach (var version in versions) text.Append('|').Append(version.ToString("N"));
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>The cache file of a key in a folder.</summary>
    public string FileFor(string folder, byte[] key) => Path.Combine(folder, Prefix + Convert.ToHexStringLower(key.AsSpan(0, 8)) + FileSuffix);

    /// <summary>
    /// The thing from the cache in <paramref name="folder"/> when it holds this key's, else made by <paramref name="make"/>
    /// and written there for the next start, in the background (the task). Without a folder it only makes it.
    /// Problems with the folder are logged and cost only the making.
    /// </summary>
    public (T Value, bool Made, Task Saved) LoadOrMake<T>(string? folder, byte[] key, Func<T> make, Func<byte[], T> decode, Func<T, byte[]> encode, Log? log)
    {
        if (folder is null) return (make(), true, Task.CompletedTask);
        string file = FileFor(folder, key);
        if (TryLoad(file, key, decode, log, out var cached))
        {
            Touch(file);
            return (cached, false, Task.CompletedTask);
        }
        var made = make();
        var saved = Task.Run(() =>
        {
            try
            {
                Save(file, key, encode(made));
                RemoveStale(folder, file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Info($"The {Made} {Noun} could not be kept in \"{folder}\" ({ex.Message}); it is {Made} again on the next start.");
            }
        });
        return (made, true, saved);
    }

    /// <summary>
    /// Reads the file written for <paramref name="key"/> and decodes it (<paramref name="decode"/> is given the whole
    /// file, its payload from <see cref="HeaderBytes"/>; it throws <see cref="InvalidDataException"/> on bad data).
    /// False when the file is missing or not whole.
    /// </summary>
    public bool TryLoad<T>(string file, byte[] key, Func<byte[], T> decode, Log? log, out T value)
    {
        value = default!;
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return false;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Info($"The {Noun} cache \"{file}\" could not be read ({ex.Message}); the {Noun} is {Made}.");
            return false;
        }
        try
        {
            Check(bytes, key);
            value = decode(bytes);
            return true;
        }
        catch (InvalidDataException ex)
        {
            log?.Info($"The {Noun} cache \"{file}\" is not usable ({ex.Message}); the {Noun} is {Made} again.");
            return false;
        }
    }

    void Check(byte[] bytes, byte[] key)
    {
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException($"not a cache of the {Noun}");
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length)) != FormatVersion) throw new InvalidDataException("another layout");
        if (!bytes.AsSpan(Magic.Length + 4, HashBytes).SequenceEqual(key)) throw new InvalidDataException($"another version of the {Noun}");
        if (!SHA256.HashData(bytes.AsSpan(HeaderBytes)).AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + 4 + HashBytes, HashBytes)))
            throw new InvalidDataException("cut short or damaged");
    }

    /// <summary>Writes a payload for <paramref name="key"/> to <paramref name="file"/> atomically. IO errors reach the caller.</summary>
    public void Save(string file, byte[] key, byte[] payload)
    {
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
    void RemoveStale(string folder, string current)
    {
        var now = DateTime.UtcNow;
        foreach (string other in Directory.EnumerateFiles(folder, Prefix + "*"))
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
