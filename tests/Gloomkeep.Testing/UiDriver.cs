using Gloomkeep.Engine.UI;

namespace Gloomkeep.Testing;

/// <summary>Taps on the interface through the input feed, the way a player's finger reaches it.</summary>
public static class UiDriver
{
    /// <summary>
    /// Clicks the centre of the object at <paramref name="path"/> (see <see cref="UiSystem.FindByPath"/>): the pointer
    /// goes down for one frame and comes up in the next. Returns the button that fired in those frames, or null;
    /// a covered or non-interactable button does not fire.
    /// </summary>
    public static UiButton? ClickButton(this EngineHarness h, string path)
    {
        var point = h.Runtime.UI.ScreenPointOf(path);
        return ClickAndWatch(h, point);
    }

    /// <summary>Clicks a point given in canvas units of the bottom canvas (the main one), through the input feed.</summary>
    public static UiButton? ClickCanvasPoint(this EngineHarness h, Vector2 canvasPoint)
    {
        var canvases = h.Runtime.UI.Canvases;
        if (canvases.Count == 0) throw new InvalidOperationException("No canvas is active.");
        return ClickAndWatch(h, canvases[0].CanvasToScreen(canvasPoint));
    }

    /// <summary>Clicks a screen point through the input feed and returns the button that fired, if any.</summary>
    public static UiButton? ClickScreenPoint(this EngineHarness h, Vector2 screenPoint) => ClickAndWatch(h, screenPoint);

    static UiButton? ClickAndWatch(EngineHarness h, Vector2 screenPoint)
    {
        UiButton? fired = null;
        void Note(UiButton button) => fired = button;
        var ui = h.Runtime.UI;
        ui.ButtonFired += Note;
        try
        {
            h.Click(screenPoint);
        }
        finally
        {
            ui.ButtonFired -= Note;
        }
        return fired;
    }
}
