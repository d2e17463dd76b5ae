using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The gift box of every fifth level ("GiftScreen"), shown before the level-complete screen while a rewarded video
/// is loaded: the video opens the box, and leaving pays its coins. The way out without watching appears only after
/// a while. Closing hands the run back to the level, which goes on to the level-complete screen.
/// </summary>
public sealed class GiftScreen : Component
{
    const float LeaveSeconds = 1.5f;

    /// <summary>Leaves without watching (after a watched video it collects); starts invisible and not interactable.</summary>
    public UiButton? closeButton;

    /// <summary>The closed gift with its watch button.</summary>
    public SceneObject? GiftContainer;

    /// <summary>The opened gift, with the text "txt-reward" and the collect button.</summary>
    public SceneObject? RewardsContainer;

    public int rewards = Constants.GiftCoins;
    public bool hasWatchedVideo;

    bool isLeaving;

    static readonly ChildPath<TextLabel> RewardLabel = new("txt-reward");

    internal static ChildTable[] Children => [new(TemplateCatalog.GiftScreenPath, root => root.GetComponent<GiftScreen>()?.RewardsContainer, RewardLabel)];

    TextLabel? RewardText => RewardLabel.Get(RewardsContainer);

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus += OnRewardedAdStatus;
        RewardText?.ShowNumber(rewards);
        FirebaseController.Instance.LogEvent("screen_change", "open", "gift");
    }

    protected override void OnDisable()
    {
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus -= OnRewardedAdStatus;
        GamePlayManager.instance?.CallLevelComplete(true);
    }

    protected override void Start() => StartRoutine(ShowCloseButton());

    IEnumerator ShowCloseButton()
    {
        yield return Wait.Seconds(1.5f);
        if (closeButton is not null) ButtonPress.Reveal(closeButton, 1f, Easing.Linear);
    }

    public void OnWatchVideoPressed(UiButton? btn) => ButtonPress.ShowVideoAfterPress(this, btn);

    public void OnExitButtonPressed(UiButton? btn)
    {
        // Left once: a second exit would pay again and close the level beneath (the back key's half-second gate,
        // closed after its handlers, cuts the long gate short).
        if (isLeaving || !ButtonPress.Accept(btn, gateSeconds: LeaveSeconds)) return;
        isLeaving = true;
        StartRoutine(OnExitButtonPressedHandler());
    }

    IEnumerator OnExitButtonPressedHandler()
    {
        if (hasWatchedVideo)
        {
            PowersManager.Instance?.PayPendingCoins(rewards);
            if (RewardText is { } text) PowersManager.Instance?.CreateParticle(text.Object.Position);
            FirebaseController.Instance.LogEvent("gift", "status", "ad_watch");
            yield return Wait.Seconds(LeaveSeconds);
        }
        else
        {
            yield return Wait.Seconds(Constants.ButtonDelay);
            FirebaseController.Instance.LogEvent("gift", "status", "cancel");
        }
        StackManager.Instance.CloseScreen(Object);
    }

    void OnRewardedAdStatus(bool status)
    {
        if (status)
        {
            FacebookManager.Instance?.LogAppEvent("Gift Opened", 1f);
            hasWatchedVideo = true;
            // The opened box and its coins are saved together; the coins are owed until the player leaves.
            using (Runtime.Saves.Batch())
            {
                GoalsManager.Instance?.UpdateGoal(1, GoalType.Open, true);
                PowersManager.Instance?.AddPendingCoins(rewards);
            }
            GiftContainer?.SetActive(false);
            RewardsContainer?.SetActive(true);
            return;
        }
        FirebaseController.Instance.LogEvent("gift", "status", "ad_fail");
        InputManager.instance?.EnableTouch();
        OnExitButtonPressed(null);
    }

    void GameUIManager_OnBackButtonPressed()
    {
        InputManager.instance?.EnableTouch();
        OnExitButtonPressed(null);
    }
}
