using System.Collections;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The settings dialog: the sound and music switches, the language, the game's page (rate and share), a full reset
/// after a question, the privacy policy and the terms, and close. The labels show the switches' current state,
/// never the action a press would take.
/// </summary>
public sealed class SettingsScreen : StackDialog
{
    /// <summary>
    /// Every file the game writes in the persistent folder, relative to it. A reset removes these (with their
    /// temporary and set-aside copies) and nothing else: the folder may hold the player's own files too.
    /// </summary>
    public static readonly IReadOnlyList<string> GameFiles =
    [
        GoalsManager.PersistentFileName,
        LevelRecords.FileName,
        ServiceFiles.Notifications,
        ServiceFiles.AnalyticsEvents,
        ServiceFiles.RotatedAnalyticsEvents,
        SaveStore.JournalFileName,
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
        ShowSwitch(txtSound, sound, TextIds.SoundOn, TextIds.SoundOff);
        ShowSwitch(txtMusic, music, TextIds.MusicOn, TextIds.MusicOff);
    }

    static void ShowSwitch(TextLabel? label, bool on, string onId, string offId)
    {
        if (label is null) return;
        label.ShowText(on ? onId : offId);
        if (label.Object.Parent?.GetComponent<Picture>() is { } face) face.Color = on ? Palette.Green : Palette.Grey;
    }

    public void OnSoundButtonPressed(UiButton? btn) => Press(btn, OnSoundButtonPressedHandler);

    public void OnMusicButtonPressed(UiButton? btn) => Press(btn, OnMusicButtonPressedHandler);

    public void OnRateButtonPressed(UiButton? btn) => Press(btn, OnRateButtonPressedHandler);

    public void OnResetButtonPressed(UiButton? btn) => Press(btn, OnResetButtonPressedHandler);

    public void OnExitButtonPressed(UiButton? btn) => Press(btn, OnExitButtonPressedHandler);

    public void OnPrivacyButtonPressed(UiButton? btn) => Press(btn, () => OpenDocument(GameDocument.PrivacyPolicy));

    public void OnTermsButtonPressed(UiButton? btn) => Press(btn, () => OpenDocument(GameDocument.TermsOfUse));

    IEnumerator OpenDocument(GameDocument document)
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        var page = StackManager.Instance.SpawanUIScreen("DocumentScreen", false, true, false);
        // Before the page's first frame, which reads it.
        if (page.GetComponent<DocumentScreen>() is { } screen) screen.document = document;
    }

    public void OnShareButtonPressed(UiButton? btn) => Press(btn, OnShareButtonPressedHandler);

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
        if (!Constants.OpenRateUS()) InfoToast.Show(Runtime, TextIds.PageNotOpened);
    }

    // A desktop has no share sheet: the text with the game's page goes to the clipboard, and a toast says so.
    IEnumerator OnShareButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        bool copied = Constants.RateUsURL.Length > 0
            && Runtime.Platform.CopyToClipboard(LocalizationExtention.Format(TextIds.ShareText, TextValue.Of("{url}", Constants.RateUsURL)));
        InfoToast.Show(Runtime, copied ? TextIds.ShareCopied : TextIds.ShareFailed);
    }

    // A misclick must not cost the player everything: the reset asks first.
    IEnumerator OnResetButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        var ask = StackManager.Instance.SpawanUIScreen("ResetScreen", false, true, false);
        if (ask.GetComponent<ResetScreen>() is { } question) question.onDelete = ResetGame;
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
        // The progress goes in one save, so that a crash mid-reset leaves the old game or the new one, never a mix.
        using (Runtime.Saves.Batch())
        {
            Runtime.Preferences.DeleteAll();
            // Reminders kept by the notification service would otherwise be written back with the old level.
            Runtime.Notifications?.CancelAll();
            Runtime.Saves.Delete(Path.Combine(Runtime.Platform.PersistentDataPath, GoalsManager.PersistentFileName));
            Runtime.Saves.Delete(Path.Combine(Runtime.Platform.PersistentDataPath, LevelRecords.FileName));
        }
        Runtime.Platform.DeletePersistentData(GameFiles);
        StackManager.Instance.ResetGame();
        InputManager.instance?.EnableTouch();
        Runtime.Scenes.LoadScene(GloomkeepGame.LoadingSceneName);
    }
}
