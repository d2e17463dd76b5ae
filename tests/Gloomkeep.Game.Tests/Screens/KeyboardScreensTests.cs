using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

using Key = Gloomkeep.Engine.Input.Key;

/// <summary>
/// Every screen without a mouse: its buttons in screen order under Tab, the focus starting on its main action,
/// each one reached with the keys alone and pressed with Enter through the game's own handler; the pad's
/// buttons and stick do the same, and the pause key pauses a level and goes on.
/// </summary>
public sealed class KeyboardScreensTests
{
    /// <summary>Each screen's buttons in screen order (paths under the screen) and the one the focus starts on.</summary>
    static readonly Dictionary<string, (string[] Order, string First)> Screens = new()
    {
        ["PrivacyScreen"] = (["MainPanel/Privacy", "MainPanel/Terms", "MainPanel/No", "MainPanel/Ok"], "MainPanel/Ok"),
        ["MainScreen"] = (["Settings", "Unlock", "Goals/List/3/Ad", "Play", "Shop", "Levels"], "Play"),
        ["ShopScreen"] = (["btn-close", "RegularContainer/Container-1/btn-select", "RegularContainer/Container-1/btn-buy", "RegularContainer/Container-2/btn-select", "RegularContainer/Container-2/btn-buy"], "btn-close"),
        ["SettingsScreen"] = (["MainPanel/btn-close", "MainPanel/btn-sound", "MainPanel/btn-music", "MainPanel/LanguageSlot/btn-language",
            "MainPanel/btn-rate", "MainPanel/btn-share", "MainPanel/btn-reset", "MainPanel/btn-privacy", "MainPanel/btn-terms"], "MainPanel/btn-close"),
        ["DocumentScreen"] = (["btn-close"], "btn-close"),
        ["PauseScreen"] = (["MainPanel/btn-continue", "MainPanel/btn-home"], "MainPanel/btn-continue"),
        ["ExitScreen"] = (["MainPanel/btn-continue", "MainPanel/btn-home"], "MainPanel/btn-continue"),
        ["RateScreen"] = (["MainPanel/btn-rate", "MainPanel/btn-later"], "MainPanel/btn-rate"),
        ["AlertScreen"] = (["MainPanel/btn-ok"], "MainPanel/btn-ok"),
        ["ResetScreen"] = (["MainPanel/btn-cancel", "MainPanel/btn-delete"], "MainPanel/btn-cancel"),
        ["UnlockScreen"] = (["MainPanel/btn-ok"], "MainPanel/btn-ok"),
        ["ResetScreen"] = (["MainPanel/btn-cancel", "MainPanel/btn-delete"], "MainPanel/btn-cancel"),
        ["LevelComplete"] = (["MainPanel/DoubleReward", "MainPanel/Collect"], "MainPanel/Collect"),
        ["GiftScreen"] = (["MainPanel/Gift/Watch", "MainPanel/Gift/Close"], "MainPanel/Gift/Watch"),
        ["RescueScreen"] = (["MainPanel/Actions/Video", "MainPanel/Actions/Close"], "MainPanel/Actions/Video"),
        ["BoostScreen"] = (["MainPanel/Watch", "MainPanel/Skip"], "MainPanel/Watch"),
    };

    public static TheoryData<string, int> EveryButton()
    {
        var data = new TheoryData<string, int>();
        foreach (var (screen, (order, _)) in Screens)
            for (int i = 0; i < order.Length; i++) data.Add(screen, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryButton))]
    public void Every_button_of_every_screen_is_reached_in_screen_order_and_pressed_with_the_keyboard(string screenName, int index)
    {
        using var h = new GameHarness();
        var screen = Open(h, screenName);
        var (order, first) = Screens[screenName];
        var focus = h.Runtime.UI.Focus;
        string PathOfFocus() => focus.Current is { } b ? PathUnder(screen, b.Object) : "(none)";

        Assert.Equal(order, focus.Candidates.Select(b => PathUnder(screen, b.Object)));
        Assert.Equal(first, PathOfFocus());
        Assert.True(focus.Visible);

        // Round the whole screen with Tab, then on to the button of this case.
        int start = Array.IndexOf(order, first);
        var visited = new List<string>();
        for (int i = 1; i <= order.Length; i++)
        {
            Tap(h, Key.Tab);
            visited.Add(PathOfFocus());
        }
        Assert.Equal(Enumerable.Range(1, order.Length).Select(i => order[(start + i) % order.Length]), visited);
        for (int i = start; i != index; i = (i + 1) % order.Length) Tap(h, Key.Tab);
        Assert.Equal(order[index], PathOfFocus());

        UiButton? fired = null;
        h.Runtime.UI.ButtonFired += b => fired ??= b;
        Tap(h, Key.Enter);
        Assert.Equal(order[index], fired is null ? "(nothing)" : PathUnder(screen, fired.Object));
        // The game's handler took it: the input gate closes behind an accepted press (the privacy screen keeps its own,
        // and the shop's select button of the character already chosen does nothing by rule).
        if (screenName == "PrivacyScreen") AssertPrivacyPressTaken(h, order[index]);
        else if (order[index] == "RegularContainer/Container-1/btn-select") Assert.Equal(1, Constants.SelectedPlayer);
        else Assert.False(InputManager.isTouchAvailable);
    }

    [Fact]
    public void The_pad_steers_the_menus_its_stick_moves_the_focus_south_presses_and_east_goes_back()
    {
        using var h = new GameHarness();
        Open(h, "MainScreen");
        var feed = h.Runtime.InputFeed;
        var focus = h.Runtime.UI.Focus;
        Assert.Equal("Play", focus.Current?.Name);

        feed.LeftStick = new Vector2(0.1f, -0.8f);
        h.Step();
        feed.LeftStick = Vector2.Zero;
        h.Step();
        Assert.Equal("Shop", focus.Current?.Name);

        feed.TapPadButton(PadButton.South);
        h.StepUntilTop("ShopScreen");
        h.Advance(0.6f);
        Assert.Equal("btn-close", focus.Current?.Name);

        feed.TapPadButton(PadButton.East);
        h.StepUntilTop("MainScreen");
        h.Advance(0.6f);
        // Leaving the shop shows an interstitial: while its loader covers the menu, the keys reach nothing there.
        Assert.Null(focus.Current);
        h.Ads.Interstitial.Close();
        h.Advance(0.3f);
        // Back on the menu the focus starts on play again: the shop button went with the old menu.
        Assert.Equal("Play", focus.Current?.Name);
        Assert.True(focus.Visible);
    }

    [Theory]
    [InlineData(Key.P, null)]
    [InlineData(null, PadButton.Start)]
    public void The_pause_key_pauses_the_level_and_goes_on_from_the_pause_dialog(Key? key, PadButton? button)
    {
        using var h = new GameHarness(new GameOptions { StartLevel = 3 });
        h.WithConsent().Launch();
        h.StepUntilTop("GameplayHUD");
        h.Advance(1.5f);
        // The level's own button is the pause key's, not the focus's: in a level the keys walk.
        Assert.Null(h.Runtime.UI.Focus.Current);

        void PressPause()
        {
            if (key is { } k) Tap(h, k);
            else
            {
                h.Runtime.InputFeed.TapPadButton(button!.Value);
                h.Step();
            }
        }

        PressPause();
        h.StepUntilTop("PauseScreen");
        h.Advance(0.6f);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.Equal("btn-continue", h.Runtime.UI.Focus.Current?.Name);

        PressPause();
        h.StepUntilTop("GameplayHUD");
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    // ----- opening the screens -----

    static SceneObject Open(GameHarness h, string screenName)
    {
        if (screenName == "PrivacyScreen")
        {
            h.Launch();
            h.Advance(0.5f);
            return h.Find("PrivacyScreen")!;
        }
        h.AtMainMenu();
        var stack = StackManager.Instance;
        switch (screenName)
        {
            case "MainScreen":
                break;
            case "ShopScreen":
                stack.SpawanUIScreen(screenName, true, true, true);
                break;
            case "AlertScreen":
                stack.ShowAlert("Not enough coins.");
                break;
            case "UnlockScreen":
                var dialog = stack.SpawanUIScreen(screenName, false, true, true);
                dialog.GetComponent<UnlockScreen>()!.unlockedObject = new UnlockedObject(1, 6, new Sprite("zombie_1"), new Vector2(150, 150));
                break;
            case "DocumentScreen":
                stack.SpawanUIScreen(screenName, false, true, true).GetComponent<DocumentScreen>()!.document = GameDocument.TermsOfUse;
                break;
            case "LevelComplete" or "GiftScreen" or "RescueScreen" or "BoostScreen":
                h.StandInRun(totalKeys: 3, collectedKeys: 3);
                h.OpenOverlay(screenName);
                break;
            default:
                stack.SpawanUIScreen(screenName, false, true, true);
                break;
        }
        // Long enough for the offers to bring out their ways out.
        h.Advance(3.5f);
        return h.Find(screenName) ?? throw new InvalidOperationException($"\"{screenName}\" did not open.");
    }

    static void AssertPrivacyPressTaken(GameHarness h, string button)
    {
        switch (button)
        {
            case "MainPanel/Ok":
                Assert.Equal(1, h.Preferences.GetInt("PrivacyAccepted"));
                break;
            case "MainPanel/No":
                Assert.True(h.Runtime.Platform.QuitRequested);
                break;
            default:
                Assert.False(h.Find("PrivacyScreen")!.GetComponent<PrivacyScreen>()!.doTouch);
                break;
        }
    }

    static void Tap(GameHarness h, Key key)
    {
        h.Runtime.InputFeed.HoldKey(key);
        h.Step();
        h.Runtime.InputFeed.ReleaseKey(key);
        h.Step();
    }

    static string PathUnder(SceneObject screen, SceneObject node)
    {
        var names = new List<string>();
        for (var n = node; n is not null && n != screen; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
