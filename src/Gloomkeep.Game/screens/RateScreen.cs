using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>Asks for a store rating. Once the rate button has been pressed the main menu never offers it again.</summary>
public sealed class RateScreen : StackDialog
{
    public void OnRateButtonPressed(UiButton? btn) => Press(btn, OnRateButtonPressedHandler);

    public void OnLaterButtonPressed(UiButton? btn) => Press(btn, OnLaterButtonPressedHandler);

    IEnumerator OnRateButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        Runtime.Preferences.SetInt(PreferenceKeys.RateUs, 1);
        FirebaseController.Instance.LogEvent("rate_us", "status", "done");
        Constants.OpenRateUS();
        CloseDialog();
    }

    IEnumerator OnLaterButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        FirebaseController.Instance.LogEvent("rate_us", "status", "later");
        CloseDialog();
    }
}
