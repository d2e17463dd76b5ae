/*
 * Tests the goal rows on the main menu: their layout, collecting a finished goal, and goals that
 * are paid for by a rewarded video. Menu stores the preferences, launches the game, lets the
 * caller change the goals' progress and then waits for the menu, so rows are built from the
 * changed state. Presses go through ClickButton, and the tests then advance time past the delay
 * before payment. Results are read from the coin total, the row names in child order and the
 * logged events.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

// The packaged goals start as: 1 "Collect 15 keys" (150 coins), 2 "Escape 5 crypts" (200), 3 a video goal (100);
// the one offered next is 4 "Open 1 gift box".
public sealed class GoalRowTests
{
    const string List = "MainScreen/Goals/List";

    /// <summary>The main menu, with the goals' progress changed before the menu is built.</summary>
    static GameHarness Menu(Action<GoalsManager>? progress = null, int coins = 1000, bool ads = true, int retries = 0)
    {
        var h = new GameHarness { AdsFill = ads }.WithConsent();
        h.Preferences.SetInt("TotalCoins", coins);
        h.Preferences.SetInt("LastLevelRetry", retries);
        h.Launch();
        // One step after launch GoalsManager.Instance is available and the menu is not yet up,
        // which is the moment to change progress.
        h.Step();
        progress?.Invoke(GoalsManager.Instance!);
        h.StepUntilTop("MainScreen");
        h.Step(2);
        return h;
    }

    static SceneObject Rows(GameHarness h) => h.Find(List)!;

    /// <summary>
    /// A row is named after its goal's id, so the names give the order of the goals. Destroyed rows
    /// are skipped, as a collected row may still be listed among the children.
    /// </summary>
    static string[] RowNames(GameHarness h) => Rows(h).Children.Where(c => !c.IsDestroyed).Select(c => c.Name).ToArray();

    [Fact]
    public void Each_current_goal_gets_a_row_in_order_with_its_progress_and_reward()
    {
        using var h = Menu(goals => goals.UpdateGoal(2, GoalType.Complete, false));

        Assert.Equal(["1", "2", "3"], RowNames(h));
        Assert.Equal("Collect 15 keys\n0/15", h.Text(List + "/1/Text"));
        Assert.Equal("150", h.Text(List + "/1/Collect/Text"));
        // An unfinished goal cannot be collected, whereas the video goal's button is open from the
        // start.
        Assert.False(h.Find(List + "/1/Collect")!.GetComponent<UiButton>()!.Enabled);
        Assert.Equal("Escape 5 crypts\n2/5", h.Text(List + "/2/Text"));
        Assert.Equal("100", h.Text(List + "/3/Ad/Text"));
        Assert.True(h.Find(List + "/3/Ad")!.GetComponent<UiButton>()!.IsInteractable);

        // Stacked top to bottom without overlapping, inside the list.
        var rects = Rows(h).Children.Select(c => c.GetComponent<RectLayout>()!.RectInParent).ToList();
        var list = Rows(h).GetComponent<RectLayout>()!.LocalRect;
        for (int i = 0; i < rects.Count; i++)
        {
            // Y points up, so a lower row's top edge may not lie above the bottom edge of the row
            // before it; 0.01 absorbs rounding.
            Assert.True(rects[i].Min.Y >= list.Min.Y - 0.01f && rects[i].Max.Y <= list.Max.Y + 0.01f, $"row {i} leaves the list");
            if (i > 0) Assert.True(rects[i].Max.Y <= rects[i - 1].Min.Y + 0.01f, $"row {i} overlaps the row above");
        }
    }

    [Fact]
    public void A_finished_goal_is_collected_paid_and_replaced_in_its_place_by_the_next_goal_growing_in()
    {
        // Goal 1 needs 15 keys, so this finishes it before its row is built.
        using var h = Menu(goals => goals.UpdateGoal(15, GoalType.Collect, true));
        var collect = h.Find(List + "/1/Collect")!.GetComponent<UiButton>()!;
        Assert.True(collect.IsInteractable);
        // Remembered before collecting, to compare with the place of the row that takes over.
        var place = h.Find(List + "/1")!.GetComponent<RectLayout>()!.RectInParent;

        Assert.Same(collect, h.ClickButton(List + "/1/Collect"));
        h.Advance(0.3f);
        // The payment falls between 0.3 and 0.5 s after the press, then reaches the total, the
        // stored preference and the menu's label together: 1000 + 150 = 1150.
        Assert.Equal(1000, Constants.TotalCoins);
        h.Advance(0.2f);

        Assert.Equal(1150, Constants.TotalCoins);
        Assert.Equal(1150, h.Preferences.GetInt("TotalCoins", 0));
        Assert.Equal("1150", h.Text("MainScreen/Coins/Text"));
        h.Step();
        // Goal 4 takes the first position of goal 1 and is not appended at the end.
        Assert.Equal(["4", "2", "3"], RowNames(h));
        Assert.Equal("Open 1 gift box\n0/1", h.Text(List + "/4/Text"));
        var row = h.Find(List + "/4")!;
        Assert.True(row.LocalScale.X < 1f);
        // The new row starts below full scale and reaches it within this quarter second; its
        // rectangle is compared after that.
        h.Advance(0.25f);
        Assert.Equal(1f, row.LocalScale.X, 3);
        Assert.Equal(place, row.GetComponent<RectLayout>()!.RectInParent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_goal_is_collected_only_when_its_video_pays(bool earned)
    {
        using var h = Menu();

        h.ClickButton(List + "/3/Ad");
        h.Advance(0.3f);
        Assert.Equal(1, h.Ads.RewardedVideo.Shows);
        if (earned) h.Ads.RewardedVideo.EarnReward();
        else h.Ads.RewardedVideo.FailShow();
        h.Step();
        // Long enough for a payment to arrive, so the unchanged 1000 after a failed video is not
        // just an early reading.
        h.Advance(0.5f);

        Assert.Equal(earned ? ["rewards/goal_rewards=1"] : [], h.Logged("rewards"));
        Assert.Equal(earned ? 1100 : 1000, Constants.TotalCoins);
        Assert.Equal(earned ? ["1", "2", "4"] : ["1", "2", "3"], RowNames(h));
        if (earned) return;

        // A failed video leaves the goal as it was, to be tried again once the gate reopens.
        h.Advance(0.3f);
        h.ClickButton(List + "/3/Ad");
        h.Advance(0.3f);
        Assert.Equal(2, h.Ads.RewardedVideo.Shows);
    }

    [Fact]
    public void The_video_goal_s_button_takes_presses_only_once_a_video_has_loaded()
    {
        using var h = Menu(ads: false);
        var ad = h.Find(List + "/3/Ad")!.GetComponent<UiButton>()!;

        // Without a loaded video the press is taken by no button, hence null.
        Assert.Null(h.ClickButton(List + "/3/Ad"));
        Assert.False(ad.IsInteractable);

        h.AdsFill = true;
        // The existing button opens within three steps of a video becoming available, without the
        // menu being rebuilt.
        h.Step(3);
        Assert.True(ad.IsInteractable);
        Assert.Same(ad, h.ClickButton(List + "/3/Ad"));
        h.Advance(0.3f);
        Assert.Equal(1, h.Ads.RewardedVideo.Shows);
    }

    [Fact]
    public void A_collected_goal_that_makes_an_upgrade_affordable_shows_the_badge()
    {
        // 100 coins buy no upgrade, and the goal's 100 more make 200, which is enough for the
        // badge.
        using var h = Menu(coins: 100);
        var badge = h.Find("MainScreen/Shop/Badge")!;
        Assert.False(badge.ActiveSelf);

        h.ClickButton(List + "/3/Ad");
        h.Advance(0.3f);
        h.Ads.RewardedVideo.EarnReward();
        h.Step();
        h.Advance(0.5f);

        Assert.Equal(200, Constants.TotalCoins);
        Assert.True(badge.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boost_video_watched_later_over_the_same_menu_never_counts_for_the_goal(bool goalVideoEarned)
    {
        // Three retries make Play lead to the boost offer, which shows its video through the same
        // RewardedVideo object as the goal. A goal handler still attached there would answer the
        // boost's reward too.
        using var h = Menu(retries: 3);
        h.StandIn("GameplayHUD");
        h.ClickButton(List + "/3/Ad");
        h.Advance(0.3f);
        if (goalVideoEarned) h.Ads.RewardedVideo.EarnReward();
        else h.Ads.RewardedVideo.FailShow();
        // Lets the goal's own payment finish first, so the coins noted next are 1100 after an
        // earned video or 1000 after a failed one.
        h.Advance(1.5f);
        int coins = Constants.TotalCoins;

        h.ClickButton("MainScreen/Play");
        h.StepUntilTop("BoostScreen");
        h.Settle();
        h.ClickButton("BoostScreen/MainPanel/Watch");
        h.Settle();
        h.Ads.RewardedVideo.EarnReward();
        h.Step();

        // The count is still that of the goal's video alone, so the boost's reward added no entry.
        Assert.Equal(goalVideoEarned ? 1 : 0, h.Logged("rewards").Count);
        Assert.DoesNotContain(h.Find("Persistent/Canvas")!.Children, c => c.Name == "CoinCollect" && !c.IsDestroyed);
        // Gives a wrongly started payment time to land before the total is compared.
        h.Advance(1f);
        Assert.Equal(coins, Constants.TotalCoins);
        Assert.Equal("GameplayHUD", h.TopScreen);
    }
}
