using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloomkeep.Content.Audio;
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Diagnostics;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// The sound device as the engine's audio output: one float stereo stream at 44.1 kHz whose buffers the
/// device's thread fills from a <see cref="VoiceMixer"/>. Only one can be open at a time (the device's callback
/// carries no context of its own).
/// </summary>
public sealed unsafe class DeviceAudioOutput : IAudioOutput, IDisposable
{
    // Frames per device buffer: about 23 ms, short enough for a click to feel immediate.
    const int BufferFrames = 1024;

    static DeviceAudioOutput? open;

    readonly AudioStream stream;
    bool disposed;

    DeviceAudioOutput(AudioStream stream)
    {
        this.stream = stream;
    }

    public VoiceMixer Mixer { get; } = new();

    /// <summary>Opens the default sound device, or answers null (with one log line) when there is none.</summary>
    public static DeviceAudioOutput? TryOpen(Log log)
    {
        if (open is not null) throw new InvalidOperationException("A sound output is already open.");
        // Looking for a device, ALSA prints a dozen lines of its own when there is none; the line below says it once.
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened; the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(VoiceMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning("The sound device would not take a stream; the game runs silent.");
            return null;
        }
        var output = new DeviceAudioOutput(stream);
        open = output;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            if (open is { } output) output.Mixer.Mix(samples);
            else samples.Clear();
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread; a gap of silence is the lesser harm.
            samples.Clear();
        }
    }

    public void Start(in VoiceStart voice) => Mixer.Start(voice);
    public void Stop(VoiceId voice) => Mixer.Stop(voice);
    public void SetVolume(VoiceId voice, float volume) => Mixer.SetVolume(voice, volume);
    public void SetPitch(VoiceId voice, float pitch) => Mixer.SetPitch(voice, pitch);
    public void SetLoop(VoiceId voice, bool loop) => Mixer.SetLoop(voice, loop);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        open = null;
        Raylib.CloseAudioDevice();
    }
}
