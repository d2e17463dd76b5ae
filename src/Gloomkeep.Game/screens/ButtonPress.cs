using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The first steps every screen button takes: test the input gate, close it for a while, give the click
/// (sound and press animation). The screen then starts its handler routine, which waits
/// <see cref="Constants.ButtonDelay"/> before it acts.
/// </summary>
public static class ButtonPress
{
    public const float GateSeconds = 0.5f;

    /// <returns>False when the gate is closed: the press is dropped without any feedback.</returns>
    public static bool Accept(UiButton? btn, float gateSeconds = GateSeconds, bool animate = true)
    {
        if (!InputManager.canInput()) return false;
        InputManager.instance?.DisableTouchForDelay(gateSeconds);
        AudioManager.Instance?.PlayButtonClick(animate ? btn : null);
        return true;
    }

    /// <summary>Fades a button in from where its group's alpha stands and lets it take presses once it is shown.</summary>
    public static void Reveal(UiButton button, float seconds, Easing easing)
    {
        var group = button.GetComponent<UiGroup>() ?? button.Object.AddComponent<UiGroup>();
        button.Runtime.Tweens.Animate(group, () => group.Alpha, a => group.Alpha = a, 1f, seconds)
            .Eased(easing)
            .WhenDone(() => button.Interactable = true);
    }

    /// <summary>An offer's video button: the usual press, then, after the button delay, the rewarded video.</summary>
    public static void ShowVideoAfterPress(Component screen, UiButton? btn)
    {
        if (!Accept(btn)) return;
        screen.StartRoutine(ShowVideoAfterDelay());
    }

    static IEnumerator ShowVideoAfterDelay()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        AdsManager.Instance?.ShowRewardedVideo();
    }
}
