/*
 * Checks the level-complete screen by itself: AtLevelComplete opens it over the main menu with an
 * inactive run that only supplies key counts, so no level is played. Opening the screen already
 * advances and saves the level and feeds the goals. The collect button or the back key then pays
 * the coins and returns to the menu, and a rewarded video, whose outcome the test decides, can
 * double the pay first.
 */
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class LevelCompleteTests
{
    const string Screen = "LevelComplete";
    const string Panel = Screen + "/MainPanel";

    /// <summary>
    /// The saved level is set before the menu starts the game, and the run before the overlay that
    /// reads it. The run's collected count stays 0, so the coins follow from its total: 7 keys make
    /// 70.
    /// </summary>
    static GameHarness AtLevelComplete(int level = 4, int keys = 7, bool ads = true)
    {
        var h = new GameHarness { AdsFill = ads };
        h.Preferences.SetInt("CurrentLevel", level);
        h.StandIn("RateScreen");
        h.AtMainMenu();
        h.StandInRun(keys);
        h.OpenOverlay(Screen);
        return h;
    }

    /// <summary>
    /// Each row gives the level, its keys and the interstitial spacing expected after the win: 3 at
    /// level 4, 2 at 25, 1 at 50.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 3)]
    [InlineData(25, 4, 2)]
    [InlineData(50, 3, 1)]
    public void Winning_shows_the_level_won_saves_the_next_one_and_feeds_the_key_and_level_goals(int level, int keys, int cadence)
    {
        using var h = AtLevelComplete(level, keys);

        Assert.Equal("Level-" + level, h.Text(Panel + "/Level"));
        Assert.Equal((keys * 10).ToString(), h.Text(Panel + "/Reward/Coins"));
        Assert.Equal(level + 1, Constants.CurrentLevel);
        Assert.Equal(level + 1, h.Preferences.GetInt("CurrentLevel", 0));
        Assert.Equal(cadence, Constants.ShowInterstitialAfterLevel);
        Assert.Contains("screen_change/open=level_complete", h.Logged("screen_change"));

        // Single also fails if the current goals hold no goal of the kind, or two.
        var goals = GoalsManager.Instance!.lstcurrentGoals;
        Assert.Equal(keys, goals.Single(g => g.type == GoalType.Collect).userCount);
        Assert.Equal(1, goals.Single(g => g.type == GoalType.Complete).userCount);
        string saved = h.GoalsFile();
        Assert.Contains($"usercount=\"{keys}\"", saved);
        Assert.Contains("usercount=\"1\"", saved);
    }

    [Theory]
    [InlineData(false, 70)]
    [InlineData(true, 140)]
    public void Collect_pays_ten_coins_a_key_doubled_by_the_video_counting_down_and_returns_to_the_menu(bool doubled, int paid)
    {
        using var h = AtLevelComplete(keys: 7);
        var coins = h.Label(Panel + "/Reward/Coins")!;
        if (doubled)
        {
            h.ClickButton(Panel + "/DoubleReward");
            h.Settle();
            // The button goes as soon as the video is opened, before any reward is earned.
            Assert.False(h.Find(Panel + "/DoubleReward")!.ActiveSelf);
            h.Ads.RewardedVideo.EarnReward();
            h.Step();
            Assert.Equal("140", coins.Text);
            Assert.Equal(["rewards/double_rewards=1"], h.Logged("rewards"));
        }
        // Read after the video, so the difference below is what Collect alone pays, and it is paid
        // at the click, not when the count-down ends.
        int before = Constants.TotalCoins;

        h.ClickButton(Panel + "/Collect");
        Assert.Equal(before + paid, Constants.TotalCoins);
        Assert.Contains(h.Find("Persistent/Canvas")!.Children, c => c.Name == "CoinCollect");
        var shown = new List<string> { coins.Text };
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            if (shown[^1] != coins.Text) shown.Add(coins.Text);
        }
        // For 70 this gives 60, 50 and so on to 0, seven values; for 140, fourteen from 130. The
        // starting amount is skipped, as the label may still show it for some frames.
        var expected = Enumerable.Range(0, paid / 10).Select(i => (paid - 10 - 10 * i).ToString());
        Assert.Equal(expected, shown.SkipWhile(t => t == paid.ToString()));

        h.Advance(1.1f);
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        h.Step();
        Assert.Null(h.Find(Screen));
        Assert.Equal((before + paid).ToString(), h.Text("MainScreen/Coins/Text"));
    }

    [Theory]
    [InlineData("click", "click")]
    [InlineData("click", "back")]
    [InlineData("back", "click")]
    [InlineData("back", "back")]
    public void The_back_key_collects_too_and_a_second_collect_within_a_second_and_a_half_pays_nothing(string first, string second)
    {
        using var h = AtLevelComplete(keys: 7);
        int before = Constants.TotalCoins;
        void Collect(string how)
        {
            if (how == "back") h.PressBack();
            else h.ClickButton(Panel + "/Collect");
        }

        // The second collect comes one second after the first; were it paid too, the total would
        // rise by 140 instead of 70.
        Collect(first);
        h.Advance(1f);
        Collect(second);
        h.Advance(1f);

        Assert.Equal(before + 70, Constants.TotalCoins);
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
    }

    [Fact]
    public void The_double_reward_button_shows_while_a_video_is_loaded_and_never_again_once_it_paid()
    {
        using var h = AtLevelComplete(ads: false);
        var button = h.Runtime.UI.FindByPath(Panel)!.Find("DoubleReward")!;
        Assert.False(button.ActiveSelf);

        h.AdsFill = true;
        h.Step(3);
        Assert.True(button.ActiveSelf);

        h.ClickButton(Panel + "/DoubleReward");
        h.Settle();
        // A video that fails to show leaves the reward at 70 and does not use up the offer.
        h.Ads.RewardedVideo.FailShow();
        h.Step();
        Assert.Equal("70", h.Text(Panel + "/Reward/Coins"));
        h.Step(2);
        Assert.True(button.ActiveSelf); // the next video has loaded

        h.ClickButton(Panel + "/DoubleReward");
        h.Settle();
        h.Ads.RewardedVideo.EarnReward();
        h.Step(3);
        Assert.Equal("140", h.Text(Panel + "/Reward/Coins"));
        Assert.False(button.ActiveSelf);
        // With another video loaded, only the doubling already paid can be what keeps the button
        // hidden.
        Assert.True(h.Ads.RewardedVideo.IsLoaded);
    }
}
