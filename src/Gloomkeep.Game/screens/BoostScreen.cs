using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The speed offer ("BoostScreen") between the main menu and a level the player keeps failing: a rewarded video
/// gives the coming attempt a tenth more walking speed. Every way out starts the level.
/// </summary>
public sealed class BoostScreen : Component
{

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus += OnRewardedAdStatus;
    }

    protected override void OnDisable()
    {
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus -= OnRewardedAdStatus;
    }

    protected override void Start() =>
        FirebaseController.Instance.LogEvent("boost_screen", "speed", "level_" + Constants.CurrentLevel.ToString(CultureInfo.InvariantCulture));

    public void OnWatchVideoPressed(UiButton? btn) => ButtonPress.ShowVideoAfterPress(this, btn);

    public void OnSkipButtonPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnSkipButtonPressedHandler());
    }

    IEnumerator OnSkipButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        LoadGameplay();
    }

    /// <summary>Closes the offer, then opens the level in place of the main menu beneath it.</summary>
    public void LoadGameplay()
    {
        var stack = StackManager.Instance;
        stack.CloseScreen(Object);
        stack.SpawanUIScreen("GameplayHUD", true, true, true);
    }

    void OnRewardedAdStatus(bool status)
    {
        if (status && PowersManager.Instance is { } powers) Constants.ExtraSpeed = powers.GetPlayerSpeed() * Constants.BoostSpeedShare;
        LoadGameplay();
    }

    void GameUIManager_OnBackButtonPressed()
    {
        InputManager.instance?.EnableTouch();
        LoadGameplay();
    }
}
