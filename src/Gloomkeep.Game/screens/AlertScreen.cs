using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>A dialog that shows one message (the shop's shortfall, say) until it is dismissed.</summary>
public sealed class AlertScreen : Component
{
    /// <summary>Set by the opener before the dialog becomes active.</summary>
    public string txtMessage = "";

    protected override void OnEnable() => StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;

    protected override void OnDisable() => StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;

    protected override void Start()
    {
        if (Object.Find("MainPanel/Text")?.GetComponent<TextLabel>() is { } label) label.Text = txtMessage;
    }

    public void OnDismissButtonPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnDismissButtonPressedHandler());
    }

    IEnumerator OnDismissButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        StackManager.Instance.OnCloseButtonPressed();
    }

    void GameUIManager_OnBackButtonPressed()
    {
        InputManager.instance?.EnableTouch();
        StackManager.Instance.OnCloseButtonPressed();
    }
}
