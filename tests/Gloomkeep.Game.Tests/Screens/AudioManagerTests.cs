/*
 * Exercises AudioManager against a silent audio output: the stored sound and music switches, the
 * click with its button pulse, and the fading of the background music. Make builds the object
 * tree, and the constructor's handlers write the status events to one list in the order they
 * arrive. Time moves just when a test steps or advances the harness, so values can be read in the
 * middle of a fade or pulse. Preferences that matter at startup have to be set before Make.
 */
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class AudioManagerTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<string> events = new();

    public AudioManagerTests()
    {
        // Subscribed before a manager exists, so announcements made while Make runs are recorded
        // too.
        AudioManager.OnSoundStatusChangedEvent += on => events.Add($"sound:{on}");
        AudioManager.OnMusicStatusChangedEvent += on => events.Add($"music:{on}");
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The sources are in place before AudioManager is added, and backgroundAudioSource is not
    /// assigned here although the music test reads it.
    /// </summary>
    AudioManager Make()
    {
        var obj = new SceneObject("Audio");
        obj.AddComponent<SoundSource>();
        var music = new SceneObject("Music", obj).AddComponent<SoundSource>();
        music.Clip = SoundClip.Silence("music", 2);
        music.Loop = true;
        var audio = obj.AddComponent<AudioManager>();
        audio.buttonClick = SoundClip.Silence("click", 0.05);
        return audio;
    }

    /// <summary>
    /// Counts starts of the click clip over the whole record, so two presses in one test give 2.
    /// </summary>
    int Clicks => h.Runtime.Audio.SilentOutput!.Record.Count(c => c is { Kind: AudioCommandKind.Start, ClipName: "click" });

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void The_stored_values_mean_switched_off_and_only_off_switches_are_announced(int? sound, int? music, bool soundOn, bool musicOn)
    {
        if (sound is { } s) h.Preferences.SetInt("isSoundEnabled", s);
        if (music is { } m) h.Preferences.SetInt("isMusicEnabled", m);

        var audio = Make();

        Assert.Equal((soundOn, musicOn), (audio.isSoundEnabled, audio.isMusicEnabled));
        var expected = new List<string>();
        if (!soundOn) expected.Add("sound:False");
        if (!musicOn) expected.Add("music:False");
        Assert.Equal(expected, events);
    }

    [Fact]
    public void Toggling_twice_restores_the_flag_and_the_stored_value_and_announces_each_new_value()
    {
        var audio = Make();

        audio.ToggleSoundStatus();
        // The default of -1 tells a missing key from a stored 0, so the second toggle is shown to
        // write 0.
        Assert.Equal((false, 1), (audio.isSoundEnabled, h.Preferences.GetInt("isSoundEnabled", -1)));
        audio.ToggleSoundStatus();
        Assert.Equal((true, 0), (audio.isSoundEnabled, h.Preferences.GetInt("isSoundEnabled", -1)));
        audio.ToggleMusicStatus();
        Assert.Equal(1, h.Preferences.GetInt("isMusicEnabled", -1));

        Assert.Equal(new[] { "sound:False", "sound:True", "music:False" }, events);
    }

    [Fact]
    public void With_sound_off_no_click_is_heard_but_the_button_still_pulses()
    {
        var audio = Make();
        audio.ToggleSoundStatus();
        var button = new SceneObject("Button").AddComponent<UiButton>();

        audio.PlayButtonClick(button);
        // The button reaches 0.9 after about 0.1 s and is back at 1 by 0.21 s.
        h.Advance(0.1f);

        Assert.Equal(0, Clicks);
        Assert.Equal(0.9f, button.Object.LocalScale.X, 2);
        h.Advance(0.11f);
        Assert.Equal(1f, button.Object.LocalScale.X, 3);
    }

    [Fact]
    public void A_second_press_during_the_pulse_returns_to_the_partly_shrunk_scale()
    {
        var audio = Make();
        var button = new SceneObject("Button").AddComponent<UiButton>();
        audio.PlayButtonClick(button);
        // Three steps end inside the shrinking half, so the second press starts from a scale
        // between 0.9 and 0.999 and takes that as the scale to return to.
        h.Step(3);
        float partly = button.Object.LocalScale.X;

        audio.PlayButtonClick(button);
        h.Advance(0.25f);

        Assert.InRange(partly, 0.9f, 0.999f);
        Assert.Equal(partly, button.Object.LocalScale.X, 3);
        Assert.Equal(2, Clicks);
    }

    [Fact]
    public void Music_fades_in_and_out_and_pitch_requests_follow_the_switch()
    {
        var audio = Make();
        var music = audio.backgroundAudioSource!;

        audio.ManageBGMusic(true);
        h.Advance(0.6f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Volume, 3);

        audio.ManageBGMusic(false);
        // The pitch drops to 0.75 at once, before time advances, while the volume needs the fade.
        Assert.Equal(0.75f, music.Pitch);
        h.Advance(0.6f);
        Assert.Equal(0f, music.Volume, 3);
        Assert.True(music.IsPlaying); // faded, not stopped

        audio.IncreaseBGMusicPitch();
        h.Advance(0.6f);
        Assert.Equal(0.9f, music.Pitch, 3);
        // From 0.75 a request ends at 0.9, but from 1 it leaves the pitch where it is.
        music.Pitch = 1f;
        audio.IncreaseBGMusicPitch();
        h.Advance(0.6f);
        Assert.Equal(1f, music.Pitch);

        // With music switched off, neither the pitch request nor the fade-in has an effect, so
        // 0.75 and 0 stay.
        audio.ToggleMusicStatus();
        music.Pitch = 0.75f;
        audio.IncreaseBGMusicPitch();
        audio.ManageBGMusic(true);
        h.Advance(0.6f);
        Assert.Equal((0.75f, 0f), (music.Pitch, music.Volume));
    }
}
