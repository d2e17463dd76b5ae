using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The place kept for a second ad network, with the same operations as <see cref="AdsManager"/>. No second
/// network is connected, so it loads nothing, reports nothing loaded and raises none of its events; nothing in
/// the game calls it.
/// </summary>
public sealed class FacebookAdsController : Component
{
    static FacebookAdsController? instance;

    static FacebookAdsController() => StaticState.Register(() => instance = null);

    public static FacebookAdsController? Instance => CachedInstance.Find(ref instance);

    // Nothing raises these until a second network is connected, so no subscriber is kept.
    public static event Action<bool>? OnRewardedAdStatus { add { } remove { } }
    public static event Action? OnRewardedAvailable { add { } remove { } }

    public void LoadInterstitial() { }
    public void RequestInterstitialAd() { }
    public bool CheckIfInterstitialAdLoadaed() => false;
    public void ShowInterstitial() { }
    public void LoadBanner() { }
    public void RequestBannerAd() { }
    public void DestoryBannerAd() { }
    public void LoadRewardedVideo() { }
    public void RequestRewardedAd() { }
    public bool CheckIfRewardedAdLoadaed() => false;
    public void ShowRewardedVideo() { }
}
