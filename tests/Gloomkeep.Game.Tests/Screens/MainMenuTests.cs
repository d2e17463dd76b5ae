using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class MainMenuTests
{
    const string Menu = "MainScreen";

    static GameHarness At(int level = 1, int coins = 1000, int retries = 0, bool ads = true, bool debugBuild = false)
    {
        var h = new GameHarness(debugBuild: debugBuild) { AdsFill = ads };
        h.Preferences.SetInt("CurrentLevel", level);
        h.Preferences.SetInt("TotalCoins", coins);
        h.Preferences.SetInt("LastLevelRetry", retries);
        return h;
    }

    /// <summary>
    /// The last level is 120, so 121 is the state after finishing the game: the label changes and
    /// the button stops reacting.
    /// </summary>
    [Theory]
    [InlineData(1, "Level - 1", true)]
    [InlineData(119, "Level - 119", true)]
    [InlineData(121, "More Levels Coming Soon", false)]
    public void The_menu_shows_the_level_and_coins_and_past_the_last_level_play_is_off(int level, string levelText, bool playable)
    {
        using var h = At(level, coins: 2345);
        var hud = h.StandIn("GameplayHUD");
        h.AtMainMenu();

        Assert.Equal(levelText, h.Text(Menu + "/Level"));
        Assert.Equal("2345", h.Text(Menu + "/Coins/Text"));
        Assert.Equal(playable, h.Find(Menu + "/Play")!.GetComponent<UiButton>()!.IsInteractable);
        Assert.Equal(["screen_change/open=main"], h.Logged("screen_change"));

        // The click is made even when the button is off, to prove that a disabled button opens
        // nothing once the delay has passed.
        h.ClickButton(Menu + "/Play");
        h.Settle();
        Assert.Equal(playable ? 1 : 0, hud.Count);
    }

    /// <summary>
    /// The boost needs a retry count above zero that divides by three, and a loaded video. So 3 and
    /// 6 offer it, 0 does not although it divides evenly, 4 does not, and 3 without a video goes
    /// straight to the level.
    /// </summary>
    [Theory]
    [InlineData(0, true, "GameplayHUD")]
    [InlineData(2, true, "GameplayHUD")]
    [InlineData(3, true, "BoostScreen")]
    [InlineData(4, true, "GameplayHUD")]
    [InlineData(6, true, "BoostScreen")]
    [InlineData(3, false, "GameplayHUD")]
    public void Play_offers_the_boost_after_every_third_failure_while_a_video_is_loaded_and_otherwise_starts_the_level(int retries, bool adLoaded, string opened)
    {
        using var h = At(retries: retries, ads: adLoaded);
        h.StandIn("GameplayHUD");
        h.AtMainMenu();

        h.ClickButton(Menu + "/Play");
        if (adLoaded) Assert.True(h.Ads.Banner.IsHidden);
        // The wait is a quarter of a second: at 0.2 s the menu must still be on top, at 0.3 s the
        // next screen must have replaced it.
        h.Advance(0.2f);
        Assert.Equal(Menu, h.TopScreen);
        h.Advance(0.1f);

        Assert.Equal(opened, h.TopScreen);
        var stacked = StackManager.Instance.ScreenStack.Select(s => s.screenName);
        // The stack lists the top screen first. The boost lies over the menu, which stays beneath
        // it, while the level's HUD takes the menu's place.
        Assert.Equal(opened == "BoostScreen" ? ["BoostScreen", Menu] : ["GameplayHUD"], stacked);
    }

    [Theory]
    [InlineData("Settings", "SettingsScreen", true)]
    [InlineData("Shop", "ShopScreen", false)]
    public void The_other_buttons_open_their_screens_a_quarter_second_later(string button, string screen, bool overMenu)
    {
        using var h = At();
        var opened = h.StandIn(screen);
        h.AtMainMenu();

        h.ClickButton(Menu + "/" + button);
        h.Advance(0.2f);
        Assert.Empty(opened);
        h.Advance(0.1f);

        Assert.Equal([screen], opened);
        // Settings keeps the menu underneath; the shop leaves itself as the sole entry.
        Assert.Equal(overMenu ? [screen, Menu] : [screen], StackManager.Instance.ScreenStack.Select(s => s.screenName));
    }

    /// <summary>
    /// The teaser shows the first kind whose unlock level is not yet behind the player. Level 2
    /// points ahead to kind 1 at level 6, while level 44 is itself an unlock level and still shows
    /// its own kind 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 6)]
    [InlineData(44, 4, 44)]
    public void The_teaser_opens_the_unlock_dialog_on_the_zombie_kind_it_shows(int level, int kind, int unlockLevel)
    {
        using var h = At(level);
        h.AtMainMenu();

        h.ClickButton(Menu + "/Unlock");
        h.StepUntilTop("UnlockScreen", 0.5f);
        h.Step(2);

        var dialog = h.Find("UnlockScreen")!;
        Assert.Equal($"New type of zombie is seen on Level-{unlockLevel} by other survivors.", h.Text("UnlockScreen/MainPanel/Text"));
        // The dialog's pictures are children named by kind number, so kind 1 is looked up as
        // "MainPanel/1".
        Assert.True(dialog.Find("MainPanel/" + kind)!.ActiveSelf);
        // The event carries the player's current level, not the unlock level: level 2 logs level_2
        // although the text speaks of Level-6.
        Assert.Equal([$"unlock_object/level_{level}=1"], h.Logged("unlock_object"));
    }

    [Fact]
    public void The_back_key_asks_for_the_exit_dialog_only_while_the_menu_is_on_top()
    {
        using var h = At();
        var exit = h.StandIn("ExitScreen");
        h.StandIn("SettingsScreen");
        h.AtMainMenu();

        h.PressBack();
        Assert.Equal(["ExitScreen"], exit);

        // The exit dialog is closed first, so that settings lies directly over the menu. The
        // second back press must then add nothing to the list, which still holds the one entry
        // from before.
        StackManager.Instance.OnCloseButtonPressed();
        StackManager.Instance.SpawanUIScreen("SettingsScreen", false, true, true);
        h.Settle();
        h.PressBack();
        Assert.Single(exit);
    }

    /// <summary>
    /// 15 and 30 divide by fifteen and ask, 14 does not; 45 would ask, but the saved rating
    /// suppresses it.
    /// </summary>
    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(30, 0, true)]
    [InlineData(14, 0, false)]
    [InlineData(45, 1, false)]
    public void Every_fifteenth_level_asks_for_the_rate_dialog_until_the_player_has_rated(int level, int rated, bool asked)
    {
        using var h = At(level);
        h.Preferences.SetInt("RateUs", rated);
        var rate = h.StandIn("RateScreen");
        h.AtMainMenu();

        Assert.Equal(asked ? ["RateScreen"] : [], rate);
    }

    /// <summary>
    /// The rows pin down where the cadence changes: every third game up to level 25, every second
    /// from level 26, and each game at level 51. Three games therefore show an advert at level 1
    /// but not at level 26, and zero games show none although zero is a multiple of everything.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(6, 25, true)]
    [InlineData(3, 26, false)]
    [InlineData(2, 26, true)]
    [InlineData(1, 51, true)]
    public void Each_visit_shows_an_interstitial_when_the_games_played_are_a_multiple_of_the_level_s_cadence(int games, int level, bool shown)
    {
        using var h = At(level);
        // The count is static state that the menu reads on arrival, so it has to be set before
        // AtMainMenu.
        Constants.TotalGames = games;
        h.StandIn("RateScreen");
        h.AtMainMenu();

        Assert.Equal(shown ? 1 : 0, h.Ads.Interstitial.Shows);
    }

    /// <summary>
    /// Level 64 is the last with a kind left to show; from 65 the teaser is hidden and the
    /// remaining checks do not apply.
    /// </summary>
    [Theory]
    [InlineData(1, "Level-1", "zombie_0")]
    [InlineData(2, "Level-6", "zombie_1")]
    [InlineData(6, "Level-6", "zombie_1")]
    [InlineData(64, "Level-64", "zombie_5")]
    [InlineData(65, null, null)]
    public void The_teaser_shows_the_next_zombie_kind_with_spinning_rays_and_hides_when_none_is_left(int level, string? text, string? sprite)
    {
        using var h = At(level);
        h.AtMainMenu();
        var teaser = h.Runtime.UI.FindByPath(Menu)!.Find("Unlock")!;

        Assert.Equal(text is not null, teaser.ActiveSelf);
        if (text is null) return;
        Assert.Equal(text, teaser.Find("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(sprite, teaser.Find("Image")!.GetComponent<Picture>()!.Sprite?.Name);
        var rays = teaser.Find("Rays")!;
        float before = rays.LocalRotation;
        h.Advance(1f);
        // The rays turn about -90 degrees a second. After three seconds the difference is near
        // -270, so the rotation must keep accumulating rather than wrap at -180.
        Assert.InRange(rays.LocalRotation - before, -95f, -85f);
        h.Advance(2f);
        Assert.InRange(rays.LocalRotation - before, -275f, -265f);
    }

    /// <summary>
    /// The price follows the upgrade already owned: 200 coins at upgrade 0, 30000 at upgrade 9,
    /// where the second character is next. Having bought that character, being at upgrade 10 or
    /// playing as character 2 leaves nothing to point at, even with 99999 coins.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 199, 0, false)]
    [InlineData(1, 0, 200, 0, true)]
    [InlineData(1, 8, 3300, 0, true)]
    [InlineData(1, 9, 29999, 0, false)]
    [InlineData(1, 9, 30000, 0, true)]
    [InlineData(1, 9, 30000, 1, false)]
    [InlineData(1, 10, 99999, 0, false)]
    [InlineData(2, 0, 99999, 0, false)]
    public void The_badge_shows_when_the_next_upgrade_or_at_the_line_s_end_the_second_character_is_affordable(
        int player, int upgrade, int coins, int purchased, bool shown)
    {
        using var h = At(coins: coins);
        h.Preferences.SetInt("SelectedPlayer", player);
        h.Preferences.SetInt("SelectedPlayerUpgradeId", upgrade);
        h.Preferences.SetInt("PlayerPurchased", purchased);
        h.AtMainMenu();
        var badge = h.Runtime.UI.FindByPath(Menu)!.Find("Shop/Badge")!;

        Assert.Equal(shown, badge.ActiveSelf);
        if (!shown) return;
        var angles = new List<float>();
        // Forty frames are sampled so that both ends of the swing are caught: a peak of 6 to 7.5
        // degrees and a low near zero, never negative.
        for (int i = 0; i < 40; i++)
        {
            h.Step();
            angles.Add(badge.LocalRotation);
        }
        Assert.InRange(angles.Max(), 6f, 7.5f);
        Assert.InRange(angles.Min(), 0f, 1f);
    }

    [Fact]
    public void A_release_build_has_no_level_arrows()
    {
        using var h = At();
        h.AtMainMenu();

        Assert.Null(h.Find(Menu + "/Left"));
        Assert.Null(h.Find(Menu + "/Right"));
    }

    [Fact]
    public void In_a_debug_build_the_arrows_step_the_level_between_the_first_and_one_past_the_last_without_saving()
    {
        using var h = At(level: 2, debugBuild: true);
        h.AtMainMenu();
        var play = h.Find(Menu + "/Play")!.GetComponent<UiButton>()!;

        // One click gets from level 2 to 1; the other two prove that the arrow stops there.
        for (int i = 0; i < 3; i++) h.ClickButton(Menu + "/Left");
        Assert.Equal(1, Constants.CurrentLevel);
        Assert.Equal("Level - 1", h.Text(Menu + "/Level"));

        Constants.CurrentLevel = Constants.TotalLevels - 1;
        // Starting at 119, two clicks reach 121, one past the last level, and the third must
        // change nothing.
        for (int i = 0; i < 3; i++) h.ClickButton(Menu + "/Right");
        Assert.Equal(Constants.TotalLevels + 1, Constants.CurrentLevel);
        Assert.Equal("More Levels Coming Soon", h.Text(Menu + "/Level"));
        Assert.False(play.IsInteractable);

        h.ClickButton(Menu + "/Left");
        Assert.Equal("Level - 120", h.Text(Menu + "/Level"));
        Assert.True(play.IsInteractable);
        // The save still holds the 2 written by At, so neither the arrows nor the assignment above
        // reached the preferences.
        Assert.Equal(2, h.Preferences.GetInt("CurrentLevel", 0));
    }
}
