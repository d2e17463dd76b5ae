using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The rescue offer ("RescueScreen"), over the level after the player is caught: a rewarded video lets the same
/// attempt go on from where the player fell; closing ends it. The way out shows only after a moment, so a
/// player does not throw the offer away with the tap that was meant for the maze.
/// </summary>
public sealed class RescueScreen : Component
{
    public UiButton? closeButton;
    public UiButton? coinButton;
    public UiButton? videoButton;
    public TextLabel? txtZombieCount;
    public TextLabel? txtCoins;

    /// <summary>How long the video button ignores taps after the offer appears.</summary>
    public const float VideoSettleSeconds = 0.4f;

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus += OnRewardedAdStatus;
        FirebaseController.Instance.LogEvent("screen_change", "open", "rescue");
        if (AdsManager.Instance?.CheckIfRewardedAdLoadaed() != true) videoButton?.Object.SetActive(false);
        // The offer comes up where the player was tapping the maze: a tap meant for the level must not start a video.
        if (videoButton is not null) videoButton.Interactable = false;
        // Rescues are offered for a video only; the coin rescue stays for a layout that may want it.
        coinButton?.Object.SetActive(false);
    }

    protected override void OnDisable()
    {
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus -= OnRewardedAdStatus;
    }

    protected override void Start() => StartRoutine(ShowOffer());

    IEnumerator ShowOffer()
    {
        var run = GamePlayManager.instance;
        txtZombieCount?.ShowPattern(NumberText.CountPattern, TextValue.Of("{done}", run?.CollectedKeys ?? 0), TextValue.Of("{of}", run?.TotalKeys ?? 0));
        txtCoins?.ShowNumber(Constants.RescueCoins);
        yield return Wait.Seconds(VideoSettleSeconds);
        if (videoButton is not null) videoButton.Interactable = true;
        yield return Wait.Seconds(2f - VideoSettleSeconds);
        if (closeButton is not null) ButtonPress.Reveal(closeButton, 0.5f, Easing.OutSine);
    }

    public void OnWatchVideoPressed(UiButton? btn) => ButtonPress.ShowVideoAfterPress(this, btn);

    public void OnCloseButtonPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnCloseButtonPressedHandler());
    }

    IEnumerator OnCloseButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        FirebaseController.Instance.LogEvent("rescue", "status", "cancel");
        StackManager.Instance.CloseScreen(Object);
        AudioManager.Instance?.ManageBGMusic(false);
        GamePlayManager.instance?.CallGameOver(true);
    }

    public void OnCoinsButtonPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnCoinsButtonPressedHandler());
    }

    IEnumerator OnCoinsButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        FacebookManager.Instance?.LogAppEvent("Rescue Using Coins", 1f);
        FirebaseController.Instance.LogEvent("rescue", "status", "coins");
        PowersManager.Instance?.UpdateCoins(-Constants.RescueCoins);
        StackManager.Instance.CloseScreen(Object);
        GamePlayManager.instance?.SucessfulRescue();
    }

    void OnRewardedAdStatus(bool status)
    {
        StackManager.Instance.CloseScreen(Object);
        if (status)
        {
            FacebookManager.Instance?.LogAppEvent("Rescue Using Video", 1f);
            GamePlayManager.instance?.SucessfulRescue();
            FirebaseController.Instance.LogEvent("rescue", "status", "ad_watch");
        }
        else
        {
            GamePlayManager.instance?.CallGameOver(true);
            FirebaseController.Instance.LogEvent("rescue", "status", "ad_fail");
        }
    }

    void GameUIManager_OnBackButtonPressed()
    {
        InputManager.instance?.EnableTouch();
        OnCloseButtonPressed(null);
    }
}
