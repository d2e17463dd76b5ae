/*
 * Checks the sounds that ClipSynth generates in code: their length, level, silence at the ends,
 * looping and WAV output. The clips and the music's separate layers are rendered once into static
 * dictionaries keyed by name, and the tests read those shared arrays, so a test must not write
 * into them. Loop tests measure the step and the loudness across the loop point and compare them
 * with the rest of the same signal. Echo and filter are tested on a small loop built in the test
 * itself.
 */
using System.Buffers.Binary;
using Gloomkeep.Content.Audio;

namespace Gloomkeep.Content.Tests;

public sealed class ClipSynthTests
{
    // Generated once: the music alone is 1.4 million samples.
    static readonly Dictionary<string, ClipSynth.Clip> Clips = ClipSynth.All().ToDictionary(c => c.Name);
    static readonly Dictionary<string, float[]> Layers = ClipSynth.MusicLayers().ToDictionary(l => l.Name, l => l.Samples);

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
        // The largest absolute sample: below 0.5 the clip is too quiet, above 0.95 it has too
        // little room under full scale.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 0.95f);
    }

    [Fact]
    public void The_same_clips_come_out_on_every_call()
    {
        var again = ClipSynth.All();
        Assert.All(again, clip => Assert.Equal(Clips[clip.Name].Samples, clip.Samples));
        // Assert.All passes on an empty list and looks only at what came back, so the names are
        // pinned here to catch a clip that is missing, added or moved.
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
    public void The_music_loops_in_whole_bars_and_its_last_sample_meets_its_first()
    {
        var music = Clips["backgroundMusic"];
        Assert.True(music.Loops);
        // 90 beats a minute, four beats a bar.
        Assert.Equal(0, music.Samples.Length % (44100 * 60 / 90 * 4));
        AssertSeamless(music.Samples);
    }

    public static TheoryData<string> MusicLayers => new(Layers.Keys);

    [Theory]
    [MemberData(nameof(MusicLayers))]
    public void Every_layer_of_the_music_carries_its_tails_and_echoes_round_the_loop(string name)
    {
        // In the mix the noisy layers would hide one quiet layer that stops dead at the loop point. Alone, a tail
        // cut off, an echo missing or a filter starting from rest shows as a jump, or as a change of loudness
        // across the loop point unlike the change across any other bar line (the loop point is a bar line too).
        var layer = Layers[name];
        Assert.Equal(Clips["backgroundMusic"].Samples.Length, layer.Length);
        AssertSeamless(layer);

        // A beat is 44100 * 60 / 90 = 29400 samples, so a bar is 117600, with no rounding in the
        // division. The window of 441 samples is 10 ms.
        int bar = 44100 * 60 / 90 * 4, window = 441;
        double Rms(int from)
        {
            // Starting just above zero keeps Change from dividing by zero where a layer is silent:
            // silence on both sides gives a ratio of 1.
            double sum = 1e-12;
            for (int i = from; i < from + window; i++)
            {
                // Change(0) asks for the window from -441 to -1, which adding the length turns
                // into the last 441 samples of the layer.
                float v = layer[(i + layer.Length) % layer.Length];
                sum += v * v;
            }
            return Math.Sqrt(sum / window);
        }
        double Change(int at) => Rms(at) / Rms(at - window);
        // Bar lines inside the layer only, leaving out the loop point under test. If their ratios
        // run from 0.8 to 2, the loop point may lie between about 0.53 and 3.
        var barLines = Enumerable.Range(1, layer.Length / bar - 1).Select(b => Change(b * bar)).ToList();
        Assert.InRange(Change(0), barLines.Min() / 1.5, barLines.Max() * 1.5);
    }

    [Fact]
    public void Echoes_and_filters_treat_a_loop_as_if_it_had_always_been_playing()
    {
        // A loop with a loud burst just before its end: its echoes and its filter ringing belong at the start.
        var loop = new float[20011];
        // The burst fills samples 19001 to 20010. With a delay of 1500 its first echo falls on
        // 20501 to 21510, which wraps to 490 to 1499 at the start of the loop.
        for (int i = 0; i < loop.Length; i++) loop[i] = 0.2f * MathF.Sin(i * 0.05f) * (i > 19000 ? 4f : 1f);
        var threeLaps = loop.Concat(loop).Concat(loop).ToArray();
        // The middle lap has a full lap before it, so it already holds the echoes and ringing
        // carried over from an earlier pass. One lap processed alone must come out the same.
        float[] Middle(float[] laps) => laps[loop.Length..(2 * loop.Length)];

        var echoed = ClipSynth.Echo(loop, delaySamples: 1500, feedback: 0.38f, wet: 0.5f);
        var echoedLaps = ClipSynth.Echo(threeLaps, delaySamples: 1500, feedback: 0.38f, wet: 0.5f);
        Assert.Equal(Middle(echoedLaps), echoed, (a, b) => MathF.Abs(a - b) < 1e-4f);

        // FilterCircular changes the array it is given, hence the clones.
        var filtered = (float[])loop.Clone();
        var filteredLaps = (float[])threeLaps.Clone();
        ClipSynth.FilterCircular(filtered, ClipSynth.Biquad.LowPass(300f, 0.7f), 0.05f);
        ClipSynth.FilterCircular(filteredLaps, ClipSynth.Biquad.LowPass(300f, 0.7f), 0.05f);
        Assert.Equal(Middle(filteredLaps), filtered, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    /// <summary>The step from the last sample to the first is no bigger than the signal's own larger steps.</summary>
    static void AssertSeamless(float[] s)
    {
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99.9th percentile instead of the maximum, so that a few stray jumps elsewhere cannot
        // excuse one at the seam. Of 100000 steps, the 99 largest are passed over. The signal
        // needs at least two samples.
        float usual = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= usual, $"the loop point jumps {seam}, more than the usual {usual}");
    }

    [Fact]
    public void A_clip_written_as_a_WAV_file_reads_back_as_16_bit_mono_at_its_rate()
    {
        var clip = Clips["buttonClick"];
        string path = Path.Combine(Path.GetTempPath(), $"gloomkeep-{Guid.NewGuid():N}", "click.wav");
        try
        {
            ClipSynth.WriteWav(clip, path);
            var bytes = File.ReadAllBytes(path).AsSpan();

            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes[..4]));
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes[8..16]));
            Assert.Equal((1, 1, 44100, 16), (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]), BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]),
                BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]), BinaryPrimitives.ReadInt16LittleEndian(bytes[34..])));
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));
            // Samples follow the 44-byte header, two bytes each. One 16-bit step is about 0.00003,
            // so the tolerance of 0.0001 allows for rounding but not for a wrong scale.
            for (int i = 0; i < clip.Samples.Length; i++)
                Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + i * 2)..]) / 32767f - clip.Samples[i], -1e-4f, 1e-4f);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
