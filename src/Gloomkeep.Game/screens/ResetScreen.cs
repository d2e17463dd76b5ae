using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The question before a reset, over the settings: delete all progress, or keep it. Cancel is the focused answer,
/// and the back key answers it too; only the delete button goes on to the reset its opener gave.
/// </summary>
public sealed class ResetScreen : StackDialog
{
    /// <summary>What deleting does; set by the opener right after opening the dialog.</summary>
    public Action? onDelete;

    public void OnCancelPressed(UiButton? btn) => Press(btn, OnCancelPressedHandler);

    public void OnDeletePressed(UiButton? btn) => Press(btn, OnDeletePressedHandler);

    IEnumerator OnCancelPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
    }

    IEnumerator OnDeletePressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
        onDelete?.Invoke();
    }
}
