using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Scripts;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;
using Raylib_cs;

namespace Gloomkeep.Desktop;

// The window's input and state as the engine reads them, and what an input script does to them.
public sealed partial class DesktopHost : IScriptTarget
{
    // What each key is to the engine; the engine's own table says what the keys mean (InputActions).
    static readonly (KeyboardKey Device, Key Engine)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftAlt, Key.Alt),
        (KeyboardKey.RightAlt, Key.Alt),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    ];

    // Buttons by place, as raylib names them: the left face is the d-pad, the right face's bottom is "A".
    static readonly (GamepadButton Device, PadButton Engine)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    /// <summary>Raylib numbers the pads from 0; a few are plenty for a one-player game.</summary>
    const int MaxPads = 4;

    static readonly Key[] EngineKeys = Enum.GetValues<Key>();
    static readonly PadButton[] EngineButtons = Enum.GetValues<PadButton>();

    readonly HashSet<Key> heldKeys = new();
    readonly HashSet<Key> scriptHeldKeys = new();
    readonly HashSet<PadButton> heldButtons = new();
    bool pointerHeld;
    bool touchEndPending;
    Vector2 touchPosition;
    bool wasFocused;
    bool wasMinimized;

    readonly ShortClicks shortClicks = new();

    void ReadInput()
    {
        var feed = runtime.InputFeed;
        if (script is not { IsRunning: true }) ReadPointer(feed);

        heldKeys.Clear();
        heldKeys.UnionWith(scriptHeldKeys);
        foreach (var (device, engine) in KeyMap)
            if (Raylib.IsKeyDown(device)) heldKeys.Add(engine);
        foreach (var key in EngineKeys)
        {
            if (heldKeys.Contains(key)) feed.HoldKey(key);
            else feed.ReleaseKey(key);
        }
        // The queue of presses keeps a key that went down and up again between two frames, which the key's
        // state no longer shows.
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            foreach (var (device, engine) in KeyMap)
                if ((int)device == pressed) feed.TapKey(engine);

        ReadPads(feed);
    }

    // Every connected pad steers the one player: their buttons are merged, and the stick leaning furthest wins.
    void ReadPads(InputFeed feed)
    {
        heldButtons.Clear();
        var stick = Vector2.Zero;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (device, engine) in PadMap)
            {
                if (Raylib.IsGamepadButtonDown(pad, device)) heldButtons.Add(engine);
                if (Raylib.IsGamepadButtonPressed(pad, device)) feed.TapPadButton(engine);
            }
            // Raylib's y grows downwards; the engine's grows up.
            var lean = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (lean.LengthSquared() > stick.LengthSquared()) stick = lean;
        }
        foreach (var button in EngineButtons)
        {
            if (heldButtons.Contains(button)) feed.HoldPadButton(button);
            else feed.ReleasePadButton(button);
        }
        feed.LeftStick = stick;
    }

    // The left button is the primary pointer and finger 0; a press that starts in the bars is not the game's.
    void ReadPointer(InputFeed feed)
    {
        var point = frame.WindowToView(Raylib.GetMousePosition());
        if (point is { } inside) feed.PointerPosition = inside;
        if (point is not null && Raylib.GetMouseWheelMove() is var wheel && wheel != 0f) feed.Scroll(wheel);
        if (touchEndPending)
        {
            touchEndPending = false;
            feed.SetTouches([new Touch(0, touchPosition, TouchPhase.Ended)]);
        }

        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The window library reads the button once a frame; a press and release between two readings is only
        // in the display server's raw events.
        var (rawPresses, rawReleases) = RawButtonsOverWindow();
        if (shortClicks.Frame(rawPresses, rawReleases, pressed, down) && !pointerHeld && point is { } clickedAt)
        {
            feed.PressPointer(clickedAt);
            feed.ReleasePointer();
            touchPosition = clickedAt;
            feed.SetTouches([new Touch(0, clickedAt, TouchPhase.Began)]);
            touchEndPending = true;
            return;
        }

        if (pressed && point is { } pressedAt)
        {
            feed.PressPointer(pressedAt);
            pointerHeld = true;
            touchPosition = pressedAt;
            feed.SetTouches([new Touch(0, pressedAt, TouchPhase.Began)]);
            return;
        }
        if (!pointerHeld) return;
        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            EndPointer(feed);
            feed.SetTouches([new Touch(0, touchPosition, TouchPhase.Ended)]);
            touchEndPending = false;
            return;
        }
        var at = point ?? touchPosition;
        feed.SetTouches([new Touch(0, at, at == touchPosition ? TouchPhase.Stationary : TouchPhase.Moved)]);
        touchPosition = at;
    }

    // Only what happens over this window, while it has the focus, is the game's.
    (int Presses, int Releases) RawButtonsOverWindow()
    {
        if (rawButtons is null) return (0, 0);
        var taken = rawButtons.Take();
        return Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen() ? taken : (0, 0);
    }

    void EndPointer(InputFeed feed)
    {
        feed.ReleasePointer();
        pointerHeld = false;
        touchEndPending = true;
    }

    // Focus changes and minimising are the application's focus and pause notifications.
    void ReadWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != wasFocused)
        {
            wasFocused = focused;
            runtime.NotifyApplicationFocus(focused);
        }
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            runtime.NotifyApplicationPause(minimized);
        }
    }

    double IScriptTarget.Time => runtime.Clock.UnscaledTime;

    // In a replay a script only waits, saves screenshots and quits: the input is the recording's.

    Vector2 IScriptTarget.CanvasToView(Vector2 canvasPoint) => frame.CanvasToView(canvasPoint, UiCanvas.DefaultReferenceSize.X);

    Vector2 IScriptTarget.ViewPointOf(string path) => runtime.UI.ScreenPointOf(path);

    void IScriptTarget.PressPointer(Vector2 viewPoint)
    {
        if (replayPlayer is not null) return;
        runtime.InputFeed.PressPointer(viewPoint);
        runtime.InputFeed.SetTouches([new Touch(0, viewPoint, TouchPhase.Began)]);
        touchPosition = viewPoint;
    }

    void IScriptTarget.ReleasePointer()
    {
        if (replayPlayer is not null) return;
        runtime.InputFeed.ReleasePointer();
        runtime.InputFeed.SetTouches([new Touch(0, touchPosition, TouchPhase.Ended)]);
    }

    // Held for the one frame that follows, as a finger on a key would be: the screens poll the back key as held.
    // The next frame's reading of the keyboard lets it go.
    void IScriptTarget.TapKey(Key key)
    {
        if (replayPlayer is not null) return;
        runtime.InputFeed.TapKey(key);
        runtime.InputFeed.HoldKey(key);
    }

    // Held until the script lets go, whatever the keyboard says in between.
    void IScriptTarget.HoldKey(Key key, bool down)
    {
        if (replayPlayer is not null) return;
        if (down)
        {
            scriptHeldKeys.Add(key);
            runtime.InputFeed.TapKey(key);
            runtime.InputFeed.HoldKey(key);
        }
        else
        {
            scriptHeldKeys.Remove(key);
            runtime.InputFeed.ReleaseKey(key);
        }
    }

    // As a key tap: down for the frame that follows, then the pads' own state again.
    void IScriptTarget.TapPad(PadButton button)
    {
        if (replayPlayer is not null) return;
        runtime.InputFeed.TapPadButton(button);
        runtime.InputFeed.HoldPadButton(button);
    }

    void IScriptTarget.SaveScreenshotAfterDraw(string file) => pendingScreenshots.Add(file);

    void IScriptTarget.Quit() => runtime.Platform.Quit();
}
