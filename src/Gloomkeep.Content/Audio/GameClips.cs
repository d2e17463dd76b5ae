using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Gloomkeep.Content.Caching;
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Audio;

/// <summary>
/// The synthesised clips as engine clips, made once per process (they never change) and registered where the game
/// looks for them. The window keeps them in the cache folder (<see cref="LoadOrMake"/>): synthesising takes a fifth
/// of a second of every core and several times the clips' own memory, reading them back neither.
/// </summary>
public static class GameClips
{
    static readonly MadeOnceCache Files = new("sounds-", "GKSOUND\0"u8.ToArray(), FormatVersion: 1, "sounds", "synthesised");

    static IReadOnlyList<SoundClip>? clips;
    static object? gate;

    /// <summary>The version of the synthesising code (this assembly) and of the engine's clips.</summary>
    public static byte[] CurrentKey { get; } = Files.KeyOf(typeof(GameClips).Assembly.ManifestModule.ModuleVersionId,
        typeof(SoundClip).Assembly.ManifestModule.ModuleVersionId);

    public static IReadOnlyList<SoundClip> All => LazyInitializer.EnsureInitialized(ref clips, ref gate, Synthesise);

    /// <summary>
    /// The clips, read from the cache in <paramref name="cacheFolder"/> when it holds this version's, else
    /// synthesised and kept there for the next start. The same samples either way.
    /// </summary>
    public static IReadOnlyList<SoundClip> LoadOrMake(string? cacheFolder, Log? log = null) =>
        LazyInitializer.EnsureInitialized(ref clips, ref gate, () => LoadOrMake(cacheFolder, CurrentKey, log).Clips);

    /// <summary>The clips of a cache folder and key, whether they had to be synthesised, and the write that started.</summary>
    internal static (IReadOnlyList<SoundClip> Clips, bool Made, Task Saved) LoadOrMake(string? cacheFolder, byte[] key, Log? log) =>
        Files.LoadOrMake(cacheFolder, key, Synthesise, Decode, Encode, log);

    internal static string FileFor(string folder, byte[] key) => Files.FileFor(folder, key);

    static IReadOnlyList<SoundClip> Synthesise() =>
        ClipSynth.All().Select(c => new SoundClip(c.Name, c.Samples, c.SampleRate)).ToArray();

    /// <summary>Registers every clip under <see cref="GameSounds.PathOf"/> its name.</summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var clip in All) resources.Register(GameSounds.PathOf(clip.Name), clip);
    }

    // Each clip: its name, rate, channels and sample count, then its samples as little-endian floats.
    static byte[] Encode(IReadOnlyList<SoundClip> made)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(made.Count);
            foreach (var clip in made)
            {
                writer.Write(clip.Name);
                writer.Write(clip.SampleRate);
                writer.Write(clip.Channels);
                writer.Write(clip.Samples.Length);
                if (BitConverter.IsLittleEndian) writer.Write(MemoryMarshal.AsBytes(clip.Samples));
                else foreach (float sample in clip.Samples) writer.Write(sample);
            }
        }
        return buffer.ToArray();
    }

    static IReadOnlyList<SoundClip> Decode(byte[] bytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, Files.HeaderBytes, bytes.Length - Files.HeaderBytes), Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count is < 0 or > 1024) throw new InvalidDataException("a bad clip count");
            var decoded = new SoundClip[count];
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int rate = reader.ReadInt32(), channels = reader.ReadInt32(), length = reader.ReadInt32();
                int start = Files.HeaderBytes + (int)reader.BaseStream.Position;
                if (length < 0 || start + 4L * length > bytes.Length) throw new InvalidDataException($"a bad clip record ({i})");
                var samples = bytes.AsSpan(start, 4 * length);
                // The clip takes its own copy of the samples, read in place from the file's bytes.
                decoded[i] = BitConverter.IsLittleEndian
                    ? new SoundClip(name, MemoryMarshal.Cast<byte, float>(samples), rate, channels)
                    : new SoundClip(name, ReadFloats(samples), rate, channels);
                reader.BaseStream.Seek(4L * length, SeekOrigin.Current);
            }
            if (reader.BaseStream.Position != reader.BaseStream.Length) throw new InvalidDataException("more than its clips");
            return decoded;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or ArgumentException)
        {
            throw new InvalidDataException("cut short or damaged", ex);
        }
    }

    static float[] ReadFloats(ReadOnlySpan<byte> bytes)
    {
        var samples = new float[bytes.Length / 4];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(4 * i)..]);
        return samples;
    }
}
