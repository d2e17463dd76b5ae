using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>The dialog the back key opens over the main menu: stay, or quit the game.</summary>
public sealed class ExitScreen : StackDialog
{
    public void OnContinueBtnPressed(UiButton? btn) => Press(btn, OnContinueBtnPressedHandler);

    public void OnHomeBtnPressed(UiButton? btn) => Press(btn, OnHomeBtnPressedHandler);

    IEnumerator OnContinueBtnPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        InputManager.instance?.EnableTouch();
        CloseDialog();
    }

    IEnumerator OnHomeBtnPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        Runtime.Platform.Quit();
    }
}
