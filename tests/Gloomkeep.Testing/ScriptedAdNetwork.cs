using System.Collections.Concurrent;
using Gloomkeep.Engine.Services;
using Gloomkeep.Engine.Services.Ads;

namespace Gloomkeep.Testing;

/// <summary>
/// An ad network driven by the test: it completes its start-up, finishes or fails loads, and opens, closes,
/// rewards or fails shown ads only when told to, raising nothing on its own. Every callback runs on the
/// network's own worker thread, and each test-side call returns once that callback has run, so the test can
/// check that nothing happened yet on the game thread before the next frame.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork, IDisposable
{
    static readonly TimeSpan CallbackTimeout = TimeSpan.FromSeconds(5);

    readonly SerialWorker worker;
    readonly ConcurrentQueue<int> callbackThreads = new();
    Action<AdNetworkStatus>? pendingStart;

    public ScriptedAdNetwork() => worker = new SerialWorker("Scripted ad callbacks", CallbackFailures.Enqueue);

    public bool PauseGameDuringFullScreenAdsOnApple { get; set; }

    /// <summary>The rules last installed, or none.</summary>
    public AdRequestRules? InstalledRules { get; private set; }

    public AdRequestRules RequestRules
    {
        get => InstalledRules ?? new AdRequestRules();
        set => InstalledRules = value;
    }

    public int StartRequests { get; private set; }

    public List<ScriptedBanner> Banners { get; } = new();
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public List<ScriptedRewardedVideo> RewardedVideos { get; } = new();

    public ScriptedBanner Banner => Banners.Last();
    public ScriptedInterstitial Interstitial => Interstitials.Last();
    public ScriptedRewardedVideo RewardedVideo => RewardedVideos.Last();

    public int WorkerThreadId => worker.ThreadId;

    /// <summary>The thread of every callback delivered so far, in order.</summary>
    public IReadOnlyCollection<int> CallbackThreads => callbackThreads;

    public ConcurrentQueue<Exception> CallbackFailures { get; } = new();

    /// <summary>True while a start-up request waits for <see cref="CompleteStart"/>.</summary>
    public bool StartPending => pendingStart is not null;

    public void Start(Action<AdNetworkStatus> completed)
    {
        StartRequests++;
        pendingStart = completed;
    }

    /// <summary>The network reports its start-up done.</summary>
    public void CompleteStart()
    {
        var completed = pendingStart ?? throw new InvalidOperationException("Start was not requested.");
        pendingStart = null;
        Deliver(() => completed(new AdNetworkStatus(true, "Scripted network ready.")));
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => Add(Banners, new ScriptedBanner(this, adUnitId, size, position));

    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(Interstitials, new ScriptedInterstitial(this, adUnitId));

    public IRewardedVideoAd CreateRewardedVideo(string adUnitId) => Add(RewardedVideos, new ScriptedRewardedVideo(this, adUnitId));

    static T Add<T>(List<T> list, T ad)
    {
        list.Add(ad);
        return ad;
    }

    internal void Deliver(Action callback) => worker.Send(() =>
    {
        callbackThreads.Enqueue(Environment.CurrentManagedThreadId);
        callback();
    }, CallbackTimeout);

    public void Dispose() => worker.Dispose();
}

/// <summary>A scripted handle. It records every call made on it, destroyed or not, in <see cref="Calls"/>.</summary>
public abstract class ScriptedAd : IAdHandle
{
    private protected ScriptedAd(ScriptedAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    private protected ScriptedAdNetwork Network { get; }
    public string AdUnitId { get; }
    public bool IsLoaded { get; protected set; }
    public bool IsDestroyed { get; private set; }
    public bool LoadPending { get; private set; }
    public int LoadRequests { get; private set; }
    public AdRequest? LastRequest { get; private set; }
    public List<string> Calls { get; } = new();

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<string>? Clicked;

    public void Load(AdRequest request)
    {
        Calls.Add(nameof(Load));
        if (IsDestroyed) return;
        LoadRequests++;
        LastRequest = request;
        LoadPending = true;
        if (this is not IBannerAd) IsLoaded = false;
    }

    public void Destroy()
    {
        Calls.Add(nameof(Destroy));
        IsDestroyed = true;
        IsLoaded = false;
        LoadPending = false;
    }

    /// <summary>The network has an ad ready for this placement (whether or not a load was asked for).</summary>
    public void CompleteLoad()
    {
        LoadPending = false;
        IsLoaded = true;
        Raise(() => Loaded?.Invoke());
    }

    public void FailLoad(string message = "No fill.")
    {
        LoadPending = false;
        Raise(() => LoadFailed?.Invoke(new AdError(message)));
    }

    public void Open() => Raise(() => Opening?.Invoke());

    /// <summary>The player presses the advert, which points at <paramref name="link"/>.</summary>
    public void Click(string link) => Raise(() => Clicked?.Invoke(link));

    /// <summary>How many handlers are attached to this handle's events.</summary>
    public virtual int ListenerCount => Count(Loaded) + Count(LoadFailed) + Count(Opening) + Count(Closed) + Count(Clicked);

    private protected static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    public virtual void Close() => Raise(() => Closed?.Invoke());

    // Like a real network, a destroyed handle raises nothing.
    private protected void Raise(Action callback)
    {
        if (!IsDestroyed) Network.Deliver(callback);
    }
}

public sealed class ScriptedBanner : ScriptedAd, IBannerAd
{
    internal ScriptedBanner(ScriptedAdNetwork network, string adUnitId, BannerSize size, BannerPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public bool IsHidden { get; private set; }

    public void Show()
    {
        Calls.Add(nameof(Show));
        if (!IsDestroyed) IsHidden = false;
    }

    public void Hide()
    {
        Calls.Add(nameof(Hide));
        if (!IsDestroyed) IsHidden = true;
    }
}

public abstract class ScriptedFullScreenAd : ScriptedAd, IFullScreenAd
{
    private protected ScriptedFullScreenAd(ScriptedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public int Shows { get; private set; }
    public bool IsShowing { get; private set; }

    public event Action<AdError>? ShowFailed;

    public override int ListenerCount => base.ListenerCount + Count(ShowFailed);

    public void Show()
    {
        Calls.Add(nameof(Show));
        if (IsDestroyed) return;
        Shows++;
        IsShowing = true;
        IsLoaded = false;
    }

    public void FailShow(string message = "Could not show.")
    {
        IsShowing = false;
        Raise(() => ShowFailed?.Invoke(new AdError(message)));
    }

    public override void Close()
    {
        IsShowing = false;
        base.Close();
    }
}

public sealed class ScriptedInterstitial : ScriptedFullScreenAd, IInterstitialAd
{
    internal ScriptedInterstitial(ScriptedAdNetwork network, string adUnitId) : base(network, adUnitId) { }
}

public sealed class ScriptedRewardedVideo : ScriptedFullScreenAd, IRewardedVideoAd
{
    internal ScriptedRewardedVideo(ScriptedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event Action<AdReward>? RewardEarned;

    public override int ListenerCount => base.ListenerCount + Count(RewardEarned);

    public void EarnReward() => Raise(() => RewardEarned?.Invoke(new AdReward("reward", 1)));
}
