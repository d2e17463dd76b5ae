using Gloomkeep.Engine.Input;

namespace Gloomkeep.Content.Scripts;

/// <summary>What an input script acts on: the host's input, its clock, the interface and its screenshots.</summary>
public interface IScriptTarget
{
    /// <summary>Real seconds the game has run (its unscaled clock).</summary>
    double Time { get; }

    /// <summary>A point in canvas units of the reference canvas as a view point.</summary>
    Vector2 CanvasToView(Vector2 canvasPoint);

    /// <summary>The view point a tap on the interface object at a path would use; throws when there is none.</summary>
    Vector2 ViewPointOf(string path);

    void PressPointer(Vector2 viewPoint);
    void ReleasePointer();
    void TapKey(Key key);

    /// <summary>Holds a key down (until it is let go) or lets it go.</summary>
    void HoldKey(Key key, bool down);

    void TapPad(PadButton button);

    /// <summary>Saves the view once the current frame has been drawn.</summary>
    void SaveScreenshotAfterDraw(string file);

    void Quit();
}

/// <summary>
/// Plays an input script frame by frame, before each frame's step. A click presses in one frame and releases
/// in the next; a key tap takes a frame of its own, so two taps in a row are two presses; waits follow the
/// game's real-time clock; screenshots are saved once the frame they were asked in has been drawn.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptCommand> commands)
{
    int next;
    double? waitUntil;
    bool releasePending;

    /// <summary>True while commands remain or a click is still to be released.</summary>
    public bool IsRunning => next < commands.Count || releasePending;

    /// <summary>Runs the commands due in this frame.</summary>
    /// <exception cref="InvalidOperationException">A press names no interface object.</exception>
    public void BeforeStep(IScriptTarget target)
    {
        if (releasePending)
        {
            releasePending = false;
            target.ReleasePointer();
            return;
        }
        while (next < commands.Count)
        {
            switch (commands[next])
            {
                case ScriptCommand.Wait wait:
                    waitUntil ??= target.Time + wait.Seconds;
                    // A hair of slack so a wait of whole frames is not one frame late through rounding.
                    if (target.Time + 1e-6 < waitUntil) return;
                    waitUntil = null;
                    next++;
                    continue;
                case ScriptCommand.Click click:
                    next++;
                    Click(target, target.CanvasToView(click.CanvasPoint));
                    return;
                case ScriptCommand.Press press:
                    next++;
                    Click(target, target.ViewPointOf(press.Path));
                    return;
                case ScriptCommand.Tap tap:
                    next++;
                    target.TapKey(tap.Key);
                    return;
                case ScriptCommand.Pad pad:
                    next++;
                    target.TapPad(pad.Button);
                    return;
                case ScriptCommand.Hold hold:
                    if (waitUntil is null)
                    {
                        waitUntil = target.Time + hold.Seconds;
                        target.HoldKey(hold.Key, down: true);
                        return;
                    }
                    if (target.Time + 1e-6 < waitUntil) return;
                    waitUntil = null;
                    next++;
                    target.HoldKey(hold.Key, down: false);
                    return;
                case ScriptCommand.Shot shot:
                    next++;
                    target.SaveScreenshotAfterDraw(shot.File);
                    continue;
                case ScriptCommand.Quit:
                    next = commands.Count;
                    target.Quit();
                    return;
                default:
                    throw new InvalidOperationException($"The script command {commands[next]} is not handled.");
            }
        }
    }

    void Click(IScriptTarget target, Vector2 point)
    {
        target.PressPointer(point);
        releasePending = true;
    }
}
