using System.Collections;
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Plays the sound effects and the background music, and keeps the sound and music switches. The stored
/// preference values are the inverse of the keys' wording: 1 means switched off.
/// </summary>
public sealed class AudioManager : Component
{
    const float MusicVolume = 0.5f;
    const float FadeSeconds = 0.5f;

    static AudioManager? instance;

    public static event Action<bool>? OnSoundStatusChangedEvent;
    public static event Action<bool>? OnMusicStatusChangedEvent;

    static AudioManager() => StaticState.Register(() =>
    {
        instance = null;
        OnSoundStatusChangedEvent = null;
        OnMusicStatusChangedEvent = null;
    });

    /// <summary>The cached manager, else the one found in the loaded scenes; never created here.</summary>
    public static AudioManager? Instance => CachedInstance.Find(ref instance);

    public bool isSoundEnabled = true;
    public bool isMusicEnabled = true;
    public SoundSource? thisAudioSource;
    public SoundSource? backgroundAudioSource;
    public SoundClip? buttonClick;
    public SoundClip? keyCollect;
    public SoundClip? rewards;
    public SoundClip? doorOpen;

    // The click pulse of each button, so a second press starts from where the first one has got to.
    readonly Dictionary<SceneObject, Tween> pulses = new();

    protected override void OnEnable()
    {
        thisAudioSource = GetComponent<SoundSource>();
        backgroundAudioSource = Object.ChildCount > 0 ? Object.GetChild(0).GetComponent<SoundSource>() : null;
        isSoundEnabled = Runtime.Preferences.GetInt(PreferenceKeys.SoundSwitchedOff, 0) == 0;
        isMusicEnabled = Runtime.Preferences.GetInt(PreferenceKeys.MusicSwitchedOff, 0) == 0;
        if (!isSoundEnabled) OnSoundStatusChangedEvent?.Invoke(false);
        if (!isMusicEnabled) OnMusicStatusChangedEvent?.Invoke(false);
    }

    /// <summary>The click sound (when sound is on) and, for a control, a short press pulse.</summary>
    public void PlayButtonClick(UiButton? btn)
    {
        if (isSoundEnabled && buttonClick is not null) thisAudioSource?.PlayOnce(buttonClick);
        if (!btn.IsAlive()) return;
        var target = btn.Object;
        if (pulses.TryGetValue(target, out var running)) running.Stop();
        pulses[target] = target.ResizeTo(0.9f, 0.1f)
            .Eased(Easing.InSine)
            .Looped(2, LoopStyle.Yoyo)
            .WhenDone(() => pulses.Remove(target));
    }

    public void PlayOneshotSound(SoundClip? clip)
    {
        if (isSoundEnabled && clip is not null) thisAudioSource?.PlayOnce(clip);
    }

    /// <summary>Fades the music in from the start of the track, or drops its pitch and fades it out.</summary>
    public void ManageBGMusic(bool doPlay)
    {
        if (!isMusicEnabled || backgroundAudioSource is not { } music) return;
        if (doPlay)
        {
            FadeVolume(music, MusicVolume);
            music.Play();
        }
        else
        {
            music.Pitch = 0.75f;
            FadeVolume(music, 0f);
        }
    }

    /// <summary>A zombie's alert: the calm music tightens to 0.9 while it is below 1.</summary>
    public void IncreaseBGMusicPitch()
    {
        if (!isMusicEnabled || backgroundAudioSource is not { } music || music.Pitch >= 1f) return;
        // Made once per music source: every zombie that hears an alert comes here, several times a second.
        if (pitchOf != music) KeepPitchAccess(music);
        Runtime.Tweens.Animate(music, readPitch!, writePitch!, 0.9f, FadeSeconds);
    }

    // Its own method, so the captured source is not boxed at every alert, only when the delegates are made.
    void KeepPitchAccess(SoundSource music)
    {
        pitchOf = music;
        readPitch = () => music.Pitch;
        writePitch = p => music.Pitch = p;
    }

    SoundSource? pitchOf;
    Func<float>? readPitch;
    Action<float>? writePitch;

    public void ToggleSoundStatus()
    {
        bool wasEnabled = isSoundEnabled;
        isSoundEnabled = !isSoundEnabled;
        Runtime.Preferences.SetInt(PreferenceKeys.SoundSwitchedOff, wasEnabled ? 1 : 0);
        OnSoundStatusChangedEvent?.Invoke(isSoundEnabled);
    }

    public void ToggleMusicStatus()
    {
        bool wasEnabled = isMusicEnabled;
        isMusicEnabled = !isMusicEnabled;
        Runtime.Preferences.SetInt(PreferenceKeys.MusicSwitchedOff, wasEnabled ? 1 : 0);
        OnMusicStatusChangedEvent?.Invoke(isMusicEnabled);
    }

    public void UpdateBackgroundSound()
    {
        StopRoutine(nameof(BackgroundMusicTransition));
        StartRoutine(BackgroundMusicTransition(Constants.isGameOver));
    }

    IEnumerator BackgroundMusicTransition(bool doIncrease)
    {
        if (backgroundAudioSource is not { } music) yield break;
        if (doIncrease)
        {
            while (music.Volume < 0.2f)
            {
                music.Volume += 0.01f;
                yield return Wait.FixedStep;
            }
        }
        else
        {
            while (music.Volume > 0.1f)
            {
                music.Volume -= 0.01f;
                yield return Wait.FixedStep;
            }
        }
    }

    void FadeVolume(SoundSource source, float target) =>
        Runtime.Tweens.Animate(source, () => source.Volume, v => source.Volume = v, Math.Clamp(target, 0f, 1f), FadeSeconds);
}
