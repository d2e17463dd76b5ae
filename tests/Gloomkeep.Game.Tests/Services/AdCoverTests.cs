using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Game.Tests.Screens;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

/// <summary>
/// The game against the desktop's ad network: while an advert covers the view the back key and taps are the
/// advert's. Back during a video closes it early, pays nothing and leaves the screen beneath as it was; the next
/// video loads; a video watched to its end pays once, to the screen that showed it, and the back key that then
/// closes it goes no further.
/// </summary>
public sealed class AdCoverTests
{
    public enum Video { DoubleReward, Gift, Rescue, Boost, Goal }

    sealed record Offer(string Screen, string Button);

    static Offer OfferOf(Video video) => video switch
    {
        Video.DoubleReward => new("LevelComplete", "LevelComplete/MainPanel/DoubleReward"),
        Video.Gift => new("GiftScreen", "GiftScreen/MainPanel/Gift/Watch"),
        Video.Rescue => new("RescueScreen", "RescueScreen/MainPanel/Actions/Video"),
        Video.Boost => new("BoostScreen", "BoostScreen/MainPanel/Watch"),
        _ => new("MainScreen", "MainScreen/Goals/List/3/Ad"),
    };

    static PlayedLevel Reach(Video video)
    {
        var l = video switch
        {
            Video.Gift => new PlayedLevel(5, TestMaps.KeyBelowDoor, houseAds: true),
            Video.Rescue => new PlayedLevel(7, TestMaps.Corridor, houseAds: true),
            Video.Boost => new PlayedLevel(7, TestMaps.Corridor, retries: 3, houseAds: true),
            _ => new PlayedLevel(4, TestMaps.KeyBelowDoor, houseAds: true),
        };
        l.H.Launch();
        l.StepUntilTop("MainScreen");
        l.StepUntil(() => AdsManager.Instance!.CheckIfRewardedAdLoadaed(), 3f, "a video to load");
        l.Advance(0.5f);
        if (video == Video.Goal) return l;
        l.Click("MainScreen/Play");
        if (video == Video.Boost)
        {
            l.StepUntilTop("BoostScreen", 2f);
            l.Advance(0.6f);
            return l;
        }
        l.StepUntilTop("GameplayHUD", 2f);
        l.WaitForPlayer();
        if (video == Video.Rescue) l.Tap(2, 0);
        else l.Tap(0, 3);
        l.StepUntilTop(OfferOf(video).Screen, 5f);
        // Past the moment the offer's buttons begin to take taps.
        l.Advance(0.6f);
        return l;
    }

    static void WatchFor(PlayedLevel l, Video video, float seconds)
    {
        l.StepUntil(() => l.H.TopScreen == OfferOf(video).Screen && AdsManager.Instance!.CheckIfRewardedAdLoadaed(), 3f, "a video to offer");
        l.Advance(0.6f);
        l.Click(OfferOf(video).Button);
        l.StepUntil(() => l.H.HouseAds!.IsCardShowing, 1f, "the video");
        l.Advance(seconds);
        l.Back();
        l.Advance(0.6f);
    }

    // What the screen beneath the video holds: its own reward, the coins, the run's state.
    static string State(PlayedLevel l, Video video) => video switch
    {
        Video.DoubleReward => $"reward {l.H.Text("LevelComplete/MainPanel/Reward/Coins")}, coins {Constants.TotalCoins}",
        Video.Gift => $"gift open {l.H.Find("GiftScreen/MainPanel/Rewards")!.ActiveSelf}, coins {Constants.TotalCoins}",
        Video.Rescue => $"game over {Constants.isGameOver}, player {(l.Player.IsAlive() ? "back" : "gone")}",
        Video.Boost => $"extra speed {Constants.ExtraSpeed}",
        _ => $"coins {Constants.TotalCoins}, rows {string.Join(",", l.H.Find("MainScreen/Goals/List")!.Children.Where(c => !c.IsDestroyed).Select(c => c.Name))}",
    };

    [Theory]
    [InlineData(Video.DoubleReward)]
    [InlineData(Video.Gift)]
    [InlineData(Video.Rescue)]
    [InlineData(Video.Boost)]
    [InlineData(Video.Goal)]
    public void Back_during_a_video_closes_only_the_video_and_a_video_watched_through_pays_once(Video video)
    {
        using var l = Reach(video);
        var offer = OfferOf(video);
        string before = State(l, video);
        int seen = l.Tops.Count;

        WatchFor(l, video, 1f);

        Assert.Equal(offer.Screen, l.H.TopScreen);
        Assert.All(l.Tops.Skip(seen), top => Assert.Equal(offer.Screen, top));
        Assert.Equal(before, State(l, video));

        // The early close used the video up; the next one loads and is offered again.
        WatchFor(l, video, HouseAdNetwork.RewardedVideoLength + 0.2f);
        l.Advance(1f);

        switch (video)
        {
            case Video.DoubleReward:
                Assert.Equal("LevelComplete", l.H.TopScreen);
                Assert.Equal("reward 20, coins 1000", State(l, video));
                l.Click("LevelComplete/MainPanel/Collect");
                l.StepUntilTop("MainScreen", 3f);
                Assert.Equal(1020, Constants.TotalCoins);
                break;
            case Video.Gift:
                Assert.Equal("GiftScreen", l.H.TopScreen);
                Assert.Equal("gift open True, coins 1000", State(l, video));
                l.Click("GiftScreen/MainPanel/Rewards/Collect");
                l.StepUntilTop("LevelComplete", 4f);
                l.Advance(0.1f);
                // The gift's video doubles nothing on the level-complete screen that follows it.
                Assert.Equal("10", l.H.Text("LevelComplete/MainPanel/Reward/Coins"));
                Assert.Equal(1500, Constants.TotalCoins);
                break;
            case Video.Rescue:
                Assert.Equal("GameplayHUD", l.H.TopScreen);
                l.WaitForPlayer();
                Assert.False(Constants.isGameOver);
                Assert.Equal(["rescue/status=ad_watch"], l.H.Logged("rescue"));
                break;
            case Video.Boost:
                l.StepUntilTop("GameplayHUD", 2f);
                l.WaitForPlayer();
                Assert.Equal(3.3f, l.Player!.GetComponent<PathAgent>()!.MaxSpeed, 4);
                break;
            default:
                Assert.Equal("MainScreen", l.H.TopScreen);
                l.Advance(0.6f);
                Assert.Equal("coins 1100, rows 1,2,4", State(l, video));
                Assert.Equal(["rewards/goal_rewards=1"], l.H.Logged("rewards"));
                break;
        }
        Assert.DoesNotContain("ExitScreen", l.Tops);
    }

    [Fact]
    public void Back_on_an_interstitial_over_the_main_menu_is_the_interstitial_s_and_opens_no_exit_dialog()
    {
        using var l = new PlayedLevel(4, TestMaps.KeyBelowDoor, houseAds: true);
        l.H.Launch();
        l.StepUntilTop("MainScreen");
        l.StepUntil(() => AdsManager.Instance!.interstitial is { IsLoaded: true }, 3f, "an interstitial to load");
        // As the menu does on the visits of its cadence.
        AdsManager.Instance!.ShowInterstitial();
        l.Step();
        Assert.True(l.H.HouseAds!.IsCardShowing);

        l.Back(); // its close is not there yet: nothing happens
        Assert.True(l.H.HouseAds.IsCardShowing);
        l.StepUntil(() => l.H.HouseAds.Display.CloseVisible, 3f, "the close control");
        l.Back();
        l.Advance(0.6f);

        Assert.False(l.H.HouseAds.IsCardShowing);
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        Assert.False(l.H.Find("OverlayCanvas/AdsLoader")?.ActiveSelf ?? false);
        // The menu hears the back key again once the advert is gone.
        l.Back();
        Assert.Equal("ExitScreen", l.H.TopScreen);
    }
}
