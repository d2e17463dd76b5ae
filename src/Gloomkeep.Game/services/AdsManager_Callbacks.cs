using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Services.Ads;

namespace Gloomkeep.Game;

// Network callbacks arrive on a worker thread. Each only queues its work for the game thread, where it runs
// during the next frame, before the fixed steps and updates; a manager destroyed by then does nothing.
public sealed partial class AdsManager
{
    void Dispatch(Action work) => mainThread?.Enqueue(() =>
    {
        if (this.IsAlive()) work();
    });

    void InterstitialLoaded()
    {
        interstitialLoading = false;
        HideLoading();
    }

    void InterstitialFailedToLoad()
    {
        interstitialLoading = false;
        HideLoading();
    }

    void InterstitialOpening() => HideLoading();

    void InterstitialClosed()
    {
        RequestInterstitialAd();
        HideLoading();
    }

    // The game goes on: nothing is on screen, and the next interstitial is asked for.
    void InterstitialFailedToShow()
    {
        RequestInterstitialAd();
        HideLoading();
    }

    void RewardedLoaded()
    {
        rewardedLoadFailures = 0;
        OnRewardedAvailable?.Invoke();
        HideLoading();
    }

    // Tried again later, and later still after each failure in a row.
    void RewardedFailedToLoad()
    {
        float wait = RewardedRetrySeconds[Math.Min(rewardedLoadFailures, RewardedRetrySeconds.Length - 1)];
        rewardedLoadFailures++;
        StopRoutine(nameof(RetryRewardedLoad));
        StartRoutine(RetryRewardedLoad(wait));
        HideLoading();
    }

    // Real time: a load is due also while a paused game waits.
    IEnumerator RetryRewardedLoad(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (rewardBasedVideo is { IsLoaded: false }) RequestRewardedAd();
    }

    void RewardedOpening() => HideLoading();

    // A video closed before its reward is used up all the same: the next one is loaded.
    void RewardedClosed()
    {
        if (!rewardEarnedThisShow) RequestRewardedAd();
        HideLoading();
    }

    void RewardedFailedToShow()
    {
        isRewardedVideoCompleted = false;
        RequestRewardedAd();
        SendRewardedOutcome(isRewardedVideoCompleted);
        HideLoading();
    }

    // The reward event comes from here and the indicator goes with the closed callback, in the network's order.
    void RewardedEarned()
    {
        isRewardedVideoCompleted = true;
        rewardEarnedThisShow = true;
        RequestRewardedAd();
        SendRewardedOutcome(isRewardedVideoCompleted);
    }

    /// <summary>The handlers of one rewarded handle, kept so that they can be taken off it again.</summary>
    sealed class RewardedHandlers
    {
        readonly IRewardedVideoAd ad;
        readonly Action loaded, opening, closed;
        readonly Action<AdError> loadFailed, showFailed;
        readonly Action<AdReward> earned;
        readonly Action<string> clicked;

        public RewardedHandlers(AdsManager ads, IRewardedVideoAd ad)
        {
            this.ad = ad;
            loaded = () => ads.Dispatch(ads.RewardedLoaded);
            loadFailed = _ => ads.Dispatch(ads.RewardedFailedToLoad);
            opening = () => ads.Dispatch(ads.RewardedOpening);
            showFailed = _ => ads.Dispatch(ads.RewardedFailedToShow);
            closed = () => ads.Dispatch(ads.RewardedClosed);
            earned = _ => ads.Dispatch(ads.RewardedEarned);
            clicked = link => ads.Dispatch(() => ads.AdClicked(link));
            ad.Loaded += loaded;
            ad.LoadFailed += loadFailed;
            ad.Opening += opening;
            ad.ShowFailed += showFailed;
            ad.Closed += closed;
            ad.RewardEarned += earned;
            ad.Clicked += clicked;
        }

        public void Detach()
        {
            ad.Loaded -= loaded;
            ad.LoadFailed -= loadFailed;
            ad.Opening -= opening;
            ad.ShowFailed -= showFailed;
            ad.Closed -= closed;
            ad.RewardEarned -= earned;
            ad.Clicked -= clicked;
        }
    }
}
