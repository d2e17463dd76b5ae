using System.Collections;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The settings dialog: the sound and music switches, the store page, a full reset and close. The labels show
/// the switches' current state, never the action a press would take.
/// </summary>
public sealed class SettingsScreen : StackDialog
{
    /// <summary>
    /// The game's files in the persistent folder, relative to it. A reset removes only these when the folder is
    /// not one the game created (the host may have been pointed at a folder that holds other things too).
    /// </summary>
    public static readonly IReadOnlyList<string> GameFiles =
    [
        GoalsManager.PersistentFileName,
        LevelRecords.FileName,
        ServiceFiles.AnalyticsEvents,
        ServiceFiles.Notifications,
    ];

    public TextLabel? txtSound;
    public TextLabel? txtMusic;

    protected override void OnEnable()
    {
        base.OnEnable();
        FirebaseController.Instance.LogEvent("screen_change", "open", "settings");
    }

    protected override void Start() => UpdateLabels();

    /// <summary>The labels, and the switch colour of their buttons, follow the audio manager's switches.</summary>
    public void UpdateLabels()
    {
        var audio = AudioManager.Instance;
        bool sound = audio?.isSoundEnabled ?? true;
        bool music = audio?.isMusicEnabled ?? true;
        ShowSwitch(txtSound, sound, "Sound ON", "Sound OFF");
        ShowSwitch(txtMusic, music, "Music ON", "Music OFF");
    }

    static void ShowSwitch(TextLabel? label, bool on, string onText, string offText)
    {
        if (label is null) return;
        label.Text = on ? onText : offText;
        if (label.Object.Parent?.GetComponent<Picture>() is { } face) face.Color = on ? Palette.Green : Palette.Grey;
    }

    public void OnSoundButtonPressed(UiButton? btn) => Press(btn, OnSoundButtonPressedHandler);

    public void OnMusicButtonPressed(UiButton? btn) => Press(btn, OnMusicButtonPressedHandler);

    public void OnRateButtonPressed(UiButton? btn) => Press(btn, OnRateButtonPressedHandler);

    public void OnResetButtonPressed(UiButton? btn) => Press(btn, OnResetButtonPressedHandler);

    public void OnExitButtonPressed(UiButton? btn) => Press(btn, OnExitButtonPressedHandler);

    /// <summary>Sharing is not offered yet: the press gets its click and nothing else.</summary>
    public void OnShareButtonPressed(UiButton? btn) => ButtonPress.Accept(btn);

    IEnumerator OnSoundButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        AudioManager.Instance?.ToggleSoundStatus();
        UpdateLabels();
    }

    IEnumerator OnMusicButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        AudioManager.Instance?.ToggleMusicStatus();
        UpdateLabels();
    }

    IEnumerator OnRateButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        Constants.OpenRateUS();
    }

    IEnumerator OnResetButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        ResetGame();
    }

    IEnumerator OnExitButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
    }

    /// <summary>
    /// Everything saved goes, then the game starts again from its loading screen as on its first launch. The
    /// input gate is opened first: the routine that would have reopened it ends with the old managers.
    /// </summary>
    void ResetGame()
    {
        Runtime.Preferences.DeleteAll();
        // Reminders kept by the notification service would otherwise be written back with the old level.
        Runtime.Notifications?.CancelAll();
        Runtime.Platform.DeletePersistentData(GameFiles);
        StackManager.Instance.ResetGame();
        InputManager.instance?.EnableTouch();
        Runtime.Scenes.LoadScene(GloomkeepGame.LoadingSceneName);
    }
}
