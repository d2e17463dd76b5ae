using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

// Network callbacks arrive on a worker thread. Each only queues its work for the game thread, where it runs
// during the next frame, before the fixed steps and updates; a manager destroyed by then does nothing.
public sealed partial class AdsManager
{
    void Dispatch(Action work) => mainThread?.Enqueue(() =>
    {
        if (this.IsAlive()) work();
    });

    void InterstitialLoaded() => HideLoading();

    void InterstitialFailedToLoad() => HideLoading();

    void InterstitialOpening() => HideLoading();

    void InterstitialClosed()
    {
        RequestInterstitialAd();
        HideLoading();
    }

    void RewardedLoaded()
    {
        OnRewardedAvailable?.Invoke();
        HideLoading();
    }

    void RewardedFailedToLoad() => HideLoading();

    void RewardedOpening() => HideLoading();

    void RewardedClosed() => HideLoading();

    void RewardedFailedToShow()
    {
        isRewardedVideoCompleted = false;
        RequestRewardedAd();
        OnRewardedAdStatus?.Invoke(isRewardedVideoCompleted);
        HideLoading();
    }

    // The reward event comes from here and the indicator goes with the closed callback, in the network's order.
    void RewardedEarned()
    {
        isRewardedVideoCompleted = true;
        RequestRewardedAd();
        OnRewardedAdStatus?.Invoke(isRewardedVideoCompleted);
    }
}
