/*
 * Checks that SoundClip works out its length from frames rather than samples, copies its input,
 * and throws on arguments that describe no playable sound.
 */
using Gloomkeep.Engine.Audio;

namespace Gloomkeep.Engine.Tests.Audio;

public sealed class SoundClipTests
{
    /// <summary>
    /// A frame is one sample per channel: 11000 samples on 2 channels are 5500 frames, which at
    /// 22000 a second last 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 1.0)]
    [InlineData(44100, 2, 88200, 1.0)]
    [InlineData(22000, 2, 11000, 0.25)]
    [InlineData(8000, 1, 0, 0.0)]
    public void Length_counts_frames_of_all_channels(int rate, int channels, int samples, double seconds)
    {
        var clip = new SoundClip("tone", new float[samples], rate, channels);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(samples / channels, clip.FrameCount);
    }

    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples()
    {
        var samples = new[] { 0.1f, -0.2f, 0.3f, -0.4f };
        var clip = new SoundClip("blip", samples, 4, channels: 2);
        samples[0] = 1f;
        Assert.Equal(0.1f, clip.Samples[0]);
    }

    [Fact]
    public void Malformed_clips_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new SoundClip("", new float[4], 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("a", new float[4], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("a", new float[4], 8000, channels: 0));
        // 18 samples divide evenly by 9, so only the channel count can be at fault. The next case
        // is the reverse: 2 channels are fine, but 5 samples leave half a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("a", new float[18], 8000, channels: 9));
        Assert.Throws<ArgumentException>(() => new SoundClip("a", new float[5], 8000, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundClip.Silence("a", -1));
    }
}
