/*
 * Drives SoundSource through the engine harness and checks it at both ends: the voices the
 * AudioSystem holds and the commands that reach a SilentAudioOutput. A test sets up a source,
 * plays it, advances time with h.Step and compares positions in clip seconds. Output.Record is the
 * history of commands in order, while Output.Playing is what sounds now, so clearing the first
 * leaves the second alone. A source has at most one voice of its own, which IsPlaying and Time
 * describe; one-shots are extra voices counted apart.
 */
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Audio;

public sealed class SoundSourceTests : IDisposable
{
    /// <summary>
    /// The expected times are written as multiples of this. The play-out cases need 29 frames to
    /// fall short of half a second and 31 to pass it, as with sixty frames a second.
    /// </summary>
    const float Frame = EngineHarness.FrameTime;

    readonly EngineHarness h = new();
    /// <summary>
    /// Two seconds outlast the steps taken with this clip, so it does not run out in the middle of
    /// a test; the click below is over after about 15 frames.
    /// </summary>
    readonly SoundClip music = SoundClip.Silence("music", 2.0, sampleRate: 8000);
    readonly SoundClip click = SoundClip.Silence("click", 0.25, sampleRate: 8000);

    public void Dispose() => h.Dispose();

    AudioSystem Audio => h.Runtime.Audio;
    /// <summary>
    /// Looked up afresh at each use, so it follows whatever output the audio system has at that
    /// moment.
    /// </summary>
    SilentAudioOutput Output => Audio.SilentOutput!;

    static SoundSource Source(SoundClip? clip, string name = "AudioManager")
    {
        var source = new SceneObject(name).AddComponent<SoundSource>();
        source.Clip = clip;
        return source;
    }

    IEnumerable<AudioCommandKind> Kinds() => Output.Record.Select(c => c.Kind);

    [Fact]
    public void Play_starts_a_voice_from_the_beginning_and_stop_ends_it()
    {
        var source = Source(music);
        source.Volume = 0.5f;
        source.Pitch = 0.75f;
        source.Loop = true;
        source.Play();

        Assert.True(source.IsPlaying);
        var start = Assert.Single(Output.Record);
        // The voice number is taken from the command itself, as the test cannot know it
        // beforehand; the other fields are compared in full.
        Assert.Equal(new AudioCommand(AudioCommandKind.Start, start.Voice, "music", 0.5f, 0.75f, Loop: true, IsOneShot: false), start);
        Assert.Equal(0.0, source.Time);

        h.Step(40);
        // 40 frames at pitch 0.75 move the clip on by 30 frames' worth, about half a second.
        Assert.Equal(40 * Frame * 0.75, source.Time, 4);

        source.Play();  // again: from the start, on a new voice
        Assert.Equal(0.0, source.Time);
        var restart = Output.Record[^1];
        Assert.Equal(AudioCommandKind.Start, restart.Kind);
        Assert.NotEqual(start.Voice, restart.Voice);
        // The old voice is stopped before the new one starts, so its Stop is the last command but
        // one.
        Assert.Equal(new AudioCommand(AudioCommandKind.Stop, start.Voice), Output.Record[^2]);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0.0, source.Time);
        Assert.Empty(Output.Playing);
        Assert.Empty(Audio.Voices);
        Assert.Equal(AudioCommandKind.Stop, Output.Record[^1].Kind);
    }

    /// <summary>
    /// The clip is half a second, about 30 frames. After 31 frames a looping clip is one frame into
    /// its second round, and after 61 one frame into its third; one that does not loop has stopped,
    /// with its time back at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 31, false, 0.0)]
    [InlineData(true, 31, true, 31 * Frame - 0.5)]
    [InlineData(true, 61, true, 61 * Frame - 1.0)]
    [InlineData(false, 29, true, 29 * Frame)]
    public void A_clip_plays_out_or_loops(bool loop, int frames, bool playing, double time)
    {
        var source = Source(SoundClip.Silence("jingle", 0.5, sampleRate: 8000));
        source.Loop = loop;
        source.Play();
        h.Step(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 4);
        // The output must agree with the source: a clip that has played out is also gone from
        // there.
        Assert.Equal(playing, Output.Playing.Count == 1);
        if (!playing) Assert.Equal(AudioCommandKind.Stop, Output.Record[^1].Kind);
    }

    /// <summary>
    /// Pitch is held between 0 and MaxPitch. At 0 the clip stands still at time 0, yet its voice
    /// stays in the output, as the last check needs exactly one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(5f, SoundSource.MaxPitch)]
    [InlineData(-1f, 0f)]
    public void Pitch_scales_how_fast_the_clip_plays(float pitch, float heard)
    {
        var source = Source(music);
        source.Pitch = pitch;
        Assert.Equal(heard, source.Pitch);
        source.Play();
        h.Step(30);
        Assert.Equal(30 * Frame * heard, source.Time, 4);
        Assert.Equal(heard, Output.Playing.Values.Single().Pitch);
    }

    [Fact]
    public void A_pitch_change_while_playing_reaches_the_output_and_the_advance()
    {
        var source = Source(music);
        source.Pitch = 0.75f;
        source.Play();
        h.Step(30);
        source.Pitch = 0.9f;
        source.Pitch = 0.9f;  // unchanged: not sent again
        h.Step(30);
        // 30 frames at 0.75 and 30 at 0.9 add up to 49.5 frames' worth, so the new pitch applies
        // only from the change on and does not rescale what was already played.
        Assert.Equal(30 * Frame * (0.75 + 0.9), source.Time, 4);
        // The first pitch of 0.75 travels inside the Start command, so only the change to 0.9 is a
        // SetPitch.
        var change = Assert.Single(Output.Record, c => c.Kind == AudioCommandKind.SetPitch);
        Assert.Equal(0.9f, change.Pitch);
    }

    [Fact]
    public void Sound_keeps_real_time_while_the_game_is_paused()
    {
        var source = Source(music);
        source.Play();
        // A time scale of 0 stops game time, but the voice must still advance by 30 full frames.
        h.Runtime.Clock.TimeScale = 0f;
        h.Step(30);
        Assert.Equal(30 * Frame, source.Time, 4);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_own_clip()
    {
        var source = Source(music);
        source.Volume = 0.8f;
        source.PlayOnce(click);
        Assert.False(source.IsPlaying);  // a one-shot is not the source's own voice
        h.Step(6);
        source.PlayOnce(click, 0.5f);
        source.Play();

        Assert.Equal(3, Audio.Voices.Count);
        Assert.Equal(2, source.OneShotCount);
        var starts = Output.Record.Where(c => c.Kind == AudioCommandKind.Start).ToArray();
        Assert.Equal(new[] { true, true, false }, starts.Select(s => s.IsOneShot));
        // A one-shot's volume is the source's volume times its own scale: 0.8 × 0.5 gives the 0.4.
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f }, starts.Select(s => s.Volume));
        Assert.Equal(3, starts.Select(s => s.Voice).Distinct().Count());
        Assert.All(starts.Take(2), s => Assert.False(s.Loop));

        h.Step(10);  // the first click (0.25 s) has played out, the second not yet
        Assert.Equal(1, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // The second click started 6 frames after the first, so it has now had 16 frames too and
        // is over.
        h.Step(6);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);

        source.PlayOnce(click);
        source.Stop();  // stops everything the source plays
        Assert.Empty(Audio.Voices);
        Assert.Empty(Output.Playing);
    }

    /// <summary>
    /// NaN needs a rule of its own, since Math.Clamp would hand it back unchanged; here it becomes
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_to_zero_to_one(float asked, float kept)
    {
        var source = Source(music);
        source.Play();
        source.Volume = asked;
        Assert.Equal(kept, source.Volume);
        Assert.Equal(kept, Output.Playing.Values.Single().Volume);
    }

    [Fact]
    public void Mute_master_volume_and_one_shot_scale_combine_into_each_voices_volume()
    {
        var source = Source(music);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOnce(click, 3f);   // a large scale is capped at full volume
        // Voices are listed in the order they started: the source's own clip, then the one-shot.
        var (main, shot) = (Audio.Voices[0], Audio.Voices[1]);
        Assert.Equal((0.5f, 1f), (main.Volume, shot.Volume));
        Output.ClearRecord();
        source.Volume = 0.5f;  // a tween that holds still sends nothing
        Assert.Empty(Output.Record);

        source.Mute = true;
        // Muting sets the volume to 0 but keeps both voices in the output.
        Assert.Equal(new[] { 0f, 0f }, Output.Playing.Values.Select(v => v.Volume));
        h.Step(6);
        Assert.Equal(6 * Frame, source.Time, 4);  // a muted source plays on
        source.Mute = false;

        Audio.MasterVolume = 0.5f;
        Assert.Equal(0.25f, Output.Playing[main.Id].Volume);
        // The cap comes last. The one-shot's 0.5 × 3 = 1.5 is multiplied by the master volume
        // first, giving 0.75; capping it at 1 beforehand would give 0.5.
        Assert.Equal(1.5f * 0.5f, Output.Playing[shot.Id].Volume, 5);
        Audio.MasterVolume = 7f;
        Assert.Equal(1f, Audio.MasterVolume);
    }

    [Fact]
    public void Changing_the_clip_or_the_loop_while_playing()
    {
        var source = Source(music);
        source.Play();
        source.PlayOnce(click);
        source.Loop = true;
        Assert.Equal(new AudioCommand(AudioCommandKind.SetLoop, Audio.Voices[0].Id, Loop: true), Output.Record[^1]);

        // A different clip ends the source's own voice but leaves the running one-shot alone.
        source.Clip = click;
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.OneShotCount);
        source.Clip = click;  // the same clip again stops nothing
        source.Play();
        source.Clip = click;
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Deactivation_and_destruction_silence_a_source()
    {
        var source = Source(music);
        source.Play();
        source.PlayOnce(click);
        source.Object.SetActive(false);
        Assert.Empty(Audio.Voices);
        // One Stop for each voice: the clip and the one-shot.
        Assert.Equal(2, Kinds().Count(k => k == AudioCommandKind.Stop));

        source.Object.SetActive(true);
        source.Play();
        source.Object.Destroy();
        // Destruction is checked after a step, whereas deactivation above takes effect at once.
        h.Step();
        Assert.Empty(Output.Playing);
    }

    [Fact]
    public void A_source_plays_on_enable_when_asked_and_refuses_to_play_while_inactive()
    {
        var obj = new SceneObject("Background");
        // Deactivated before the component is added, so PlayOnEnable has no chance to start the
        // clip until SetActive(true) below.
        obj.SetActive(false);
        var source = obj.AddComponent(new SoundSource { Clip = music, Loop = true, PlayOnEnable = true });
        source.Play();
        source.PlayOnce(click);
        Assert.Empty(Output.Record);
        // One warning for each of the two refused calls; neither throws nor reaches the output.
        Assert.Equal(2, h.Log.Count(e => e.Level == Diagnostics.LogLevel.Warning));

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.True(Output.Playing.Values.Single().Loop);

        var silent = Source(null, "No clip");
        // Playing without a clip quietly does nothing, while passing null to PlayOnce is an error.
        silent.Play();
        Assert.False(silent.IsPlaying);
        Assert.Throws<ArgumentNullException>(() => silent.PlayOnce(null!));
    }

    [Fact]
    public void A_new_output_takes_over_the_playing_voices_where_they_are()
    {
        var source = Source(music);
        source.Play();
        source.PlayOnce(click);
        h.Step(6);
        // Kept before the swap, because Output may no longer lead to it afterwards.
        var first = Output;
        var device = new SilentAudioOutput();
        Audio.Output = device;

        Assert.Empty(first.Playing);
        var moved = device.Record.ToArray();
        Assert.Equal(2, moved.Length);
        Assert.All(moved, c => Assert.Equal(AudioCommandKind.Start, c.Kind));
        // The voices keep their numbers and are started on the new output in the order of
        // Audio.Voices.
        Assert.Equal(Audio.Voices.Select(v => v.Id), moved.Select(c => c.Voice));
        Assert.Throws<ArgumentNullException>(() => Audio.Output = null!);
    }

    [Fact]
    public void The_record_keeps_the_latest_requests()
    {
        var source = Source(music);
        source.Play();
        // Alternating values make each assignment a real change, as an unchanged volume sends
        // nothing. Together with the Start this goes 11 commands past the limit, and the last
        // index is odd for an even limit, hence the 0.3 expected below.
        for (int i = 0; i < SilentAudioOutput.RecordLimit + 10; i++) source.Volume = i % 2 == 0 ? 0.2f : 0.3f;
        // The record may drop its older part when full, but must keep at least half the limit.
        Assert.InRange(Output.Record.Count, SilentAudioOutput.RecordLimit / 2, SilentAudioOutput.RecordLimit);
        Assert.Equal(new AudioCommand(AudioCommandKind.SetVolume, Audio.Voices[0].Id, Volume: 0.3f), Output.Record[^1]);
        Output.ClearRecord();
        Assert.Empty(Output.Record);
        Assert.Single(Output.Playing);
    }
}
