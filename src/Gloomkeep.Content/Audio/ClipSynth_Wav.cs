/*
 * Lays out a whole WAV file in one byte array, a 44-byte header followed by the samples, and
 * writes it to disk in a single call at the end.
 */
using System.Buffers.Binary;

namespace Gloomkeep.Content.Audio;

public static partial class ClipSynth
{
    /// <summary>
    /// Writes a clip as a 16-bit mono PCM WAV file, so a clip can be listened to in any player while tuning it.
    /// </summary>
    internal static void WriteWav(Clip clip, string path)
    {
        var bytes = new byte[44 + clip.Samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, hence minus 8: 100 samples make 244
        // bytes and store 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second, at two bytes per mono sample: a rate of 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], clip.Samples.Length * 2);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float sample = Math.Clamp(clip.Samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends within a short: 1 becomes 32767 and -1 becomes
            // -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(sample * short.MaxValue));
        }
        // The full path gives a bare file name a folder too, the current directory.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }
}
