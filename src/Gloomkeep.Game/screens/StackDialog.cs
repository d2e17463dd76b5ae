using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// What every small dialog of the screen stack shares: it hears the back key only while it is active and on top of
/// the stack, and the back key first reopens the input gate (an earlier handler of the same press may have closed it) and then runs
/// the dialog's back action at once, which closes the dialog unless a dialog says otherwise.
/// </summary>
public abstract class StackDialog : Component
{
    protected override void OnEnable() => StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;

    protected override void OnDisable() => StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;

    // Only the dialog on top answers: a question over the settings closes alone, not with the settings beneath.
    void GameUIManager_OnBackButtonPressed()
    {
        if (StackManager.Instance.PeekScreen()?.screenObject != Object) return;
        InputManager.instance?.EnableTouch();
        OnBackKey();
    }

    protected virtual void OnBackKey() => CloseDialog();

    /// <summary>Closes this dialog, whatever has come up over it since.</summary>
    protected void CloseDialog() => StackManager.Instance.CloseScreen(Object);

    /// <summary>The button press pattern: gate, click and press animation, then the handler routine.</summary>
    protected void Press(UiButton? btn, Func<IEnumerator> handler)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(handler());
    }
}
