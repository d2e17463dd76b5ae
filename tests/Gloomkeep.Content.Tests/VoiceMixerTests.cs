/*
 * Checks the sample output of VoiceMixer: reading position, resampling, looping, volume, summing
 * and the end of a voice. Each test starts voices on a fresh mixer, pulls interleaved stereo
 * buffers through Mix and compares the floats with hand-worked values. Mixing moves the voices on,
 * so successive Mix calls on one mixer continue from each other and their lengths are part of each
 * test.
 */
using Gloomkeep.Content.Audio;
using Gloomkeep.Engine.Audio;

namespace Gloomkeep.Content.Tests;

public class VoiceMixerTests
{
    static readonly VoiceId One = new(1);
    static readonly VoiceId Two = new(2);

    // A clip whose sample n is n / 1000, so what was read tells where the voice is.
    static SoundClip Ramp(int frames, int rate = VoiceMixer.OutputRate, int channels = 1)
    {
        var samples = new float[frames * channels];
        // Samples are interleaved by frame. The second channel sits half a step above the first,
        // so swapped or merged sides would show.
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++) samples[f * channels + c] = (f + c * 0.5f) / 1000f;
        return new SoundClip("ramp", samples, rate, channels);
    }

    /// <summary>
    /// The position is in seconds, which is why tests divide a frame number by the output rate.
    /// </summary>
    static VoiceStart Start(VoiceId id, SoundClip clip, float volume = 1f, float pitch = 1f, bool loop = false, double position = 0) =>
        new(id, clip, volume, pitch, loop, false, position);

    static float[] Mix(VoiceMixer mixer, int frames)
    {
        // Two floats per output frame, left then right.
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();

    [Fact]
    public void A_mono_clip_is_heard_on_both_sides_sample_for_sample_and_then_ends()
    {
        var mixer = new VoiceMixer();
        mixer.Start(Start(One, Ramp(4)));

        var stereo = Mix(mixer, 6);

        // Six frames are asked of a four-frame clip, so the last two must be silence.
        Assert.Equal([0f, 0f, 0.001f, 0.001f, 0.002f, 0.002f, 0.003f, 0.003f, 0f, 0f, 0f, 0f], stereo, new ToleranceComparer(1e-6f));
        Assert.False(mixer.IsPlaying(One));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides()
    {
        var mixer = new VoiceMixer();
        mixer.Start(Start(One, Ramp(2, channels: 2)));

        var stereo = Mix(mixer, 2);

        Assert.Equal([0f, 0.0005f, 0.001f, 0.0015f], stereo, new ToleranceComparer(1e-6f));
    }

    /// <summary>
    /// The step per output frame is pitch * clip rate / output rate, so 1.5 at double rate reads
    /// every third frame. A step of 0.5 lands between samples and expects their average, 0.0005 at
    /// first.
    /// </summary>
    [Theory]
    // pitch, clip rate -> the clip's frame read at output frame 1, 2, 3
    [InlineData(2f, VoiceMixer.OutputRate, 2.0, 4.0, 6.0)]
    [InlineData(0.5f, VoiceMixer.OutputRate, 0.5, 1.0, 1.5)]
    [InlineData(1f, VoiceMixer.OutputRate / 2, 0.5, 1.0, 1.5)]
    [InlineData(1.5f, VoiceMixer.OutputRate * 2, 3.0, 6.0, 9.0)]
    public void Pitch_and_sample_rate_resample_by_interpolation(float pitch, int rate, double first, double second, double third)
    {
        var mixer = new VoiceMixer();
        mixer.Start(Start(One, Ramp(100, rate), pitch: pitch));

        var left = Left(Mix(mixer, 4));

        Assert.Equal([0f, (float)first / 1000, (float)second / 1000, (float)third / 1000], left, new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void A_looping_voice_wraps_and_blends_its_end_into_its_start()
    {
        var mixer = new VoiceMixer();
        mixer.Start(Start(One, Ramp(4), pitch: 1.75f, loop: true));

        var left = Left(Mix(mixer, 4));

        // Clip frames 0, 1.75, 3.5 (halfway from the last sample, 0.003, back to the first, 0) and 5.25, which is 1.25.
        Assert.Equal([0f, 0.00175f, 0.0015f, 0.00125f], left, new ToleranceComparer(1e-6f));
        Assert.True(mixer.IsPlaying(One));
    }

    [Fact]
    public void A_voice_starts_where_the_audio_model_says_it_is()
    {
        var mixer = new VoiceMixer();
        // Ten output frames expressed in seconds, so the first sample read is 10 / 1000.
        mixer.Start(Start(One, Ramp(100), position: 10.0 / VoiceMixer.OutputRate));

        Assert.Equal(0.010f, Left(Mix(mixer, 1))[0], 6);
    }

    [Fact]
    public void A_voice_that_starts_past_its_end_is_not_played_unless_it_loops()
    {
        var mixer = new VoiceMixer();
        // One second is far beyond four frames, so this voice is already over before any mixing.
        // The looping one wraps instead: 6 modulo 4 is frame 2, heard as 0.002.
        mixer.Start(Start(One, Ramp(4), position: 1.0));
        mixer.Start(Start(Two, Ramp(4), position: 6.0 / VoiceMixer.OutputRate, loop: true));

        Assert.False(mixer.IsPlaying(One));
        Assert.Equal(0.002f, Left(Mix(mixer, 1))[0], 6);
    }

    [Fact]
    public void A_volume_change_ramps_across_one_buffer_and_then_holds()
    {
        var mixer = new VoiceMixer();
        // A constant level makes the output show the gain alone.
        var loud = new SoundClip("dc", Enumerable.Repeat(0.5f, 100).ToArray(), VoiceMixer.OutputRate);
        mixer.Start(Start(One, loud, volume: 0f, loop: true));
        // Set before the first Mix, so the whole ramp falls in that buffer: the gain rises by 1/4
        // per frame, reaching 1 on the fourth, and 0.25 * 0.5 = 0.125 comes first.
        mixer.SetVolume(One, 1f);

        var ramp = Left(Mix(mixer, 4));
        var held = Left(Mix(mixer, 2));

        Assert.Equal([0.125f, 0.25f, 0.375f, 0.5f], ramp, new ToleranceComparer(1e-6f));
        Assert.Equal([0.5f, 0.5f], held, new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void Voices_add_up_and_the_sum_is_clipped()
    {
        var mixer = new VoiceMixer();
        var loud = new SoundClip("loud", [0.7f, -0.7f], VoiceMixer.OutputRate);
        mixer.Start(Start(One, loud));
        mixer.Start(Start(Two, loud));

        // 0.7 + 0.7 = 1.4 is limited to 1, and likewise to -1 below.
        Assert.Equal([1f, 1f, -1f, -1f], Mix(mixer, 2));
    }

    [Fact]
    public void Stopping_silences_at_once_and_pitch_zero_holds_still_in_silence()
    {
        var mixer = new VoiceMixer();
        mixer.Start(Start(One, Ramp(100), loop: true));
        mixer.Start(Start(Two, Ramp(100)));
        mixer.Stop(Two);
        mixer.SetPitch(One, 0f);

        Assert.All(Mix(mixer, 8), s => Assert.Equal(0f, s));
        mixer.SetPitch(One, 1f);
        // Frame 0 of the ramp is the one holding 0, so reading it now shows that the eight silent
        // frames did not move the voice on.
        Assert.Equal(0f, Left(Mix(mixer, 2))[0]);
        // The stopped voice is gone, while the one held at pitch zero still counts.
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void Turning_loop_off_lets_the_voice_play_out()
    {
        var mixer = new VoiceMixer();
        mixer.Start(Start(One, Ramp(4), loop: true));
        // Six frames leave the voice at clip frame 2 of its second pass, so two remain and the
        // next four run past the end.
        Mix(mixer, 6);
        mixer.SetLoop(One, false);

        Mix(mixer, 4);

        Assert.False(mixer.IsPlaying(One));
    }

    /// <summary>
    /// Absorbs float rounding in the interpolated and ramped values. The hash is constant because
    /// equality within a tolerance must not give equal values different hashes.
    /// </summary>
    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
