/*
 * Covers the speed boost offered before a level that has been failed three times, from the ways
 * out of the offer to the badge shown during play. AtBoost drives a GameHarness to the open offer
 * and marks Constants.ExtraSpeed, so a test can tell a granted boost from an untouched value. The
 * badge test uses PlayedLevel instead, because it needs a player who walks, gets caught and is
 * rescued. Rewarded videos end when the test says so, through EarnReward, FailShow or Close.
 */
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class BoostTests
{
    const string Boost = "BoostScreen";
    /// <summary>
    /// Differs from zero and from both granted values, so a reset or a grant would show up in the
    /// comparison.
    /// </summary>
    const float Untouched = 0.05f;

    /// <summary>The boost offer over the main menu of a level failed three times.</summary>
    static GameHarness AtBoost(int upgrade = 0, int level = 7)
    {
        var h = new GameHarness();
        h.Preferences.SetInt("LastLevelRetry", 3);
        h.Preferences.SetInt("CurrentLevel", level);
        h.Preferences.SetInt("SelectedPlayerUpgradeId", upgrade);
        h.StandIn("GameplayHUD");
        h.AtMainMenu();
        h.ClickButton("MainScreen/Play");
        h.StepUntilTop(Boost);
        h.Settle();
        // Set last, after the offer has settled, so that nothing written on the way there can
        // replace the marker.
        Constants.ExtraSpeed = Untouched;
        return h;
    }

    [Theory]
    [InlineData("earn", 0, 0.3f)]
    [InlineData("earn", 4, 0.36f)]
    [InlineData("fail", 0, Untouched)]
    [InlineData("skip", 0, Untouched)]
    [InlineData("back", 0, Untouched)]
    public void Every_way_out_starts_the_level_and_only_a_paid_video_adds_a_tenth_of_the_speed(string way, int upgrade, float extraSpeed)
    {
        using var h = AtBoost(upgrade);
        Assert.Equal(["boost_screen/speed=level_7"], h.Logged("boost_screen"));

        switch (way)
        {
            case "earn" or "fail":
                h.ClickButton(Boost + "/MainPanel/Watch");
                h.Settle();
                if (way == "earn") h.Ads.RewardedVideo.EarnReward();
                else h.Ads.RewardedVideo.FailShow();
                // The outcome of the video is checked one step after it is reported.
                h.Step();
                break;
            case "skip":
                h.ClickButton(Boost + "/MainPanel/Skip");
                // Skip takes effect between 0.2 and 0.3 s after the press; until then the offer
                // stays on top.
                h.Advance(0.2f);
                Assert.Equal(Boost, h.TopScreen);
                h.Advance(0.1f);
                break;
            case "back":
                h.PressBack();
                break;
        }

        Assert.Equal(extraSpeed, Constants.ExtraSpeed, 4);
        // Starting the level empties the stack of both the offer and the main menu; their objects
        // are looked up one step later.
        Assert.Equal(["GameplayHUD"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        h.Step();
        Assert.Null(h.Find(Boost));
        Assert.Null(h.Find("MainScreen"));
    }

    [Fact]
    public void A_video_closed_before_its_reward_leaves_the_offer_open()
    {
        using var h = AtBoost();
        h.ClickButton(Boost + "/MainPanel/Watch");
        h.Settle();
        // Closing is a third outcome besides earning and failing: it neither grants speed nor
        // starts the level, and Skip must still work afterwards.
        h.Ads.RewardedVideo.Close();
        h.Step(3);

        Assert.Equal(Boost, h.TopScreen);
        Assert.Equal(Untouched, Constants.ExtraSpeed);
        h.ClickButton(Boost + "/MainPanel/Skip");
        h.Settle();
        Assert.Equal("GameplayHUD", h.TopScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_HUD_badge_shows_while_the_boosted_player_walks_and_goes_with_a_rescue(bool boosted)
    {
        using var l = new PlayedLevel(7, TestMaps.Corridor, retries: 3);
        l.H.Launch();
        l.StepUntilTop("MainScreen");
        l.Step(2);
        l.Click("MainScreen/Play");
        l.StepUntilTop(Boost, 2f);
        l.Advance(0.6f);
        l.Click(Boost + (boosted ? "/MainPanel/Watch" : "/MainPanel/Skip"));
        l.Advance(0.6f);
        if (boosted) l.H.Ads.RewardedVideo.EarnReward();
        l.StepUntilTop("GameplayHUD", 2f);
        var badge = l.H.Find("GameplayHUD/Boost")!;
        l.Step();
        // The skipped offer is the control case, where the badge stays hidden throughout.
        Assert.Equal(boosted, badge.ActiveSelf);

        // Still there once the player walks with the speed (the granted boost itself is used up by then).
        l.WaitForPlayer();
        l.Advance(0.5f);
        // ExtraSpeed is 0 in both cases by now, so the badge cannot be following that value.
        Assert.Equal(0f, Constants.ExtraSpeed);
        Assert.Equal(boosted, badge.ActiveSelf);
        if (boosted) Assert.Equal("+10%", badge.Find("Text")!.GetComponent<TextLabel>()!.Text);

        // Caught, and rescued by a video: the new player walks at the normal speed.
        l.Tap(2, 0);
        l.StepUntilTop("RescueScreen", 5f);
        l.Advance(0.6f);
        l.Click("RescueScreen/MainPanel/Actions/Video");
        l.Advance(0.6f);
        l.H.Ads.RewardedVideo.EarnReward();
        l.StepUntilTop("GameplayHUD", 3f);
        l.WaitForPlayer();
        l.Step();
        Assert.False(badge.ActiveSelf);
    }
}
