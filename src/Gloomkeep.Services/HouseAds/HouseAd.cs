/*
 * Models the desktop network's banners, interstitials and rewarded videos as handles that hold
 * state while the network does the timed work. Load only starts a countdown; the network's frame
 * step runs it down, sets IsLoaded and calls the matching Raise method. A full-screen ad must be
 * loaded before Show, which hands it to the network's single card slot, while a banner is drawn as
 * long as its own flags allow. Destroy is final and takes the handle out of the network.
 */
using Gloomkeep.Engine.Services.Ads;

namespace Gloomkeep.Services.HouseAds;

/// <summary>
/// A handle of the desktop network. Its state changes on the game thread (calls and the network's frame step);
/// its events go out through the network's callback thread.
/// </summary>
abstract class HouseAd : IAdHandle
{
    protected HouseAd(HouseAdNetwork network, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        Network = network;
        AdUnitId = adUnitId;
    }

    protected HouseAdNetwork Network { get; }
    public string AdUnitId { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>A banner keeps its current ad on screen while the next one loads; a full-screen ad has none left.</summary>
    protected virtual bool KeepsAdWhileLoading => false;

    /// <summary>Real seconds left of the load in progress, or none.</summary>
    internal float? LoadRemaining { get; set; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<string>? Clicked;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        // Calling Load during a load restarts the wait: with a latency of 1 s and 0.4 s left, it
        // is back to 1 s. Even a latency of 0 is answered in the network's next frame step, not
        // inside this call.
        if (!KeepsAdWhileLoading) IsLoaded = false;
        LoadRemaining = Network.Settings.LoadLatencySeconds;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Set before Forget, so events raised from here on are dropped by Network.Raise. Forget
        // also takes down this ad's card if it is showing, without a Closed event.
        IsDestroyed = true;
        IsLoaded = false;
        LoadRemaining = null;
        Network.Forget(this);
    }

    /// <summary>
    /// The lambda reads the subscribers when it runs on the callback thread, so a handler added
    /// after the raise but before delivery is still called.
    /// </summary>
    internal void RaiseLoaded() => Network.Raise(this, () => Loaded?.Invoke());
    internal void RaiseLoadFailed(AdError error) => Network.Raise(this, () => LoadFailed?.Invoke(error));
    internal void RaiseOpening() => Network.Raise(this, () => Opening?.Invoke());
    internal void RaiseClosed() => Network.Raise(this, () => Closed?.Invoke());
    internal void RaiseClicked(string link) => Network.Raise(this, () => Clicked?.Invoke(link));
}

sealed class HouseBanner(HouseAdNetwork network, string adUnitId, BannerSize size, BannerPosition position)
    : HouseAd(network, adUnitId), IBannerAd
{
    public BannerSize Size { get; } = size;
    public BannerPosition Position { get; } = position;
    public bool IsHidden { get; private set; }

    protected override bool KeepsAdWhileLoading => true;

    /// <summary>
    /// A failed reload leaves IsLoaded as it was, so a banner that already had an ad stays up.
    /// </summary>
    public bool IsOnScreen => IsLoaded && !IsHidden && !IsDestroyed;

    public void Show() => IsHidden = false;
    public void Hide() => IsHidden = true;
}

abstract class HouseFullScreenAd(HouseAdNetwork network, string adUnitId) : HouseAd(network, adUnitId), IFullScreenAd
{
    public event Action<AdError>? ShowFailed;

    public abstract HouseAdCard Card { get; }

    /// <summary>
    /// A successful show uses up the load, so each further show needs a new Load; a refused one
    /// reports through ShowFailed.
    /// </summary>
    public void Show() => Network.ShowCard(this);

    internal void RaiseShowFailed(AdError error) => Network.Raise(this, () => ShowFailed?.Invoke(error));
}

sealed class HouseInterstitial(HouseAdNetwork network, string adUnitId) : HouseFullScreenAd(network, adUnitId), IInterstitialAd
{
    public override HouseAdCard Card => HouseAdCard.Interstitial;
}

sealed class HouseRewardedVideo(HouseAdNetwork network, string adUnitId) : HouseFullScreenAd(network, adUnitId), IRewardedVideoAd
{
    public event Action<AdReward>? RewardEarned;

    public override HouseAdCard Card => HouseAdCard.RewardedVideo;

    internal void RaiseRewardEarned(AdReward reward) => Network.Raise(this, () => RewardEarned?.Invoke(reward));
}
