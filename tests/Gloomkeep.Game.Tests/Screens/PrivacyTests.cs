/*
 * Covers the consent screen of a first launch: accepting, refusing, reading the linked documents,
 * and skipping it once consent is saved. FirstLaunch boots without saved consent and steps until
 * the screen is up; tests then press its buttons or the back key and look at the saved flag, the
 * quit request and the managers that have or have not been created. The last test reads the
 * shipped English texts directly and needs no running game.
 */
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game.Tests.Localization;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class PrivacyTests
{
    const string Screen = "PrivacyScreen";

    /// <summary>
    /// Leaves out WithConsent, so the consent screen is what comes up. The two steps give it time
    /// to appear; the caller disposes the harness.
    /// </summary>
    static GameHarness FirstLaunch()
    {
        var h = new GameHarness();
        h.Launch();
        h.Step(2);
        return h;
    }

    [Fact]
    public void A_first_launch_asks_for_consent_with_every_manager_off_and_ok_saves_it_and_goes_on_to_the_main_menu()
    {
        using var h = FirstLaunch();

        Assert.NotNull(h.Find(Screen));
        Assert.Null(h.FindComponent<PowersManager>());
        Assert.Null(h.FindComponent<AdsManager>());
        Assert.False(StackManager.HasInstance);
        Assert.False(h.Analytics.IsCollectionEnabled);
        // Three seconds is longer than loading takes once consent is given, so staying in the
        // loading scene shows that it waits for the answer.
        h.Advance(3f);
        Assert.Equal(GloomkeepGame.LoadingSceneName, h.Runtime.Scenes.ActiveSceneName);

        Assert.NotNull(h.ClickButton(Screen + "/MainPanel/Ok"));
        Assert.Equal(1, h.Preferences.GetInt("PrivacyAccepted", 0));
        h.Step();
        Assert.Null(h.Find(Screen));
        Assert.NotNull(h.FindComponent<PowersManager>());

        h.StepUntil(() => h.Runtime.Scenes.ActiveSceneName == GloomkeepGame.MainScene);
        // The menu is due one second after the main scene loads. The time is taken from the
        // unscaled clock, and the range leaves room for whole frames.
        double loadedAt = h.Runtime.Clock.UnscaledTime;
        h.StepUntilTop("MainScreen");
        Assert.InRange(h.Runtime.Clock.UnscaledTime - loadedAt, 0.95, 1.1);
    }

    [Fact]
    public void A_later_launch_skips_consent()
    {
        using var h = new GameHarness().WithConsent();
        h.Launch();
        h.Step(2);

        Assert.Null(h.Find(Screen));
        Assert.NotNull(h.FindComponent<PowersManager>());
        h.StepUntilTop("MainScreen");
    }

    [Fact]
    public void No_quits_and_so_does_a_press_of_the_back_key_but_not_a_key_held_from_before_the_screen()
    {
        using (var h = FirstLaunch())
        {
            h.ClickButton(Screen + "/MainPanel/No");
            Assert.True(h.Runtime.Platform.QuitRequested);
            Assert.Equal(0, h.Preferences.GetInt("PrivacyAccepted", 0));
        }

        // A fresh harness is needed, since the first one has already been asked to quit.
        using (var h = new GameHarness())
        {
            // The key goes down before launch and stays down, so the screen never sees a new
            // press. Only after a release does the next press count and quit.
            h.HoldBack();
            h.Launch();
            h.Step(5);
            Assert.False(h.Runtime.Platform.QuitRequested);

            h.ReleaseBack();
            h.Step();
            h.PressBack();
            Assert.True(h.Runtime.Platform.QuitRequested);
        }
    }

    [Theory]
    [InlineData("Privacy", "privacy")]
    [InlineData("Terms", "terms")]
    public void A_link_opens_the_game_s_own_page_a_tenth_of_a_second_after_its_press_and_presses_within_the_quarter_second_are_ignored(
        string button, string documentName)
    {
        using var h = FirstLaunch();
        var expected = GameDocument.All.Single(d => d.Name == documentName);
        string path = Screen + "/MainPanel/" + button;

        h.ClickButton(path);
        // The page must not exist yet right after the click; it opens a tenth of a second later,
        // which the 0.12 s advance just passes.
        Assert.Null(h.FindComponent<DocumentScreen>());
        // Still within the quarter second: No does not react.
        h.ClickButton(Screen + "/MainPanel/No");
        h.Advance(0.12f);
        var page = Assert.Single(h.Runtime.FindObjectsOfType<DocumentScreen>());
        Assert.Same(expected, page.document);
        Assert.False(h.Runtime.Platform.QuitRequested);
        // No address was handed to the browser, so the document is shown inside the game.
        Assert.Empty(h.Urls.Opened);

        // The page is ours, in the game: its title and every section, the words the tables hold.
        h.Advance(0.5f);
        var english = ShippedTables.Entries("en").ToDictionary(e => e.Id, e => e.Text);
        Assert.Equal(english[expected.TitleId], page.txtTitle!.Text);
        // The first text id is skipped because the title has its own label; the parts hold only
        // the sections, in the same order.
        Assert.Equal(expected.TextIds.Skip(1).Select(id => english[id]), page.Parts.Select(p => p.Text));
        // It covers the consent screen: the buttons beneath take no press.
        Assert.Null(h.Runtime.UI.ButtonAt(h.Runtime.UI.ScreenPointOf(path)));

        // The back key closes the page and does not quit; a second back then quits as ever.
        h.PressBack();
        h.Step();
        Assert.Null(h.FindComponent<DocumentScreen>());
        Assert.False(h.Runtime.Platform.QuitRequested);
        Assert.NotNull(h.Find(Screen));
        // Lets the short time in which presses are ignored run out, so that the second back press
        // is taken.
        h.Advance(0.3f);
        h.PressBack();
        Assert.True(h.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void The_pages_close_by_their_button_and_consent_then_goes_on()
    {
        using var h = FirstLaunch();
        h.ClickButton(Screen + "/MainPanel/Privacy");
        h.Advance(0.6f);
        // ClickButton returns the button that took the press, or null, so this proves that the
        // close button was reachable.
        Assert.NotNull(h.ClickButton("DocumentScreen/btn-close"));
        h.Advance(0.4f);
        Assert.Null(h.FindComponent<DocumentScreen>());

        h.ClickButton(Screen + "/MainPanel/Ok");
        h.StepUntilTop("MainScreen");
        Assert.Equal(1, h.Preferences.GetInt("PrivacyAccepted", 0));
    }

    [Fact]
    public void The_consent_text_says_what_is_true_and_the_pages_name_where_things_are_kept()
    {
        // The wording itself is under test: rewording these texts, or renaming the preferences
        // file without updating the policy, fails here.
        var english = ShippedTables.Entries("en").ToDictionary(e => e.Id, e => e.Text);
        Assert.Contains("on this computer only", english["privacy.text"]);
        Assert.DoesNotContain("collect", english["privacy.text"]);
        string policy = string.Join("\n", GameDocument.PrivacyPolicy.TextIds.Select(id => english[id]));
        foreach (string fact in new[] { DataFolders.PreferencesFileName, "--data-dir", "no network connection", "Reset progress" })
            Assert.Contains(fact, policy);
    }
}
