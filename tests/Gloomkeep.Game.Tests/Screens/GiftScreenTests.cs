/*
 * Tests the gift offer: a delayed way out, a rewarded video that opens the box, and a payment of
 * 500 coins made on leaving. AtGift opens the screen over the main menu with a gift goal first in
 * the list, and WatchVideo plays the video to a chosen outcome. The tests compare the coin total,
 * the logged events and the screen stack before and after, since leaving means a cancel before the
 * video and a payment after it.
 */
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class GiftScreenTests
{
    const string Screen = "GiftScreen";
    const string Close = Screen + "/MainPanel/Gift/Close";

    /// <summary>The gift screen of level 5, with a gift-box goal among the current goals.</summary>
    static GameHarness AtGift()
    {
        var h = new GameHarness();
        h.Preferences.SetInt("CurrentLevel", 5);
        // The gift goal comes first because the tests read it as lstcurrentGoals[0]; its count of
        // 1 means a single opened box completes it.
        h.WithCurrentGoals(
            "<Goal id=\"4\" desc=\"Open 1 gift box\" count=\"1\" usercount=\"0\" type=\"Open\" rewards=\"200\" />" +
            "<Goal id=\"2\" desc=\"Escape 5 crypts\" count=\"5\" usercount=\"0\" type=\"Complete\" rewards=\"200\" />");
        h.AtMainMenu();
        h.OpenOverlay(Screen);
        return h;
    }

    static void WatchVideo(GameHarness h, bool earned)
    {
        h.ClickButton(Screen + "/MainPanel/Gift/Watch");
        // The video must be showing before its outcome is reported, and one more step lets the
        // screen react.
        h.Settle();
        if (earned) h.Ads.RewardedVideo.EarnReward();
        else h.Ads.RewardedVideo.FailShow();
        h.Step();
    }

    [Fact]
    public void The_way_out_fades_in_after_a_second_and_a_half_and_takes_presses_only_after_two_and_a_half()
    {
        using var h = AtGift();
        var close = h.Find(Close)!.GetComponent<UiButton>()!;
        var group = close.GetComponent<UiGroup>()!;
        Assert.Equal(["screen_change/open=main", "screen_change/open=gift"], h.Logged("screen_change"));
        Assert.Equal("500", h.Text(Screen + "/MainPanel/Rewards/txt-reward"));

        // The fade runs from about 1.5 s to 2.5 s, so at 1.4 s alpha is 0 and at 2.0 s it is near
        // one half; the wide range leaves room for frame timing.
        h.Advance(1.4f);
        Assert.Equal(0f, group.Alpha);
        // ClickButton returns the button that took the press, or null when none did.
        Assert.Null(h.ClickButton(Close));
        h.Advance(0.6f);
        Assert.InRange(group.Alpha, 0.35f, 0.65f);
        Assert.Null(h.ClickButton(Close));
        h.Advance(0.5f);
        Assert.Equal(1f, group.Alpha);

        int coins = Constants.TotalCoins;
        Assert.Same(close, h.ClickButton(Close));
        h.Settle();
        Assert.Equal(["gift/status=cancel"], h.Logged("gift"));
        Assert.Equal(coins, Constants.TotalCoins);
        Assert.Equal("MainScreen", h.TopScreen);
    }

    [Fact]
    public void The_back_key_leaves_at_once_even_before_the_way_out_shows()
    {
        using var h = AtGift();
        // Well before the 1.5 s at which the close button starts to show.
        h.Advance(0.3f);

        h.PressBack();
        h.Settle();

        Assert.Equal(["gift/status=cancel"], h.Logged("gift"));
        Assert.Equal("MainScreen", h.TopScreen);
    }

    [Theory]
    [InlineData("collect")]
    [InlineData("back")]
    public void A_watched_video_opens_the_box_counts_the_gift_goal_and_leaving_pays_the_gift_once(string leave)
    {
        using var h = AtGift();
        int coins = Constants.TotalCoins;
        WatchVideo(h, earned: true);

        Assert.False(h.Runtime.UI.FindByPath(Screen + "/MainPanel/Gift")!.ActiveSelf);
        Assert.True(h.Find(Screen + "/MainPanel/Rewards")!.ActiveSelf);
        Assert.True(GoalsManager.Instance!.lstcurrentGoals[0].isGoalCompleted);
        Assert.Contains("usercount=\"1\"", h.GoalsFile());
        Assert.Equal(coins, Constants.TotalCoins); // paid on leaving, not when the video ends

        // With the box open, the back key pays just as Collect does instead of cancelling.
        if (leave == "back") h.PressBack();
        else h.ClickButton(Screen + "/MainPanel/Rewards/Collect");
        // The coins are added at the press, while the screen itself stays up for more than another
        // second.
        Assert.Equal(coins + 500, Constants.TotalCoins);
        Assert.Equal(["gift/status=ad_watch"], h.Logged("gift"));
        Assert.Contains(h.Find("Persistent/Canvas")!.Children, c => c.Name == "CoinCollect");

        // Both ways out are tried again during that wait, and the total must remain at one payment
        // of 500.
        h.Advance(1f);
        h.PressBack(); // cut short by the back key's own gate, the long one must still hold
        h.ClickButton(Screen + "/MainPanel/Rewards/Collect");
        Assert.Equal(Screen, h.TopScreen);
        h.Advance(0.5f);
        Assert.Equal("MainScreen", h.TopScreen);
        Assert.Equal(coins + 500, Constants.TotalCoins);
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
    }

    [Fact]
    public void A_failed_video_leaves_as_a_cancel_and_pays_nothing()
    {
        using var h = AtGift();
        int coins = Constants.TotalCoins;

        WatchVideo(h, earned: false);
        Assert.Equal(["gift/status=ad_fail"], h.Logged("gift"));
        h.Settle();

        // The failure is logged first, then the screen closes by itself and logs a cancel as well.
        Assert.Equal(["gift/status=ad_fail", "gift/status=cancel"], h.Logged("gift"));
        Assert.Equal(coins, Constants.TotalCoins);
        Assert.False(GoalsManager.Instance!.lstcurrentGoals[0].isGoalCompleted);
        Assert.Equal("MainScreen", h.TopScreen);
    }
}
