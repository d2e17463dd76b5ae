/*
 * Covers levels the game cannot play, both by number and by content. Saved numbers out of range
 * are corrected at launch, while a level that fails to build sends the player to an alert over the
 * main menu. Each test prepares preferences, resources or options first, then launches and drives
 * the real menu, and reads the screen stack, the log and the scene for leftovers of the run.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>Saved levels that no map answers, and levels that cannot be built: the game goes on at a level that exists, or back at the menu.</summary>
public sealed class UnplayableLevelTests
{
    [Theory]
    [InlineData(999, 121, "More Levels Coming Soon")]
    [InlineData(0, 1, "Level - 1")]
    [InlineData(-4, 1, "Level - 1")]
    [InlineData(121, 121, "More Levels Coming Soon")]
    public void A_saved_level_outside_the_maps_is_brought_to_the_nearest_one_with_a_warning(int saved, int level, string shown)
    {
        using var h = new GameHarness();
        h.Preferences.SetInt("CurrentLevel", saved);
        h.AtMainMenu();

        Assert.Equal(level, Constants.CurrentLevel);
        Assert.Equal(shown, h.Text("MainScreen/Level"));
        // A warning is expected exactly when the number was changed: 999 becomes 121 and warns,
        // while a saved 121 stays and must not.
        Assert.Equal(saved != level, h.Log.Any(e => e.Level == LogLevel.Warning && e.Message.Contains($"saved level {saved}")));
    }

    /// <summary>
    /// Each action replaces one resource of level 7, either its map text or its template, and must
    /// run before the level is opened.
    /// </summary>
    public static TheoryData<string, Action<GameHarness>> Breakages => new()
    {
        { "a malformed map", h => h.Runtime.Resources.Register(LevelTemplates.MapPath(7), "<map version=") },
        { "a template that fails", h => h.Runtime.Resources.RegisterTemplate(LevelTemplates.TemplatePath(7), new Template("7", _ => throw new InvalidOperationException("no walls"))) },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_level_that_cannot_be_built_ends_the_run_back_at_the_menu_with_an_alert_and_the_game_goes_on(string what, Action<GameHarness> breakLevel)
    {
        // The failed build logs an error, which this test expects and checks at the end of its
        // first half.
        using var h = new GameHarness { AllowLoggedErrors = true };
        h.Preferences.SetInt("CurrentLevel", 7);
        breakLevel(h);
        h.AtMainMenu();

        h.ClickButton("MainScreen/Play");
        h.StepUntilTop("AlertScreen", 1f);
        h.Advance(0.5f);

        // The stack reads from the top, so the alert lies over the menu. The case name serves only
        // as the failure message.
        Assert.True(StackManager.Instance.ScreenStack.Select(s => s.screenName).SequenceEqual(["AlertScreen", "MainScreen"]), what);
        Assert.Equal("This level could not be opened.", h.Text("AlertScreen/MainPanel/Text"));
        // Nothing of the broken run may remain: no manager, no root object, no altered time scale
        // and no start event in the analytics.
        Assert.Empty(h.Runtime.FindObjectsOfType<GamePlayManager>());
        Assert.Null(h.Runtime.FindRoot("GamePlay"));
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.DoesNotContain(h.Logged("level"), e => e.StartsWith("level/level_started", StringComparison.Ordinal));
        Assert.Contains(h.Errors, e => e.Contains("Level 7 cannot be built", StringComparison.Ordinal));

        // The alert goes, and a level that can be built plays.
        h.ClickButton("AlertScreen/MainPanel/btn-ok");
        h.Advance(0.6f);
        Assert.Equal("MainScreen", h.TopScreen);
        // Level 8 was left intact, so playing it shows that the failure did not block later runs.
        Constants.CurrentLevel = 8;
        h.ClickButton("MainScreen/Play");
        h.StepUntilTop("GameplayHUD", 1f);
        h.Advance(1.5f);
        Assert.Equal("GameplayHUD", h.TopScreen);
        Assert.NotNull(PlayerController.Instance?.playerInstance);
    }

    [Fact]
    public void A_direct_start_in_a_level_with_no_template_lands_on_the_menu_with_the_alert()
    {
        using var h = new GameHarness(new GameOptions { StartLevel = 150 }) { AllowLoggedErrors = true };
        // Consent is given by hand because AtMainMenu waits for MainScreen on top, and here the
        // alert ends up above it.
        h.WithConsent();
        h.Launch();
        h.StepUntilTop("AlertScreen", 5f);

        Assert.Equal(["AlertScreen", "MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        Assert.Empty(h.Runtime.FindObjectsOfType<GamePlayManager>());
    }
}
