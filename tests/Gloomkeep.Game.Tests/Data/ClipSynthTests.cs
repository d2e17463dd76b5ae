/*
 * Checks the synthesized sounds as arrays of samples, without playing them: their length and
 * level, the silent edges of the one-shots, the seam of the looping music and the bytes of a
 * written WAV file. The tests share one static table of clips keyed by name, so none may alter the
 * samples in it. The repeat test synthesizes a second set and compares it with that table.
 */
using System.Buffers.Binary;

namespace Gloomkeep.Game.Tests.Data;

public sealed class ClipSynthTests
{
    // Generated once: the music alone is 1.4 million samples.
    static readonly Dictionary<string, ClipSynth.Clip> Clips = ClipSynth.All().ToDictionary(c => c.Name);

    [Theory]
    [InlineData("buttonClick", 0.03, 0.15)]
    [InlineData("keyCollect", 0.3, 1.2)]
    [InlineData("rewards", 0.5, 1.5)]
    [InlineData("doorOpen", 1.5, 3.0)]
    [InlineData("backgroundMusic", 30.0, 60.0)]
    public void Each_clip_has_its_length_a_healthy_level_and_no_sample_beyond_full_scale(string name, double shortest, double longest)
    {
        var clip = Clips[name];

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Duration, shortest, longest);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The peak has a floor as well as a ceiling, so a silent or very faint clip fails here
        // though it passes the range check above.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 0.95f);
    }

    [Fact]
    public void The_same_clips_come_out_on_every_call()
    {
        var again = ClipSynth.All();
        // Samples are compared exactly, so synthesis that drew on an unseeded random source would
        // fail.
        Assert.All(again, clip => Assert.Equal(Clips[clip.Name].Samples, clip.Samples));
        Assert.Equal(["buttonClick", "keyCollect", "rewards", "doorOpen", "backgroundMusic"], again.Select(c => c.Name));
    }

    [Theory]
    [InlineData("buttonClick")]
    [InlineData("keyCollect")]
    [InlineData("rewards")]
    [InlineData("doorOpen")]
    public void One_shots_start_and_end_in_silence_so_they_never_click(string name)
    {
        var clip = Clips[name];
        Assert.False(clip.Loops);
        Assert.InRange(clip.Samples[0], -1e-3f, 1e-3f);
        Assert.InRange(clip.Samples[^1], -1e-3f, 1e-3f);
    }

    [Fact]
    public void The_music_loops_in_whole_bars_and_its_end_flows_into_its_start()
    {
        var music = Clips["backgroundMusic"];
        var s = music.Samples;
        // The bar length used below is exact: 44100 * 60 / 90 gives 29400 samples a beat with no
        // remainder, so a bar is 117600.
        Assert.True(music.Loops);
        // 90 beats a minute, four beats a bar.
        Assert.Equal(0, s.Length % (44100 * 60 / 90 * 4));

        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // About one step in a thousand between neighbouring samples is larger than this. The seam
        // is thus judged against the music's own movement and not a fixed limit.
        float typical = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"the seam jumps {MathF.Abs(s[0] - s[^1])}, more than {typical}");

        // The loop is not silent or thin where it joins: the tails of the last bar carry into the first.
        float Rms(int from, int count) => MathF.Sqrt(Enumerable.Range(from, count).Average(i => s[i] * s[i]));
        // 2205 samples are 0.05 seconds at 44100 a second.
        int window = 2205;
        float overall = Rms(0, s.Length);
        Assert.InRange(Rms(0, window) / overall, 0.3f, 3f);
        Assert.InRange(Rms(s.Length - window, window) / overall, 0.3f, 3f);
    }

    [Fact]
    public void A_clip_written_as_a_WAV_file_reads_back_as_16_bit_mono_at_its_rate()
    {
        var clip = Clips["buttonClick"];
        // The folder does not exist yet, so WriteWav has to create it, and the GUID keeps runs
        // apart.
        string path = Path.Combine(Path.GetTempPath(), $"gloomkeep-{Guid.NewGuid():N}", "click.wav");
        try
        {
            ClipSynth.WriteWav(clip, path);
            var bytes = File.ReadAllBytes(path).AsSpan();

            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes[..4]));
            // A RIFF size leaves out the 8 bytes of the tag and the size field itself.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes[8..16]));
            Assert.Equal((1, 1, 44100, 16), (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]), BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]),
                BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]), BinaryPrimitives.ReadInt16LittleEndian(bytes[34..])));
            // Each 16-bit sample takes two bytes, and the data starts at byte 44, right after this
            // size.
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));
            for (int i = 0; i < clip.Samples.Length; i++)
                Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + i * 2)..]) / 32767f - clip.Samples[i], -1e-4f, 1e-4f);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
