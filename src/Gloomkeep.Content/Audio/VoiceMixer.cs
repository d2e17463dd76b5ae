using Gloomkeep.Engine.Audio;

namespace Gloomkeep.Content.Audio;

/// <summary>
/// Mixes the voices the audio model starts into interleaved stereo float samples at <see cref="OutputRate"/>.
/// A voice plays its clip from its start position at its volume; its pitch is a speed factor applied by
/// resampling (linear interpolation), so a clip of another sample rate plays at its own speed too. A mono clip
/// goes to both sides; of a clip with more channels the first two are heard. A change of volume ramps over one
/// mix call, so it does not click. Commands come from the game thread and mixing from the sound device's
/// thread; one lock keeps them apart.
/// </summary>
public sealed class VoiceMixer
{
    public const int OutputRate = 44100;

    readonly object gate = new();
    readonly List<MixVoice> voices = new();

    sealed class MixVoice(VoiceId id, SoundClip clip, double cursor, float volume, float pitch, bool loop)
    {
        public readonly VoiceId Id = id;
        public readonly SoundClip Clip = clip;
        public double Cursor = cursor;
        public float Volume = volume;
        public float TargetVolume = volume;
        public float Pitch = pitch;
        public bool Loop = loop;
    }

    /// <summary>How many voices are being mixed (voices that played out are dropped).</summary>
    public int VoiceCount
    {
        get { lock (gate) return voices.Count; }
    }

    public bool IsPlaying(VoiceId id)
    {
        lock (gate) return Find(id) is not null;
    }

    public void Start(in VoiceStart start)
    {
        var clip = start.Clip;
        double cursor = Math.Max(0, start.Position) * clip.SampleRate;
        var voice = new MixVoice(start.Voice, clip, cursor, Math.Clamp(start.Volume, 0f, 1f), Math.Max(0f, start.Pitch), start.Loop);
        var id = start.Voice;
        lock (gate)
        {
            voices.RemoveAll(v => v.Id == id);
            if (clip.FrameCount == 0) return;
            if (voice.Cursor >= clip.FrameCount)
            {
                if (!voice.Loop) return;
                voice.Cursor %= clip.FrameCount;
            }
            voices.Add(voice);
        }
    }

    public void Stop(VoiceId id)
    {
        lock (gate) voices.RemoveAll(v => v.Id == id);
    }

    public void SetVolume(VoiceId id, float volume)
    {
        lock (gate)
            if (Find(id) is { } voice) voice.TargetVolume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPitch(VoiceId id, float pitch)
    {
        lock (gate)
            if (Find(id) is { } voice) voice.Pitch = Math.Max(0f, pitch);
    }

    public void SetLoop(VoiceId id, bool loop)
    {
        lock (gate)
            if (Find(id) is { } voice) voice.Loop = loop;
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the mix, clipped to [-1, 1].</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        lock (gate)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
                if (!MixVoiceInto(voices[i], stereo, frames)) voices.RemoveAt(i);
        }
        for (int i = 0; i < frames * 2; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    // False once the voice has played to the end of a clip it does not loop.
    static bool MixVoiceInto(MixVoice voice, Span<float> stereo, int frames)
    {
        var clip = voice.Clip;
        var samples = clip.Samples;
        int channels = clip.Channels;
        int length = clip.FrameCount;
        double step = voice.Pitch * clip.SampleRate / (double)OutputRate;
        float volume = voice.Volume;
        float volumeStep = (voice.TargetVolume - volume) / frames;
        voice.Volume = voice.TargetVolume;
        // A voice held at pitch 0 stands still: it keeps its place and is heard as silence, not as a held sample.
        if (step <= 0) return true;

        double cursor = voice.Cursor;
        bool loop = voice.Loop;
        int right = channels > 1 ? 1 : 0;
        for (int f = 0; f < frames; f++)
        {
            int index = (int)cursor;
            float t = (float)(cursor - index);
            int following = index + 1;
            if (following >= length) following = loop ? following - length : -1;
            int a = index * channels;
            float left0 = samples[a], right0 = samples[a + right];
            float left1 = 0f, right1 = 0f;
            if (following >= 0)
            {
                int b = following * channels;
                left1 = samples[b];
                right1 = samples[b + right];
            }
            volume += volumeStep;
            stereo[2 * f] += (left0 + (left1 - left0) * t) * volume;
            stereo[2 * f + 1] += (right0 + (right1 - right0) * t) * volume;

            cursor += step;
            if (cursor >= length)
            {
                if (!loop) return false;
                cursor %= length;
            }
        }
        voice.Cursor = cursor;
        return true;
    }

    MixVoice? Find(VoiceId id)
    {
        foreach (var voice in voices)
            if (voice.Id == id) return voice;
        return null;
    }
}
