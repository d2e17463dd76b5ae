using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The pause dialog over a running level: showing it stops the game's time; each way out starts it again.
/// Its buttons restore the time scale before their wait, which follows game time and would never end at 0.
/// </summary>
public sealed class PauseScreen : StackDialog
{
    // Time stops the moment the dialog opens, not at its first frame: one more frame of play could end the run
    // under the pause.
    protected override void OnEnable()
    {
        base.OnEnable();
        Runtime.Clock.TimeScale = 0f;
    }

    // However the dialog goes (its buttons, the back key, a screen that replaces the level), time runs again.
    protected override void OnDisable()
    {
        base.OnDisable();
        Runtime.Clock.TimeScale = 1f;
    }

    public void OnContinueBtnPressed(UiButton? btn) => Press(btn, OnContinueBtnPressedHandler);

    public void OnHomeBtnPressed(UiButton? btn) => Press(btn, OnHomeBtnPressedHandler);

    IEnumerator OnContinueBtnPressedHandler()
    {
        Runtime.Clock.TimeScale = 1f;
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
    }

    IEnumerator OnHomeBtnPressedHandler()
    {
        Runtime.Clock.TimeScale = 1f;
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
        StackManager.Instance.SpawanUIScreen("MainScreen", true, true, true);
    }
}
