/*
 * Checks the rescue offer that follows a death: what it displays, when its buttons start to react,
 * and how closing it, the back key or the video's outcome ends it. AtRescue opens the offer over
 * the main menu, so a finished offer shows as MainScreen back on top. The scripted video only ends
 * when a test tells it how, and the logged "rescue" events tell the outcomes apart.
 */
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class RescueScreenTests
{
    const string Screen = "RescueScreen";
    const string Panel = Screen + "/MainPanel";
    const string Actions = Panel + "/Actions";

    /// <summary>
    /// The run and the coin price are set before the overlay opens, so that they are in place when
    /// it fills in its labels. Without withRun there is no run to count keys from, which is enough
    /// for tests about buttons and timing.
    /// </summary>
    static GameHarness AtRescue(bool ads = true, bool withRun = false)
    {
        var h = new GameHarness { AdsFill = ads };
        h.AtMainMenu();
        if (withRun) h.StandInRun(totalKeys: 5, collectedKeys: 2);
        Constants.RescueCoins = 100;
        h.OpenOverlay(Screen);
        return h;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_shows_the_keys_offers_a_video_only_when_one_is_loaded_and_never_the_coins(bool adLoaded)
    {
        using var h = AtRescue(adLoaded, withRun: true);
        var panel = h.Runtime.UI.FindByPath(Panel)!;

        Assert.Equal("2/5", h.Text(Panel + "/Keys/Count"));
        // The price is filled in even though the coin button stays hidden.
        Assert.Equal("100", panel.Find("Actions/Coins/Text")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(adLoaded, panel.Find("Actions/Video")!.ActiveSelf);
        Assert.False(panel.Find("Actions/Coins")!.ActiveSelf);
        Assert.Contains("screen_change/open=rescue", h.Logged("screen_change"));
    }

    [Fact]
    public void The_way_out_fades_in_after_two_seconds_and_takes_presses_after_two_and_a_half()
    {
        using var h = AtRescue();
        var close = h.Find(Actions + "/Close")!.GetComponent<UiButton>()!;
        var group = close.GetComponent<UiGroup>()!;

        // The checks fall at 1.9, 2.2 and 2.5 s: invisible, half faded in, then fully shown. A
        // null from ClickButton means that the press was not taken, so being partly visible is not
        // enough.
        h.Advance(1.9f);
        Assert.Equal(0f, group.Alpha);
        Assert.Null(h.ClickButton(Actions + "/Close"));
        h.Advance(0.3f);
        Assert.InRange(group.Alpha, 0.3f, 0.99f);
        Assert.Null(h.ClickButton(Actions + "/Close"));
        h.Advance(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.Same(close, h.ClickButton(Actions + "/Close"));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void Closing_or_the_back_key_even_at_once_gives_up_the_rescue_and_fades_the_music(string how)
    {
        using var h = AtRescue();
        var music = h.FindComponent<AudioManager>()!.backgroundAudioSource!;
        // The back key works after 0.2 s, long before the close button, which needs the 2.6 s wait
        // to accept a press.
        if (how == "back")
        {
            h.Advance(0.2f);
            h.PressBack();
        }
        else
        {
            h.Advance(2.6f);
            h.ClickButton(Actions + "/Close");
        }
        // The offer closes a quarter second after the press, so it is still on top at 0.2 s and
        // gone at 0.3 s.
        h.Advance(0.2f);
        Assert.Equal(Screen, h.TopScreen);
        h.Advance(0.1f);

        Assert.Equal(["rescue/status=cancel"], h.Logged("rescue"));
        Assert.Equal("MainScreen", h.TopScreen);
        // The change in the music is read from its pitch, not its volume.
        Assert.Equal(0.75f, music.Pitch);
    }

    [Theory]
    [InlineData(true, "rescue/status=ad_watch")]
    [InlineData(false, "rescue/status=ad_fail")]
    public void The_video_s_outcome_closes_the_offer_and_is_reported(bool earned, string logged)
    {
        using var h = AtRescue();
        // The video button ignores presses until this time has passed; without the wait the click
        // below would start nothing.
        h.Advance(RescueScreen.VideoSettleSeconds);

        h.ClickButton(Actions + "/Video");
        h.Settle();
        Assert.Equal(1, h.Ads.RewardedVideo.Shows);
        // Both outcomes close the offer, and only the logged status differs.
        if (earned) h.Ads.RewardedVideo.EarnReward();
        else h.Ads.RewardedVideo.FailShow();
        h.Step();

        Assert.Equal([logged], h.Logged("rescue"));
        Assert.Equal("MainScreen", h.TopScreen);
    }

    [Fact]
    public void A_tap_that_lands_on_the_video_as_the_offer_appears_starts_nothing()
    {
        using var h = AtRescue();

        // A press right after opening is likely meant for what was on screen before. It must be
        // dropped, not kept for later, which the count of zero after settling confirms.
        Assert.Null(h.ClickButton(Actions + "/Video"));
        h.Settle();
        Assert.Equal(0, h.Ads.RewardedVideo.Shows);

        h.Advance(RescueScreen.VideoSettleSeconds);
        h.ClickButton(Actions + "/Video");
        h.Settle();
        Assert.Equal(1, h.Ads.RewardedVideo.Shows);
    }

    [Fact]
    public void A_video_closed_before_its_reward_leaves_the_offer_open()
    {
        using var h = AtRescue();
        h.Advance(RescueScreen.VideoSettleSeconds);
        h.ClickButton(Actions + "/Video");
        h.Settle();
        // Closing without a reward is neither success nor failure: nothing is logged and the
        // player can still choose.
        h.Ads.RewardedVideo.Close();
        h.Step(3);

        Assert.Equal(Screen, h.TopScreen);
        Assert.Empty(h.Logged("rescue"));
    }
}
