using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Asks for a rating on the game's page. Once the page has opened from here the main menu never offers it again.
/// </summary>
public sealed class RateScreen : StackDialog
{
    public void OnRateButtonPressed(UiButton? btn) => Press(btn, OnRateButtonPressedHandler);

    public void OnLaterButtonPressed(UiButton? btn) => Press(btn, OnLaterButtonPressedHandler);

    // Counted as rated only once the page opened: a machine without a browser is asked again another time.
    IEnumerator OnRateButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        if (Constants.OpenRateUS())
        {
            Runtime.Preferences.SetInt(PreferenceKeys.RateUs, 1);
            FirebaseController.Instance.LogEvent("rate_us", "status", "done");
        }
        else InfoToast.Show(Runtime, TextIds.PageNotOpened);
        CloseDialog();
    }

    IEnumerator OnLaterButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        FirebaseController.Instance.LogEvent("rate_us", "status", "later");
        CloseDialog();
    }
}
