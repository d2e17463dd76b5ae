using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class PrivacyTests
{
    const string Screen = "PrivacyScreen";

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
        h.Advance(3f);
        Assert.Equal(GloomkeepGame.LoadingSceneName, h.Runtime.Scenes.ActiveSceneName);

        Assert.NotNull(h.ClickButton(Screen + "/MainPanel/Ok"));
        Assert.Equal(1, h.Preferences.GetInt("PrivacyAccepted", 0));
        h.Step();
        Assert.Null(h.Find(Screen));
        Assert.NotNull(h.FindComponent<PowersManager>());

        h.StepUntil(() => h.Runtime.Scenes.ActiveSceneName == GloomkeepGame.MainScene);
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

        using (var h = new GameHarness())
        {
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
    [InlineData("Privacy", "privacyPolicyUrl")]
    [InlineData("Terms", "termsOfUseUrl")]
    public void A_page_opens_a_tenth_of_a_second_after_its_press_and_presses_within_the_next_quarter_second_are_ignored(string button, string key)
    {
        using var h = FirstLaunch();
        var links = PrivacyLinks.Parse(h.Runtime.Resources.LoadText(PrivacyLinks.ResourcePath), out var problems);
        Assert.Empty(problems);
        string expected = key == "privacyPolicyUrl" ? links.PrivacyPolicyUrl! : links.TermsOfUseUrl!;
        string path = Screen + "/MainPanel/" + button;

        h.ClickButton(path);
        Assert.Empty(h.Urls.Opened);
        h.Advance(0.12f);
        Assert.Equal([new Uri(expected)], h.Urls.Opened);

        // Still within the quarter second: neither the page nor No reacts.
        h.ClickButton(path);
        h.ClickButton(Screen + "/MainPanel/No");
        h.Advance(0.2f);
        Assert.Single(h.Urls.Opened);
        Assert.False(h.Runtime.Platform.QuitRequested);

        h.ClickButton(path);
        h.Advance(0.12f);
        Assert.Equal(2, h.Urls.Opened.Count);
        Assert.NotNull(h.Find(Screen));
    }

    [Fact]
    public void Without_the_addresses_the_page_buttons_do_nothing_and_consent_still_works()
    {
        using var h = new GameHarness();
        h.Runtime.Resources.Register(PrivacyLinks.ResourcePath, "{ not json");
        h.Launch();
        h.Step(2);

        h.ClickButton(Screen + "/MainPanel/Privacy");
        h.Advance(0.5f);
        Assert.Empty(h.Urls.Opened);
        Assert.Contains(h.Log, e => e.Level == LogLevel.Warning && e.Message.Contains(PrivacyLinks.ResourcePath));

        h.ClickButton(Screen + "/MainPanel/Ok");
        h.StepUntilTop("MainScreen");
    }

    [Theory]
    [InlineData(null, null, null, 1)]
    [InlineData("[1, 2]", null, null, 2)]
    [InlineData("{\"privacyPolicyUrl\": \"https://a.example/p\"}", "https://a.example/p", null, 1)]
    [InlineData("{\"privacyPolicyUrl\": \"  \", \"termsOfUseUrl\": 7}", null, null, 2)]
    [InlineData("{\"privacyPolicyUrl\": \" https://a.example/p \", \"termsOfUseUrl\": \"https://a.example/t\"}", "https://a.example/p", "https://a.example/t", 0)]
    public void The_settings_give_each_address_or_say_what_they_lack(string? text, string? policy, string? terms, int problemCount)
    {
        var links = PrivacyLinks.Parse(text, out var problems);

        Assert.Equal(new PrivacyLinks(policy, terms), links);
        Assert.Equal(problemCount, problems.Count);
    }
}
