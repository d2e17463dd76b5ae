/*
 * Covers the pause, exit, rate and unlock dialogs, each opened over the main menu and closed by a
 * button, by the back key or, for an unlock dialog with nothing to show, by itself. The tests read
 * the screen stack to see what is left, then check the effect that belongs to the dialog: the
 * clock's time scale, the quit request, the stored rating and opened page, or the picture shown.
 * Buttons act after a delay that the tests step through, while several back key tests check the
 * result straight after the press.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game.Tests.Dialogs;

public sealed class PauseDialogTests : IDisposable
{
    readonly DialogHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Pausing_freezes_game_time_and_continue_resumes_it_then_closes_after_the_delay()
    {
        int ticks = 0;
        // The ticker hangs on the main canvas and not on the dialog, so it goes on counting after
        // the dialog has closed.
        h.Stack.mainCanvas!.Object.AddComponent(new Ticker(() => ticks++));
        h.OpenOverlay("PauseScreen");
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        int frozenAt = ticks;
        // At one tick per 0.1 s, a running clock would add about ten ticks here, so an equal count
        // shows that game time stood still.
        h.Advance(1f);
        Assert.Equal(frozenAt, ticks);

        h.Tap("PauseScreen/MainPanel/btn-continue");
        // Time must run again at the tap itself, while the dialog is still on top; closing comes
        // later.
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Equal("PauseScreen", h.TopScreen);
        h.Advance(0.3f);

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.True(ticks > frozenAt);
    }

    [Fact]
    public void Home_returns_to_a_new_menu_with_time_running_and_no_failed_level()
    {
        // The stack lists names only, and both menus are called MainScreen. Keeping the object is
        // what tells a new menu from the old one.
        var below = h.Stack.PeekScreen()!.screenObject!;
        h.OpenOverlay("PauseScreen");

        h.TapAndSettle("PauseScreen/MainPanel/btn-home");

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.NotSame(below, h.Stack.PeekScreen()!.screenObject);
        Assert.True(below.IsDestroyed);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        // Going home must log no level event at all, or leaving would be recorded as a result of
        // the level.
        Assert.DoesNotContain(h.Analytics.Events, e => e.Name == "level");
    }

    [Fact]
    public void The_back_key_closes_the_pause_dialog_and_time_runs_again()
    {
        h.OpenOverlay("PauseScreen");

        // No time is advanced after the key, so the dialog must close and the clock restart within
        // the press.
        h.PressBack();

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    /// <summary>Counts its own game-time waits, which stand still while the game is paused.</summary>
    sealed class Ticker(Action tick) : Component
    {
        protected override void Start() => StartRoutine(Tick());

        System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                // This wait runs on game time. At a time scale of 0 it does not end, which is what
                // holds the count still.
                yield return Wait.Seconds(0.1f);
                tick();
            }
        }
    }
}

public sealed class ExitDialogTests : IDisposable
{
    readonly DialogHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Home_quits_the_game_after_the_delay()
    {
        h.OpenOverlay("ExitScreen");

        h.Tap("ExitScreen/MainPanel/btn-home");
        // Checked straight after the tap, so a quit that skips the delay would fail.
        Assert.False(h.Runtime.Platform.QuitRequested);
        h.Advance(0.3f);

        Assert.True(h.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void Continue_closes_the_dialog_and_reopens_the_gate_before_its_half_second_is_up()
    {
        h.OpenOverlay("ExitScreen");

        h.Tap("ExitScreen/MainPanel/btn-continue");
        // Shorter than the half second for which a press shuts the gate. If input is open by now,
        // closing the dialog opened it, not the timer running out.
        h.Advance(0.3f);

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.True(InputManager.canInput());
        Assert.False(h.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_the_dialog_without_quitting()
    {
        h.OpenOverlay("ExitScreen");

        h.PressBack();
        // Waits past the button delay, so a quit that was only postponed would be caught too.
        h.Advance(0.6f);

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.False(h.Runtime.Platform.QuitRequested);
    }
}

public sealed class RateDialogTests : IDisposable
{
    readonly DialogHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A null button stands for the back key, which must store nothing and log nothing, unlike the
    /// later button, which logs its own status.
    /// </summary>
    [Theory]
    [InlineData("btn-rate", 1, "rate_us/status/done", true)]
    [InlineData("btn-later", 0, "rate_us/status/later", false)]
    [InlineData(null, 0, null, false)]
    public void Only_the_rate_button_stores_the_rating_and_opens_the_store(string? button, int stored, string? logged, bool storeOpened)
    {
        h.OpenOverlay("RateScreen");
        // Removes the events from launching and opening, so the list can be compared whole.
        h.Analytics.Events.Clear();

        if (button is null) h.PressBack();
        else h.TapAndSettle("RateScreen/MainPanel/" + button);

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.Equal(stored, h.Preferences.GetInt("RateUs"));
        Assert.Equal(logged is null ? [] : [logged], h.LoggedEvents);
        Assert.Equal(storeOpened ? [new Uri(DialogHarness.StoreUrl)] : [], h.Urls.Opened);
    }

    [Theory]
    [InlineData("no browser")]
    [InlineData("no address")]
    public void Rate_now_stores_the_rating_only_when_the_page_opened_and_otherwise_says_so_and_asks_again_later(string why)
    {
        // The two causes fail at different places: either the address is there but opening it
        // fails, or there is no address to open. Both must end alike, and both are set up before
        // the dialog opens.
        if (why == "no browser") h.Urls.Succeeds = false;
        else Constants.RateUsURL = "";
        h.OpenOverlay("RateScreen");
        h.Analytics.Events.Clear();

        h.TapAndSettle("RateScreen/MainPanel/btn-rate");

        // The key must be missing altogether, since a stored rating would keep the game from
        // asking again.
        Assert.False(h.Preferences.HasKey("RateUs"));
        Assert.Empty(h.LoggedEvents);
        Assert.Empty(h.Urls.Opened);
        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.Equal("The game's page could not be opened.", h.FindComponent<InfoToast>()!.Message);
    }
}

public sealed class UnlockDialogTests : IDisposable
{
    readonly DialogHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Hands the dialog its data between spawning it and running the first frames, because it acts
    /// on that data once time advances. With null it closes itself, so the returned object may
    /// already be destroyed.
    /// </summary>
    SceneObject Open(UnlockedObject? unlocked)
    {
        var dialog = h.Stack.SpawanUIScreen("UnlockScreen", false, true, true);
        dialog.GetComponent<UnlockScreen>()!.unlockedObject = unlocked;
        h.Advance(0.3f);
        return dialog;
    }

    /// <summary>
    /// The level in the text and the level in the event are separate values: the first row must
    /// show Level-20 while the event says level_7.
    /// </summary>
    [Theory]
    [InlineData(3, 20, 7)]
    [InlineData(0, 1, 1)]
    [InlineData(5, 64, 64)]
    public void The_dialog_shows_the_kind_s_picture_and_the_level_it_appears_on(int id, int level, int currentLevel)
    {
        Constants.CurrentLevel = currentLevel;
        h.Analytics.Events.Clear();

        var dialog = Open(new UnlockedObject(id, level, new Sprite("zombie_" + id), new Vector2(200, 200)));

        Assert.Equal($"New type of zombie is seen on Level-{level} by other survivors.", h.Text("UnlockScreen/MainPanel/Text"));
        // The pictures are children named 0 to 5. Checking all six shows that the right one is on
        // and the other five are off.
        for (int kind = 0; kind < 6; kind++)
            Assert.Equal(kind == id, dialog.Find("MainPanel/" + kind)!.ActiveSelf);
        Assert.Equal([$"unlock_object/level_{currentLevel}/1"], h.LoggedEvents);

        h.TapAndSettle("UnlockScreen/MainPanel/btn-ok");
        Assert.Equal(["MainScreen"], h.Stacked);
    }

    [Fact]
    public void A_dialog_without_a_zombie_kind_closes_itself_at_once()
    {
        h.Analytics.Events.Clear();

        var dialog = Open(null);

        Assert.True(dialog.IsDestroyed);
        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.Empty(h.LoggedEvents);
    }

    [Fact]
    public void The_back_key_closes_the_dialog()
    {
        // A dialog with valid data stays open, so here it is the key that closes it.
        Open(new UnlockedObject(1, 6, new Sprite("zombie_1"), new Vector2(200, 200)));

        h.PressBack();

        Assert.Equal(["MainScreen"], h.Stacked);
    }
}
