using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Services.Ads;

namespace Gloomkeep.Game;

/// <summary>
/// The game's one connection to the ad network: a bottom banner, an interstitial capped per counting window and a
/// rewarded video, each kept loaded, with a loading indicator while a full-screen ad opens. Network callbacks
/// arrive on another thread and are moved to the game thread before they act (AdsManager_Callbacks.cs).
/// Screens listen to <see cref="OnRewardedAdStatus"/> and <see cref="OnRewardedAvailable"/>. A rewarded video's
/// outcome goes once, to the screens that were listening when it was shown; a video closed early or a load that
/// failed is followed by a new load (after a pause that grows with each failure in a row).
/// </summary>
public sealed partial class AdsManager : Component
{
    // One counting window of the interstitial cap.
    const float InterstitialWindowSeconds = 120f;

    /// <summary>How long a failed rewarded load waits before the next try: longer with each failure in a row, then the last again.</summary>
    public static readonly float[] RewardedRetrySeconds = [5f, 15f, 60f];

    static AdsManager? instance;

    static AdsManager() => StaticState.Register(() =>
    {
        instance = null;
        OnRewardedAdStatus = null;
        OnRewardedAvailable = null;
    });

    /// <summary>The cached manager, else the one found in the loaded scenes; never creates one.</summary>
    public static AdsManager? Instance => CachedInstance.Find(ref instance);

    /// <summary>True when a rewarded video was earned, false when one failed to show.</summary>
    public static event Action<bool>? OnRewardedAdStatus;

    /// <summary>A rewarded video has finished loading.</summary>
    public static event Action? OnRewardedAvailable;

    /// <summary>The loading indicator shown while a full-screen ad is being opened; set in the scene.</summary>
    public SceneObject? AdsLoader;

    public bool isRewardedVideoCompleted;
    public int maxInterstitialAdCount = 3;
    public int shownInterstitialAds;

    internal IBannerAd? bannerView;
    internal IInterstitialAd? interstitial;
    internal IRewardedVideoAd? rewardBasedVideo;

    IAdNetwork? network;
    AdUnitSettings? adUnits;
    MainThreadQueue? mainThread;
    RewardedHandlers? rewardedHandlers;
    bool interstitialLoading;

    // The listeners of the rewarded video on screen, taken when it was shown; null once its outcome has gone out.
    Delegate[]? rewardAudience;
    bool rewardEarnedThisShow;
    int rewardedLoadFailures;

    protected override void Start()
    {
        network = Runtime.AdNetwork;
        if (network is null)
        {
            Runtime.Log.Warning("No ad network is installed: the game runs without adverts.");
            return;
        }
        // A packaging error shows here, at start-up, rather than at the first advert.
        adUnits = AdUnitSettings.Load(Runtime.Resources);
        mainThread = Runtime.MainThread;

        network.PauseGameDuringFullScreenAdsOnApple = true;
        network.RequestRules = new AdRequestRules { ChildDirected = ChildDirectedSetting.Unspecified };
        network.Start(_ => Dispatch(() => Invoke(CalledAfterInit, 0f)));
        InvokeRepeating(ResetInterstitialAdCount, 0f, InterstitialWindowSeconds);
    }

    protected override void OnDestroy()
    {
        // The handles are the manager's: a manager that is gone (a game reset) leaves no ad on screen.
        bannerView?.Destroy();
        interstitial?.Destroy();
        ReleaseRewardedVideo();
        bannerView = null;
        interstitial = null;
    }

    void CalledAfterInit()
    {
        RequestBannerAd();
        InitInterstitialAd();
        InitRewardedVideo();
    }

    string UnitFor(AdFormat format) => adUnits!.UnitFor(format, Runtime.Platform.IsDebugBuild, Runtime.Platform.PlatformCode);

    public AdRequest CreateAdRequest() => new();

    // ----- banner -----

    // Hidden before the banner exists (a level entered straight after start-up), it stays hidden once it comes:
    // a banner that loads later must not cover a level being played.
    bool bannerHidden;

    public void ShowBanner()
    {
        bannerHidden = false;
        bannerView?.Show();
    }

    public void HideBanner()
    {
        bannerHidden = true;
        bannerView?.Hide();
    }

    public void DestoryBannerAd()
    {
        if (bannerView is null) return;
        bannerView.Destroy();
        bannerView.Hide();
        bannerView = null;
    }

    public void RequestBannerAd()
    {
        if (network is null) return;
        bannerView?.Destroy();
        // Of the banner's callbacks only a press matters: the others would do nothing, so none are attached.
        bannerView = network.CreateBanner(UnitFor(AdFormat.Banner), BannerSize.FullWidth, BannerPosition.Bottom);
        bannerView.Clicked += link => Dispatch(() => AdClicked(link));
        if (bannerHidden) bannerView.Hide();
        bannerView.Load(CreateAdRequest());
    }

    // ----- interstitial -----

    public void InitInterstitialAd()
    {
        if (network is null) return;
        // The old handle is destroyed, so it raises nothing more into this manager.
        interstitial?.Destroy();
        var ad = network.CreateInterstitial(UnitFor(AdFormat.Interstitial));
        ad.Loaded += () => Dispatch(InterstitialLoaded);
        ad.LoadFailed += _ => Dispatch(InterstitialFailedToLoad);
        ad.Opening += () => Dispatch(InterstitialOpening);
        ad.ShowFailed += _ => Dispatch(InterstitialFailedToShow);
        ad.Closed += () => Dispatch(InterstitialClosed);
        ad.Clicked += link => Dispatch(() => AdClicked(link));
        interstitial = ad;
        interstitialLoading = false;
        RequestInterstitialAd();
    }

    public void RequestInterstitialAd()
    {
        if (interstitial is null || shownInterstitialAds >= maxInterstitialAdCount) return;
        interstitialLoading = true;
        interstitial.Load(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        if (interstitial is not { IsLoaded: true } ad) return;
        if (shownInterstitialAds >= maxInterstitialAdCount) return;
        shownInterstitialAds++;
        ShowLoading();
        ad.Show();
    }

    /// <summary>
    /// A new counting window: the count starts again, and an interstitial that the cap kept from loading (or
    /// whose load failed) is asked for now.
    /// </summary>
    public void ResetInterstitialAdCount()
    {
        shownInterstitialAds = 0;
        if (interstitial is { IsLoaded: false } && !interstitialLoading) RequestInterstitialAd();
    }

    // ----- rewarded video -----

    public void InitRewardedVideo()
    {
        if (network is null) return;
        // An earlier handle is let go with its handlers, so its late callbacks reach nothing.
        ReleaseRewardedVideo();
        var ad = network.CreateRewardedVideo(UnitFor(AdFormat.RewardedVideo));
        rewardedHandlers = new RewardedHandlers(this, ad);
        rewardBasedVideo = ad;
        rewardedLoadFailures = 0;
        RequestRewardedAd();
    }

    void ReleaseRewardedVideo()
    {
        rewardedHandlers?.Detach();
        rewardedHandlers = null;
        rewardBasedVideo?.Destroy();
        rewardBasedVideo = null;
        rewardAudience = null;
        StopRoutine(nameof(RetryRewardedLoad));
    }

    public void RequestRewardedAd() => rewardBasedVideo?.Load(CreateAdRequest());

    public bool CheckIfRewardedAdLoadaed() => rewardBasedVideo is { IsLoaded: true };

    public void ShowRewardedVideo()
    {
        if (rewardBasedVideo is not { IsLoaded: true } ad) return;
        // The outcome is for the screens listening now, not for one that comes up while the video plays.
        rewardAudience = OnRewardedAdStatus?.GetInvocationList() ?? [];
        rewardEarnedThisShow = false;
        ad.Show();
        ShowLoading();
    }

    public void InvokeVideoFailedEvent() => OnRewardedAdStatus?.Invoke(false);

    /// <summary>The shown video's outcome, once, to those of its listeners that still listen.</summary>
    void SendRewardedOutcome(bool earned)
    {
        if (rewardAudience is not { } audience) return;
        rewardAudience = null;
        foreach (var listener in OnRewardedAdStatus?.GetInvocationList() ?? [])
            if (Array.IndexOf(audience, listener) >= 0) ((Action<bool>)listener)(earned);
    }

    // ----- loading indicator -----

    public void ShowLoading()
    {
        if (AdsLoader.IsAlive()) AdsLoader.SetActive(true);
    }

    public void HideLoading()
    {
        if (AdsLoader.IsAlive()) AdsLoader.SetActive(false);
    }
}
