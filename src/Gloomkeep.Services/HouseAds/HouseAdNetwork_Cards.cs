using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Ads;

namespace Gloomkeep.Services.HouseAds;

// The full-screen card: opening, the countdown, the close control and the input it holds.
public sealed partial class HouseAdNetwork
{
    HouseFullScreenAd? showing;
    float shownFor;
    long openedInFrame;
    bool rewardGiven;
    bool pressStartedOnClose;
    bool pressStartedOnAction;
    bool pausedTheGame;

    /// <summary>True while an interstitial or rewarded card covers the view.</summary>
    public bool IsCardShowing => showing is not null;

    bool CloseVisible => showing is not null && (showing.Card != HouseAdCard.Interstitial || shownFor >= InterstitialCloseDelay - TimeEpsilon);

    internal void ShowCard(HouseFullScreenAd ad)
    {
        if (ad.IsDestroyed) return;
        if (!ad.IsLoaded)
        {
            ad.RaiseShowFailed(new AdError("No ad is loaded."));
            return;
        }
        if (showing is not null)
        {
            ad.RaiseShowFailed(new AdError("Another ad is on screen."));
            return;
        }
        ad.IsLoaded = false;
        showing = ad;
        cardsShown++;
        pressStartedOnAction = false;
        shownFor = 0;
        openedInFrame = runtime.Clock.FrameCount;
        rewardGiven = false;
        pressStartedOnClose = false;
        runtime.Input.InputOwner = this;
        ad.RaiseOpening();
    }

    void AdvanceCard(float realDelta)
    {
        if (showing is null) return;
        runtime.Input.InputOwner = this;
        if (!pausedTheGame && PauseGameDuringFullScreenAdsOnApple && runtime.Platform.PlatformCode == PlatformCodes.Apple)
        {
            pausedTheGame = true;
            runtime.NotifyApplicationPause(true);
        }

        // The frame that opened the card had already run most of its time before the card appeared.
        if (runtime.Clock.FrameCount != openedInFrame) shownFor += realDelta;
        if (showing is HouseRewardedVideo video && !rewardGiven && shownFor >= RewardedVideoLength - TimeEpsilon)
        {
            rewardGiven = true;
            video.RaiseRewardEarned(new AdReward("reward", 1));
        }

        // The back key is the close control, once the control shows; without a mouse, so is Submit (Enter, the pad's South).
        var input = runtime.Input;
        if (CloseVisible && (input.RawWentDown(InputAction.Back) || input.RawWentDown(InputAction.Submit)))
        {
            EndCard(raiseClosed: true);
            return;
        }

        // A click is a press and a release, both on the visible close control, or both on the call to action.
        var close = HouseAdLayout.CloseButton(runtime.ScreenWidth, runtime.ScreenHeight);
        var action = HouseAdLayout.CardAction(HouseAdLayout.Card(runtime.ScreenWidth, runtime.ScreenHeight));
        bool onClose = CloseVisible && close.Contains(input.PointerPosition);
        bool onAction = CardCreative is not null && action.Contains(input.PointerPosition);
        if (input.RawPointerWentDown)
        {
            pressStartedOnClose = onClose;
            pressStartedOnAction = onAction;
        }
        if (!input.RawPointerWentUp) return;
        bool closeClicked = pressStartedOnClose && onClose;
        bool actionClicked = pressStartedOnAction && onAction;
        pressStartedOnClose = pressStartedOnAction = false;
        if (closeClicked) EndCard(raiseClosed: true);
        else if (actionClicked) FollowAction();
    }

    // The player goes where the advert points. An interstitial is left for it; a video plays on, since its reward
    // needs the whole of it, and the game follows the link once the card is gone.
    void FollowAction()
    {
        if (showing is not { } ad || CardCreative is not { } creative) return;
        ad.RaiseClicked(creative.Link);
        if (ad.Card == HouseAdCard.Interstitial) EndCard(raiseClosed: true);
    }

    void EndCard(bool raiseClosed)
    {
        var ad = showing;
        showing = null;
        if (runtime.Input.InputOwner == this) runtime.Input.InputOwner = null;
        if (raiseClosed) ad?.RaiseClosed();
        if (pausedTheGame)
        {
            pausedTheGame = false;
            runtime.NotifyApplicationPause(false);
        }
    }
}
