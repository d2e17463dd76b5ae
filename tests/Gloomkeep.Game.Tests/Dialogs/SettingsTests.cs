/*
 * Drives the settings dialog through its buttons and the back key, and checks labels, preferences,
 * files and the screen stack. A tap does not act at once: its action follows after a short delay,
 * and an input gate ignores further presses for half a second, which is why the tests advance time
 * between taps. The later tests cover the reset, which goes through a second dialog and deletes
 * either the whole data folder or the game's own files in it.
 */
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game.Tests.Dialogs;

public sealed class SettingsTests
{
    const string Panel = "SettingsScreen/MainPanel/";

    /// <summary>
    /// The caller owns the harness and has to dispose it. Whatever must be in place at launch goes
    /// into beforeLaunch.
    /// </summary>
    static DialogHarness OpenSettings(Action<DialogHarness>? beforeLaunch = null)
    {
        var h = new DialogHarness(beforeLaunch: beforeLaunch);
        h.OpenOverlay("SettingsScreen");
        return h;
    }

    [Theory]
    [InlineData(true, false, "btn-sound", "Sound ON", "Music OFF", "Sound OFF", "Music OFF")]
    [InlineData(true, true, "btn-music", "Sound ON", "Music ON", "Sound ON", "Music OFF")]
    [InlineData(false, true, "btn-sound", "Sound OFF", "Music ON", "Sound ON", "Music ON")]
    [InlineData(false, false, "btn-music", "Sound OFF", "Music OFF", "Sound OFF", "Music ON")]
    public void The_labels_show_the_switches_state_before_and_after_a_toggle(bool soundOn, bool musicOn, string button,
        string soundBefore, string musicBefore, string soundAfter, string musicAfter)
    {
        using var h = OpenSettings(g =>
        {
            // The stored value runs against its name: 0 means on and 1 means off. The first row,
            // sound on and music off, therefore stores 0 and 1.
            g.Preferences.SetInt("isSoundEnabled", soundOn ? 0 : 1);
            g.Preferences.SetInt("isMusicEnabled", musicOn ? 0 : 1);
        });
        Assert.Equal((soundBefore, musicBefore), (h.Text(Panel + "btn-sound/Text"), h.Text(Panel + "btn-music/Text")));

        h.Tap(Panel + button);
        // Still the old labels, because the action has not run yet.
        Assert.Equal((soundBefore, musicBefore), (h.Text(Panel + "btn-sound/Text"), h.Text(Panel + "btn-music/Text")));
        h.Advance(0.3f);

        Assert.Equal((soundAfter, musicAfter), (h.Text(Panel + "btn-sound/Text"), h.Text(Panel + "btn-music/Text")));
        var audio = AudioManager.Instance!;
        Assert.Equal(soundAfter == "Sound ON", audio.isSoundEnabled);
        Assert.Equal(musicAfter == "Music ON", audio.isMusicEnabled);
        Assert.Equal(["SettingsScreen", "MainScreen"], h.Stacked);
    }

    [Fact]
    public void Two_presses_within_half_a_second_run_one_action()
    {
        using var h = OpenSettings();

        h.Tap(Panel + "btn-sound");
        h.Advance(0.3f); // the first toggle has run; the gate stays closed until 0.5 s
        h.Tap(Panel + "btn-sound");
        h.Advance(0.6f);

        // Two toggles would have brought the label back to ON, so OFF proves that just one ran.
        // The second tap came at 0.3 s, inside the gate.
        Assert.Equal("Sound OFF", h.Text(Panel + "btn-sound/Text"));
        Assert.False(AudioManager.Instance!.isSoundEnabled);
    }

    [Fact]
    public void The_rate_button_opens_the_store_and_leaves_the_dialog_and_the_rating_alone()
    {
        using var h = OpenSettings();
        Assert.Contains("screen_change/open/settings", h.LoggedEvents);
        // Drops the event logged when the dialog opened, so the empty log at the end speaks for
        // the rate button alone.
        h.Analytics.Events.Clear();

        h.TapAndSettle(Panel + "btn-rate");

        Assert.Equal([new Uri(DialogHarness.StoreUrl)], h.Urls.Opened);
        Assert.Equal("SettingsScreen", h.TopScreen);
        Assert.False(h.Preferences.HasKey("RateUs"));
        Assert.Empty(h.LoggedEvents);
    }

    [Fact]
    public void Share_copies_a_line_with_the_game_s_page_to_the_clipboard_and_says_so()
    {
        using var h = OpenSettings();
        var clipboard = (RecordingClipboard)h.Runtime.Platform.Clipboard;

        h.Tap(Panel + "btn-share");
        // Nothing is copied until the button's delay has passed.
        Assert.Empty(clipboard.Texts);
        h.Advance(0.3f);

        Assert.Equal(["Escape the crypts with me in Gloomkeep! " + DialogHarness.StoreUrl], clipboard.Texts);
        var toast = h.FindComponent<InfoToast>()!;
        Assert.Equal("Copied to the clipboard: paste it anywhere to share.", toast.Message);
        Assert.Equal("SettingsScreen", h.TopScreen);
        Assert.Empty(h.Urls.Opened);
        // The toast goes by itself and never stood in the way of a press.
        h.Advance(0.3f);
        // Pressed while the toast is still up, to show that it does not catch the tap.
        h.TapAndSettle(Panel + "btn-sound");
        Assert.Equal("Sound OFF", h.Text(Panel + "btn-sound/Text"));
        h.Advance(InfoToast.ShowSeconds + 0.5f);
        Assert.False(toast.IsShowing);
    }

    [Theory]
    [InlineData("btn-share", "Could not copy to the clipboard.")]
    [InlineData("btn-rate", "The game's page could not be opened.")]
    public void A_clipboard_or_a_browser_that_fails_is_told_in_the_toast(string button, string message)
    {
        using var h = OpenSettings();
        // Swapped in after launch, so the share button has to fetch the clipboard when it is
        // pressed rather than keep one from the start.
        h.Runtime.Platform.Clipboard = new FailingClipboard();
        h.Urls.Succeeds = false;

        h.TapAndSettle(Panel + button);

        Assert.Equal(message, h.FindComponent<InfoToast>()!.Message);
        Assert.Equal("SettingsScreen", h.TopScreen);
        if (button == "btn-share") Assert.Contains(h.Log, e => e.Message.Contains("clipboard", StringComparison.Ordinal));
    }

    sealed class FailingClipboard : IClipboard
    {
        /// <summary>
        /// Throws instead of returning false, so the test covers a clipboard that raises an error,
        /// which must end in a toast and a log entry.
        /// </summary>
        public bool SetText(string text) => throw new InvalidOperationException("no clipboard owner");
    }

    [Theory]
    [InlineData("btn-close")]
    [InlineData(null)]
    public void Close_and_the_back_key_close_the_dialog(string? button)
    {
        using var h = OpenSettings();

        // The null row stands for the back key, which has no button path.
        if (button is null) h.PressBack();
        else h.TapAndSettle(Panel + button);

        Assert.Equal(["MainScreen"], h.Stacked);
    }

    [Fact]
    public void A_reset_returns_the_game_to_its_first_start()
    {
        using var h = new DialogHarness();
        // Taken before anything changes; the restarted game must come back to the same goals and
        // progress.
        var firstGoals = CurrentGoals();
        // Held on to because h.Stack looks up the current instance, which is no longer this one
        // after the reset.
        var oldStack = h.Stack;
        PowersManager.Instance!.UpdateCoins(500);
        h.Preferences.SetInt("CurrentLevel", 14);
        h.Preferences.SetInt("RateUs", 1);
        AudioManager.Instance!.ToggleMusicStatus();
        var goals = GoalsManager.Instance!;
        // Adds the goal's full count, so its progress is sure to differ from the start; the next
        // assertion confirms it.
        goals.UpdateGoal(goals.lstcurrentGoals[0].count, goals.lstcurrentGoals[0].type, true);
        Assert.NotEqual(firstGoals, CurrentGoals());
        string folder = h.Runtime.Platform.PersistentDataPath;
        // A folder the game made itself is deleted whole by the reset. The next test covers a
        // folder that was there before.
        Assert.True(AppPlatform.IsGameFolder(folder));
        h.Runtime.NotifyApplicationFocus(false); // the reminders are scheduled for the old level
        h.Runtime.NotifyApplicationFocus(true);
        // Ends with the focus lost, so reminders are still pending when the reset begins.
        h.Runtime.NotifyApplicationFocus(false);
        Assert.NotEmpty(h.Notifications.Scheduled);
        h.OpenOverlay("SettingsScreen");

        ConfirmReset(h);

        Assert.True(oldStack.IsDestroyed);
        Assert.False(Directory.Exists(folder));
        Assert.Empty(h.Notifications.Scheduled);
        // The keys must be gone altogether; a default value written back would fail here.
        foreach (var key in new[] { "TotalCoins", "CurrentLevel", "RateUs", "isMusicEnabled", "PrivacyAccepted" })
            Assert.False(h.Preferences.HasKey(key), key);
        Assert.Equal(GloomkeepGame.LoadingSceneName, h.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(h.Find("PrivacyScreen")); // consent is asked again
        Assert.False(StackManager.HasInstance);
        // The taps that confirmed the reset closed the input gate, and a gate left shut would
        // block the privacy screen.
        Assert.True(InputManager.canInput());

        // The player agrees again, as the privacy screen's yes does.
        h.Preferences.SetInt("PrivacyAccepted", 1);
        h.FindComponent<LoadingScene>()!.StartLoadingMain();
        h.StepUntilTop("MainScreen");

        // Back to the starting 1000 from the 1500 that UpdateCoins(500) had made.
        Assert.Equal(1000, Constants.TotalCoins);
        Assert.Equal(1, Constants.CurrentLevel);
        Assert.True(AudioManager.Instance!.isMusicEnabled);
        Assert.Equal(firstGoals, CurrentGoals());
        Assert.Equal(["MainScreen"], h.Stacked);
    }

    [Fact]
    public void A_reset_in_a_data_folder_the_game_did_not_create_keeps_a_stranger_s_file()
    {
        string? stranger = null;
        // The folder and the foreign file exist before launch, so the game finds the folder
        // instead of creating it.
        using var h = OpenSettings(g =>
        {
            string folder = g.Runtime.Platform.PersistentDataPath;
            Directory.CreateDirectory(folder);
            stranger = Path.Combine(folder, "their-notes.txt");
            File.WriteAllText(stranger, "not the game's");
        });
        string goalsFile = Path.Combine(h.Runtime.Platform.PersistentDataPath, GoalsManager.PersistentFileName);
        // Makes sure the file was there, so its absence later is the work of the reset.
        Assert.True(File.Exists(goalsFile));
        LevelRecords.Instance!.RecordWin(1, 12f, caught: false, parSeconds: null);
        string recordsFile = Path.Combine(h.Runtime.Platform.PersistentDataPath, LevelRecords.FileName);
        Assert.True(File.Exists(recordsFile));
        // A damaged copy set aside under this ending counts as the game's own file and has to go
        // too.
        File.WriteAllText(recordsFile + ".corrupt", "an old damaged copy");

        ConfirmReset(h);

        Assert.Equal("not the game's", File.ReadAllText(stranger!));
        Assert.False(File.Exists(goalsFile));
        Assert.False(File.Exists(recordsFile));
        Assert.False(File.Exists(recordsFile + ".corrupt"));
    }

    const string Question = "ResetScreen/MainPanel/";

    /// <summary>Reset progress, and the delete answer to the question it asks.</summary>
    static void ConfirmReset(DialogHarness h)
    {
        h.TapAndSettle(Panel + "btn-reset");
        h.TapAndSettle(Question + "btn-delete");
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("back")]
    [InlineData("enter")]
    public void The_reset_asks_first_and_cancel_the_back_key_or_enter_on_the_focused_cancel_keep_everything(string answer)
    {
        using var h = OpenSettings();
        PowersManager.Instance!.UpdateCoins(500);
        h.Preferences.SetInt("CurrentLevel", 14);
        // Taken after the changes above, so a reset that ran by mistake would show as a
        // difference.
        var prefsBefore = Snapshot(h);
        string goalsFile = Path.Combine(h.Runtime.Platform.PersistentDataPath, GoalsManager.PersistentFileName);
        string goalsBefore = File.ReadAllText(goalsFile);

        h.TapAndSettle(Panel + "btn-reset");
        Assert.Equal(["ResetScreen", "SettingsScreen", "MainScreen"], h.Stacked);
        Assert.Equal("Delete all progress? This cannot be undone.", h.Text(Question + "Message"));
        // Focus starts on cancel, so a careless Enter cannot delete anything.
        Assert.Equal("btn-cancel", h.Runtime.UI.Focus.Current?.Object.Name);

        switch (answer)
        {
            case "cancel": h.TapAndSettle(Question + "btn-cancel"); break;
            case "back": h.PressBack(); break;
            case "enter":
                // The first key shows the focus ring the clicks had hidden; the second presses what it is on.
                for (int i = 0; i < 2; i++)
                {
                    h.Runtime.InputFeed.HoldKey(Gloomkeep.Engine.Input.Key.Enter);
                    h.Step();
                    h.Runtime.InputFeed.ReleaseKey(Gloomkeep.Engine.Input.Key.Enter);
                    h.Step();
                }
                break;
        }
        h.Advance(0.6f);

        Assert.Equal(["SettingsScreen", "MainScreen"], h.Stacked);
        Assert.Equal(prefsBefore, Snapshot(h));
        Assert.Equal(goalsBefore, File.ReadAllText(goalsFile));
        // The starting 1000 plus the 500 added above.
        Assert.Equal(1500, Constants.TotalCoins);
        Assert.Equal(GloomkeepGame.MainScene, h.Runtime.Scenes.ActiveSceneName);
        // The settings take presses again: the question left nothing behind.
        h.TapAndSettle(Panel + "btn-sound");
        Assert.Equal("Sound OFF", h.Text(Panel + "btn-sound/Text"));
    }

    /// <summary>
    /// A missing key reads as -1, so a deleted preference differs from one stored as 0.
    /// </summary>
    static string Snapshot(DialogHarness h) =>
        string.Join(";", new[] { "TotalCoins", "CurrentLevel", "PrivacyAccepted" }.Select(k => k + "=" + h.Preferences.GetInt(k, -1)));

    /// <summary>
    /// Copies the values into tuples, which compare by content, so progress made later does not
    /// alter a list taken earlier.
    /// </summary>
    static List<(int, float)> CurrentGoals() => GoalsManager.Instance!.lstcurrentGoals.Select(g => (g.id, g.userCount)).ToList();
}
