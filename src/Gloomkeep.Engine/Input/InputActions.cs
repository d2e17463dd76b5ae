namespace Gloomkeep.Engine.Input;

/// <summary>What a key, a pad button or the stick asks for, whichever device it came from.</summary>
public enum InputAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>The next control in screen order (Tab, the right shoulder).</summary>
    Next,
    /// <summary>The control before (Shift+Tab, the left shoulder).</summary>
    Previous,
    /// <summary>Press what has the focus (Enter, Space, the pad's South button).</summary>
    Submit,
    /// <summary>The back key (Escape, Backspace, the pad's East button).</summary>
    Back,
    /// <summary>Pause or go on (the pad's Start, P).</summary>
    Pause,
}

/// <summary>
/// The one table of what the keyboard and the gamepad mean, read from each frame's keys, pad buttons and left
/// stick. Arrows and WASD, the d-pad and the stick give the four directions; Tab and Shift+Tab (or the shoulders)
/// step through the controls; Enter, Space or South press; Escape, Backspace or East go back; Start or P pause.
/// Enter with Alt held is the host's fullscreen key and presses nothing. The stick counts as a direction once it
/// leans past half-way along its stronger axis and lets go below a third, so a resting stick never drifts.
/// </summary>
public sealed class InputActions
{
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    static readonly (InputAction Action, Key Key)[] KeyBindings =
    [
        (InputAction.Up, Key.Up), (InputAction.Up, Key.W),
        (InputAction.Down, Key.Down), (InputAction.Down, Key.S),
        (InputAction.Left, Key.Left), (InputAction.Left, Key.A),
        (InputAction.Right, Key.Right), (InputAction.Right, Key.D),
        (InputAction.Submit, Key.Space),
        (InputAction.Back, Key.Escape), (InputAction.Back, Key.Backspace),
        (InputAction.Pause, Key.P),
    ];

    static readonly (InputAction Action, PadButton Button)[] PadBindings =
    [
        (InputAction.Up, PadButton.Up),
        (InputAction.Down, PadButton.Down),
        (InputAction.Left, PadButton.Left),
        (InputAction.Right, PadButton.Right),
        (InputAction.Next, PadButton.RightShoulder),
        (InputAction.Previous, PadButton.LeftShoulder),
        (InputAction.Submit, PadButton.South),
        (InputAction.Back, PadButton.East),
        (InputAction.Pause, PadButton.Start),
    ];

    uint held;
    uint wentDown;
    InputAction? stick;

    public bool IsHeld(InputAction action) => (held & Bit(action)) != 0;
    public bool WentDown(InputAction action) => (wentDown & Bit(action)) != 0;

    /// <summary>The direction the left stick gives now, if any.</summary>
    public InputAction? StickDirection => stick;

    /// <summary>Reads the frame's keys, buttons and stick as the game sees them, or (raw) as the device reports them.</summary>
    internal void Sample(InputState input, bool raw)
    {
        bool Held(Key key) => raw ? input.RawIsHeld(key) : input.IsHeld(key);
        bool Down(Key key) => raw ? input.RawWentDown(key) : input.WentDown(key);

        uint nowHeld = 0, nowDown = 0;
        foreach (var (action, key) in KeyBindings)
        {
            if (Held(key)) nowHeld |= Bit(action);
            if (Down(key)) nowDown |= Bit(action);
        }
        foreach (var (action, button) in PadBindings)
        {
            if (raw ? input.RawIsHeld(button) : input.IsHeld(button)) nowHeld |= Bit(action);
            if (raw ? input.RawWentDown(button) : input.WentDown(button)) nowDown |= Bit(action);
        }

        // Enter with Alt is the host's; Tab with Shift goes back.
        bool alt = input.RawModifierHeld(Key.Alt), shift = input.RawModifierHeld(Key.Shift);
        if (!alt)
        {
            if (Held(Key.Enter)) nowHeld |= Bit(InputAction.Submit);
            if (Down(Key.Enter)) nowDown |= Bit(InputAction.Submit);
        }
        var tab = shift ? InputAction.Previous : InputAction.Next;
        if (Held(Key.Tab)) nowHeld |= Bit(tab);
        if (Down(Key.Tab)) nowDown |= Bit(tab);

        var before = stick;
        stick = ReadStick(raw ? input.RawLeftStick : input.LeftStick, stick);
        if (stick is { } direction)
        {
            nowHeld |= Bit(direction);
            if (direction != before) nowDown |= Bit(direction);
        }

        held = nowHeld;
        wentDown = nowDown;
    }

    static InputAction? ReadStick(Vector2 s, InputAction? current)
    {
        float ax = MathF.Abs(s.X), ay = MathF.Abs(s.Y);
        InputAction? strongest = MathF.Max(ax, ay) < StickPress ? null
            : ax >= ay ? (s.X > 0f ? InputAction.Right : InputAction.Left)
            : (s.Y > 0f ? InputAction.Up : InputAction.Down);
        if (current is not { } kept) return strongest;
        float along = Along(s, kept);
        if (along < StickRelease) return strongest;
        // Swinging round to the other axis takes a clear lean, so a stick held near the diagonal does not flicker.
        if (strongest is { } other && other != kept && Along(s, other) > along + 0.2f) return other;
        return kept;
    }

    static float Along(Vector2 s, InputAction direction) => direction switch
    {
        InputAction.Up => s.Y,
        InputAction.Down => -s.Y,
        InputAction.Left => -s.X,
        InputAction.Right => s.X,
        _ => 0f,
    };

    static uint Bit(InputAction action) => 1u << (int)action;
}
