using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Engine.Services;

namespace Gloomkeep.Services.HouseAds;

/// <summary>
/// The desktop's ad network ("house ads"): a headless model of a banner strip at the bottom, an interstitial
/// card whose close control appears after <see cref="InterstitialCloseDelay"/> seconds, and a rewarded-video
/// card that counts down <see cref="RewardedVideoLength"/> seconds, earns its reward when the count runs out and
/// may be closed early without one. It ticks with the real frame time, so ads run while the game's time scale is
/// 0; while a card is up it holds the input, so the game gets no clicks, touches or keys, and reads the raw
/// pointer and the back key (its close, once the close shows) itself.
/// <see cref="Display"/> tells the host what to draw. Callbacks are raised on the network's own thread.
/// Install it through <c>Runtime.AdNetwork</c>, which also adds it to the frame step.
/// </summary>
public sealed partial class HouseAdNetwork : IAdNetwork, IFrameSystem, IDisposable
{
    public const float InterstitialCloseDelay = 2f;
    public const float RewardedVideoLength = 5f;

    // Loads finish within float rounding of their latency.
    const float TimeEpsilon = 1e-4f;

    readonly Runtime runtime;
    readonly SerialWorker callbacks;
    readonly Random fillDraws;
    readonly List<HouseAd> ads = new();
    // The ads as a frame starts: a load's callbacks may add or remove ads while the loads go on.
    readonly List<HouseAd> loading = new();

    public HouseAdNetwork(Runtime runtime, HouseAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        settings ??= new HouseAdSettings();
        settings.Validate();
        this.runtime = runtime;
        Settings = settings;
        fillDraws = settings.Seed is { } seed ? new Random(seed) : new Random();
        callbacks = new SerialWorker("House ad callbacks", ex => runtime.Log.Error($"An ad callback failed: {Log.Describe(ex)}", ex));
        // The banner's strip is the banner's: a press there does not reach the game beneath.
        runtime.Input.PointerCover = IsOnBanner;
    }

    /// <summary>Seconds each creative stays on the banner before the next one's turn.</summary>
    public const float BannerTurnSeconds = 30f;

    /// <summary>What the ads advertise, in turn; a press on an advert follows its creative's link. None: the ads point nowhere.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; set; } = [];

    int cardsShown;
    bool bannerPressed;

    public HouseAdSettings Settings { get; }

    public bool PauseGameDuringFullScreenAdsOnApple { get; set; }

    public AdRequestRules RequestRules { get; set; } = new();

    public bool IsStarted { get; private set; }

    /// <summary>The thread every callback of this network runs on.</summary>
    public int CallbackThreadId => callbacks.ThreadId;

    public void Start(Action<AdNetworkStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        IsStarted = true;
        callbacks.Post(() => completed(new AdNetworkStatus(true, "House ads are ready.")));
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => Track(new HouseBanner(this, adUnitId, size, position));

    public IInterstitialAd CreateInterstitial(string adUnitId) => Track(new HouseInterstitial(this, adUnitId));

    public IRewardedVideoAd CreateRewardedVideo(string adUnitId) => Track(new HouseRewardedVideo(this, adUnitId));

    T Track<T>(T ad) where T : HouseAd
    {
        ads.Add(ad);
        return ad;
    }

    internal void Forget(HouseAd ad)
    {
        ads.Remove(ad);
        if (showing == ad) EndCard(raiseClosed: false);
    }

    internal void Raise(HouseAd ad, Action callback)
    {
        if (!ad.IsDestroyed) callbacks.Post(callback);
    }

    /// <summary>Blocks until every callback raised so far has been delivered (tests and orderly shutdown).</summary>
    public bool FlushCallbacks(TimeSpan timeout) => callbacks.WaitIdle(timeout);

    /// <summary>What is on screen now, laid out for the runtime's current view size.</summary>
    public HouseAdDisplay Display
    {
        get
        {
            int width = runtime.ScreenWidth, height = runtime.ScreenHeight;
            var banner = BannerOnScreen();
            var display = new HouseAdDisplay
            {
                Banner = banner is null ? null : BannerStrip(banner),
                BannerCreative = banner is null ? null : BannerCreative,
            };
            if (showing is null) return display;
            return display with
            {
                Card = showing.Card,
                CardCreative = CardCreative,
                CardAction = HouseAdLayout.CardAction(HouseAdLayout.Card(width, height)),
                Backdrop = new ViewRect(0, 0, width, height),
                CardArea = HouseAdLayout.Card(width, height),
                CloseButton = HouseAdLayout.CloseButton(width, height),
                CloseVisible = CloseVisible,
                CountdownSeconds = showing.Card == HouseAdCard.RewardedVideo && !rewardGiven
                    ? (int)MathF.Ceiling(MathF.Max(0, RewardedVideoLength - shownFor) - TimeEpsilon)
                    : 0,
                RewardEarned = rewardGiven,
                AdUnitId = showing.AdUnitId,
            };
        }
    }

    void IFrameSystem.Advance(float scaledDelta, float unscaledDelta)
    {
        AdvanceLoads(unscaledDelta);
        AdvanceCard(unscaledDelta);
        AdvanceBanner();
    }

    HouseBanner? BannerOnScreen()
    {
        for (int i = ads.Count - 1; i >= 0; i--)
            if (ads[i] is HouseBanner { IsOnScreen: true } banner) return banner;
        return null;
    }

    ViewRect BannerStrip(HouseBanner banner) =>
        HouseAdLayout.Banner(runtime.ScreenWidth, runtime.ScreenHeight, banner.Position == BannerPosition.Top);

    bool IsOnBanner(Vector2 point) => showing is null && BannerOnScreen() is { } banner && BannerStrip(banner).Contains(point);

    // The creatives still on offer take turns on the banner by real time, and one card each.
    HouseAdCreative? BannerCreative => OfferedCreative((int)(runtime.Clock.UnscaledTime / BannerTurnSeconds));

    HouseAdCreative? CardCreative => OfferedCreative(Math.Max(0, cardsShown - 1));

    /// <summary>
    /// The creative whose turn it is among those the game still offers; when it offers none of them, among all, so
    /// an advert always has something to show. Counted in place: the host asks every frame.
    /// </summary>
    HouseAdCreative? OfferedCreative(int turn)
    {
        // By index: a foreach over the list's interface would box an enumerator each time.
        var creatives = Creatives;
        int offered = 0;
        for (int i = 0; i < creatives.Count; i++) if (IsOffered(creatives[i])) offered++;
        if (offered == 0) return creatives.Count == 0 ? null : creatives[turn % creatives.Count];
        int wanted = turn % offered;
        for (int i = 0; i < creatives.Count; i++)
            if (IsOffered(creatives[i]) && wanted-- == 0) return creatives[i];
        return null;
    }

    bool IsOffered(HouseAdCreative creative) => creative.IsOffered?.Invoke(runtime) ?? true;

    // A click on the banner, anywhere on it, is a press and a release both on the strip.
    void AdvanceBanner()
    {
        var input = runtime.Input;
        if (showing is not null || BannerOnScreen() is not { } banner)
        {
            bannerPressed = false;
            return;
        }
        bool on = BannerStrip(banner).Contains(input.PointerPosition);
        if (input.RawPointerWentDown) bannerPressed = on;
        if (!input.RawPointerWentUp) return;
        bool clicked = bannerPressed && on;
        bannerPressed = false;
        if (clicked && BannerCreative is { } creative) banner.RaiseClicked(creative.Link);
    }

    void AdvanceLoads(float realDelta)
    {
        loading.Clear();
        loading.AddRange(ads);
        foreach (var ad in loading)
        {
            if (ad.LoadRemaining is not { } remaining) continue;
            remaining -= realDelta;
            if (remaining > TimeEpsilon)
            {
                ad.LoadRemaining = remaining;
                continue;
            }
            ad.LoadRemaining = null;
            // NextDouble is below 1, so a fill rate of 1 always fills and 0 never does.
            if (fillDraws.NextDouble() < Settings.FillRate)
            {
                ad.IsLoaded = true;
                ad.RaiseLoaded();
            }
            else ad.RaiseLoadFailed(new AdError("No house ad was available to fill the request."));
        }
        loading.Clear();
    }

    public void Dispose()
    {
        if (showing is not null) EndCard(raiseClosed: false);
        if (runtime.Input.PointerCover == IsOnBanner) runtime.Input.PointerCover = null;
        callbacks.Dispose();
    }
}
