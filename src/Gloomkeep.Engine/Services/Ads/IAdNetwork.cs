namespace Gloomkeep.Engine.Services.Ads;

/// <summary>What an ad network reports when its start-up has finished.</summary>
public sealed record AdNetworkStatus(bool IsReady, string Description);

/// <summary>
/// An advertising network: start-up, the request rules that apply to every request, and the three ad formats.
/// Every method is called on the game thread. Every callback of the network and of its ad handles arrives on a
/// worker thread, never on the game thread, so the game hands it over (Runtime.MainThread) before it acts.
/// </summary>
public interface IAdNetwork
{
    /// <summary>On the Apple platform, whether the game is paused while a full-screen ad is on screen.</summary>
    bool PauseGameDuringFullScreenAdsOnApple { get; set; }

    /// <summary>Rules sent with every request from now on.</summary>
    AdRequestRules RequestRules { get; set; }

    /// <summary>Starts the network; <paramref name="completed"/> is called once, on a worker thread, when it is ready.</summary>
    void Start(Action<AdNetworkStatus> completed);

    IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedVideoAd CreateRewardedVideo(string adUnitId);
}
