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
    protected override void Start() => Runtime.Clock.TimeScale = 0f;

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

    // The level's own back handler restores the time scale for this same press; doing it here as well keeps a
    // pause opened over any other screen from leaving the game frozen.
    protected override void OnBackKey()
    {
        Runtime.Clock.TimeScale = 1f;
        CloseDialog();
    }
}
