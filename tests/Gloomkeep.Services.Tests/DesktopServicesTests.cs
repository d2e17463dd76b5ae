/*
 * Installs the desktop services on a harness runtime and follows a banner, an analytics event and
 * a launch intent to where they end up, then swaps one ad network for another and checks that the
 * first no longer gets its frames.
 */
using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Services.Analytics;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Services.Notifications;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

public sealed class DesktopServicesTests
{
    [Fact]
    public void The_host_s_services_write_into_the_persistent_folder_and_the_ads_join_the_frame_step()
    {
        using var h = new EngineHarness();
        using var network = DesktopServices.Install(h.Runtime, new HouseAdSettings(), "{\"data\": \"reminder_day_1\"}");

        var banner = network.CreateBanner("b", BannerSize.FullWidth, BannerPosition.Bottom);
        banner.Load(new AdRequest());
        // The test never sets AdNetwork itself, so the banner can load here only if Install joined
        // the network to the frame step.
        h.Advance(1.05f);
        Assert.True(banner.IsLoaded);

        var analytics = Assert.IsType<JsonLinesAnalyticsSink>(h.Runtime.Analytics);
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent(AnalyticsEvents.AppOpen);
        string file = Path.Combine(h.Runtime.Platform.PersistentDataPath, "analytics", "events.jsonl");
        // Comparing the raw byte catches a byte order mark, which reading the file as text would
        // hide.
        Assert.Equal((byte)'{', File.ReadAllBytes(file)[0]);

        var notifications = Assert.IsType<FileNotificationService>(h.Runtime.Notifications);
        Assert.Equal(Path.Combine(h.Runtime.Platform.PersistentDataPath, "notifications.json"), notifications.FilePath);
        Assert.Equal("{\"data\": \"reminder_day_1\"}", notifications.TakeLaunchIntent());
    }

    [Fact]
    public void A_replaced_ad_network_leaves_the_frame_step()
    {
        using var h = new EngineHarness();
        using var first = new HouseAdNetwork(h.Runtime);
        using var second = new HouseAdNetwork(h.Runtime);
        h.Runtime.AdNetwork = first;
        var ad = first.CreateInterstitial("i");
        ad.Load(new AdRequest());

        h.Runtime.AdNetwork = second;
        // Two seconds is well past the default load latency, so a first network that still got
        // frames would have filled the ad.
        h.Advance(2f);

        Assert.False(ad.IsLoaded);
        Assert.Same(second, h.Runtime.AdNetwork);
    }
}
