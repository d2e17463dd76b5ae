/*
 * Runs AdsManager against a HouseAdNetwork and checks what the player would see and be paid. Play
 * has to come first in a test, because it creates the network that Dispose releases and the small
 * scene the manager lives in. Settle then moves time on, and the tests read the reward statuses,
 * the loader object and network.Display.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

/// <summary>The manager against the desktop network, as a player at the desktop meets it.</summary>
public sealed class HouseAdsPlayTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<bool> statuses = new();
    HouseAdNetwork network = null!;
    AdsManager ads = null!;
    SceneObject loader = null!;

    public void Dispose()
    {
        network.Dispose();
        h.Dispose();
    }

    void Play(HouseAdSettings settings)
    {
        network = new HouseAdNetwork(h.Runtime, settings);
        h.Runtime.AdNetwork = network;
        var root = new SceneObject("Managers");
        loader = new SceneObject("AdsLoader", root);
        // Starts hidden, so finding it active later means that the manager turned it on.
        loader.SetActive(false);
        ads = root.AddComponent<AdsManager>();
        ads.AdsLoader = loader;
        AdsManager.OnRewardedAdStatus += statuses.Add;
        Settle(0.1f);
    }

    // Real time passes; callbacks that the network raised meanwhile reach the game in the following frame.
    void Settle(float seconds)
    {
        h.Advance(seconds);
        // Has to come between the advance and the last frame: a callback still waiting on the
        // network's thread would miss that frame.
        Assert.True(network.FlushCallbacks(TimeSpan.FromSeconds(5)));
        h.Step();
    }

    [Fact]
    public void A_rewarded_video_watched_through_its_countdown_pays_out_once_and_the_next_one_loads()
    {
        Play(new HouseAdSettings { Seed = 1 });
        Settle(1.1f);
        Assert.True(ads.CheckIfRewardedAdLoadaed());
        Assert.NotNull(network.Display.Banner);

        ads.ShowRewardedVideo();
        Assert.True(loader.ActiveSelf);
        // No time is needed, just the flush and a frame, for the opening to reach the manager and
        // hide the loader.
        Settle(0);
        Assert.False(loader.ActiveSelf);
        Assert.Equal(HouseAdCard.RewardedVideo, network.Display.Card);

        Settle(5f);
        Assert.Equal([true], statuses);
        h.Click(network.Display.CloseButton.Center);
        // Long enough for the next video to fill. The status list still holds one entry, so
        // closing does not pay a second time.
        Settle(1.1f);

        Assert.Equal([true], statuses);
        Assert.Equal(HouseAdCard.None, network.Display.Card);
        Assert.True(ads.CheckIfRewardedAdLoadaed());
    }

    [Fact]
    public void With_no_fill_nothing_is_ever_offered()
    {
        Play(HouseAdSettings.FromMode(HouseAdSettings.NoneMode));
        // Three seconds cover several load latencies, so the refusals below are not merely loads
        // still under way.
        Settle(3f);

        Assert.False(ads.CheckIfRewardedAdLoadaed());
        ads.ShowRewardedVideo();
        ads.ShowInterstitial();
        Assert.False(loader.ActiveSelf);
        Assert.Null(network.Display.Banner);
        Assert.Equal(HouseAdCard.None, network.Display.Card);
    }
}
