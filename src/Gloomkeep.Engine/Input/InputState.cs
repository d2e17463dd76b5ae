namespace Gloomkeep.Engine.Input;

public enum Key
{
    Escape,
    Backspace,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F12,
    Tab,
    Shift,
    Alt,
    W,
    A,
    S,
    D,
    P,
    F11,
}

/// <summary>
/// A gamepad's buttons by place, whatever the pad prints on them: the d-pad, the four face buttons (South is
/// the "A" of most pads), the two middle buttons and the two shoulders.
/// </summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    South,
    East,
    West,
    North,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// The input of one frame, sampled once at the start of the frame step. Positions are screen pixels with
/// the origin at the bottom-left of the view, y up. What the keys and the pad mean (the back key among them) is
/// read through <see cref="InputActions"/>.
/// Hosts and tests write through <see cref="InputFeed"/>; game code only reads this.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly HashSet<Key> swallowed = new();
    readonly List<Touch> touches = new();
    uint padHeld;
    uint padWentDown;
    uint padSwallowed;
    Vector2 stick;
    bool stickSwallowed;
    readonly InputActions actions = new();
    readonly InputActions rawActions = new();

    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// The pointer as the game sees it: false while a full-view overlay (an advert) holds the input, and for a press
    /// that began on an overlay's part of the view (<see cref="PointerCover"/>), down to its release.
    /// </summary>
    public bool PointerWentDown => RawPointerWentDown && GameHasPointer;
    public bool PointerHeld => RawPointerHeld && GameHasPointer;
    public bool PointerWentUp => RawPointerWentUp && GameHasPointer;
    public IReadOnlyList<Touch> Touches => GameHasPointer ? touches : Array.Empty<Touch>();

    bool GameHasPointer => InputOwner is null && !coveredPress;

    /// <summary>
    /// The part of the view an overlay keeps for itself while the game goes on around it (a banner's strip): true for
    /// the points it covers. A press that begins there is the overlay's, and the game never sees it.
    /// </summary>
    public Func<Vector2, bool>? PointerCover { get; set; }

    bool coveredPress;
    public int TouchCount => Touches.Count;

    /// <summary>The mouse wheel this frame in notches, positive away from the player; 0 while an overlay holds the input.</summary>
    public float ScrollWheel => InputOwner is null ? RawScrollWheel : 0f;

    public float RawScrollWheel { get; private set; }

    /// <summary>The pointer as the device reports it, whoever holds the input.</summary>
    public bool RawPointerWentDown { get; private set; }
    public bool RawPointerHeld { get; private set; }
    public bool RawPointerWentUp { get; private set; }
    public IReadOnlyList<Touch> RawTouches => touches;

    /// <summary>
    /// Set by an overlay that covers the whole view (an advert): while set, the game sees no pointer, touch,
    /// key or pad input (nor what they mean); the owner reads the Raw values. A key pressed while it was set stays hidden from the game until
    /// it is let go (a pad button and a leaning stick too), so the back key that closed an advert does not also reach
    /// the screen beneath.
    /// </summary>
    public object? InputOwner { get; set; }

    public bool IsHeld(Key key) => InputOwner is null && held.Contains(key) && !swallowed.Contains(key);
    public bool WentDown(Key key) => InputOwner is null && wentDown.Contains(key) && !swallowed.Contains(key);

    /// <summary>Keys as the device reports them, whoever holds the input.</summary>
    public bool RawIsHeld(Key key) => held.Contains(key);
    public bool RawWentDown(Key key) => wentDown.Contains(key);

    /// <summary>
    /// A modifier is part of this frame's chord when it is held, or when it went down since the last frame: a slow
    /// frame can see Alt+Enter pressed and let go before it, with Enter still in the queue of presses.
    /// </summary>
    public bool RawModifierHeld(Key key) => held.Contains(key) || wentDown.Contains(key);

    public bool IsHeld(PadButton button) => InputOwner is null && ((padHeld & ~padSwallowed) & Bit(button)) != 0;
    public bool WentDown(PadButton button) => InputOwner is null && ((padWentDown & ~padSwallowed) & Bit(button)) != 0;

    public bool RawIsHeld(PadButton button) => (padHeld & Bit(button)) != 0;
    public bool RawWentDown(PadButton button) => (padWentDown & Bit(button)) != 0;

    /// <summary>The left stick as the game sees it, each axis from -1 to 1, y up; at rest while the input is held or hidden.</summary>
    public Vector2 LeftStick => InputOwner is null && !stickSwallowed ? stick : Vector2.Zero;
    public Vector2 RawLeftStick => stick;

    /// <summary>What the keys, pad buttons and stick mean this frame, as the game sees them (see <see cref="InputActions"/>).</summary>
    public bool IsHeld(InputAction action) => actions.IsHeld(action);
    public bool WentDown(InputAction action) => actions.WentDown(action);

    /// <summary>What they mean to whoever holds the input.</summary>
    public bool RawIsHeld(InputAction action) => rawActions.IsHeld(action);
    public bool RawWentDown(InputAction action) => rawActions.WentDown(action);

    /// <summary>The back key: Escape, Backspace or the pad's East button.</summary>
    public bool BackHeld => IsHeld(InputAction.Back);
    public bool BackWentDown => WentDown(InputAction.Back);

    static uint Bit(PadButton button) => 1u << (int)button;

    readonly List<Key> sampledKeys = new();
    readonly List<Key> sampledPresses = new();
    Predicate<Key>? isLetGo;

    internal void Sample(InputFeed feed)
    {
        PointerPosition = feed.PointerPosition;
        bool wasHeld = RawPointerHeld;
        RawPointerHeld = feed.PointerDown;
        RawPointerWentDown = feed.TakePointerPress() || (RawPointerHeld && !wasHeld);
        RawPointerWentUp = feed.TakePointerRelease() || (!RawPointerHeld && wasHeld);
        RawScrollWheel = feed.TakeScroll();
        // Decided when the press begins, and held to its release (the frame that sees it go up included).
        if (RawPointerWentDown) coveredPress = PointerCover?.Invoke(PointerPosition) == true;
        else if (!RawPointerHeld && !RawPointerWentUp) coveredPress = false;

        // Into lists kept from frame to frame: sampling allocates nothing.
        sampledKeys.Clear();
        feed.TakeKeys(sampledKeys, sampledPresses);
        wentDown.Clear();
        foreach (var key in sampledKeys)
            if (!held.Contains(key)) wentDown.Add(key);
        foreach (var key in sampledPresses) wentDown.Add(key);
        held.Clear();
        foreach (var key in sampledKeys) held.Add(key);
        swallowed.RemoveWhere(isLetGo ??= key => !held.Contains(key));
        if (InputOwner is not null)
        {
            swallowed.UnionWith(held);
            swallowed.UnionWith(wentDown);
        }

        touches.Clear();
        feed.TakeTouches(touches);

        uint padNow = feed.HeldPadButtons;
        padWentDown = (padNow & ~padHeld) | feed.TakePadPresses();
        padHeld = padNow;
        padSwallowed &= padHeld;
        stick = feed.LeftStick;
        if (stickSwallowed && stick.Length() < InputActions.StickRelease) stickSwallowed = false;
        if (InputOwner is not null)
        {
            padSwallowed |= padHeld | padWentDown;
            if (stick.Length() >= InputActions.StickRelease) stickSwallowed = true;
        }

        actions.Sample(this, raw: false);
        rawActions.Sample(this, raw: true);
    }
}

/// <summary>
/// Raw device state that a host or a test writes between frames. Short presses that begin and end between
/// two frames are queued so the frame still sees them go down and up. Every write that changes something is
/// told to the runtime's recorder, if one is installed, as an <see cref="InputEvent"/>.
/// </summary>
public sealed class InputFeed
{
    readonly object gate = new();
    readonly HashSet<Key> heldKeys = new();
    readonly List<Key> keyPresses = new();
    readonly List<Touch> touches = new();
    bool pointerPress;
    bool pointerRelease;
    float scroll;
    uint padHeld;
    uint padPresses;
    Vector2 leftStick;
    Vector2 pointerPosition;

    /// <summary>Told every write that changes the feed, in order (the runtime's recorder).</summary>
    internal Action<InputEvent>? Observer { get; set; }

    public Vector2 PointerPosition
    {
        get { lock (gate) return pointerPosition; }
        set
        {
            lock (gate)
            {
                if (value == pointerPosition) return;
                pointerPosition = value;
                Observer?.Invoke(new InputEvent(InputEventKind.PointerMove, Position: value));
            }
        }
    }

    public bool PointerDown { get; private set; }

    public IReadOnlyCollection<Key> HeldKeys
    {
        get { lock (gate) return heldKeys.ToArray(); }
    }

    public void PressPointer(Vector2 position)
    {
        lock (gate)
        {
            pointerPosition = position;
            if (!PointerDown) pointerPress = true;
            PointerDown = true;
            Observer?.Invoke(new InputEvent(InputEventKind.PointerPress, Position: position));
        }
    }

    public void ReleasePointer()
    {
        lock (gate)
        {
            if (!PointerDown) return;
            pointerRelease = true;
            PointerDown = false;
            Observer?.Invoke(new InputEvent(InputEventKind.PointerRelease));
        }
    }

    public void HoldKey(Key key)
    {
        lock (gate)
            if (heldKeys.Add(key)) Observer?.Invoke(new InputEvent(InputEventKind.KeyHold, (int)key));
    }

    public void ReleaseKey(Key key)
    {
        lock (gate)
            if (heldKeys.Remove(key)) Observer?.Invoke(new InputEvent(InputEventKind.KeyRelease, (int)key));
    }

    /// <summary>A press that the next frame sees go down even if the key is released before it.</summary>
    public void TapKey(Key key)
    {
        lock (gate)
        {
            keyPresses.Add(key);
            Observer?.Invoke(new InputEvent(InputEventKind.KeyTap, (int)key));
        }
    }

    public void HoldPadButton(PadButton button)
    {
        lock (gate)
        {
            uint bit = 1u << (int)button;
            if ((padHeld & bit) != 0) return;
            padHeld |= bit;
            Observer?.Invoke(new InputEvent(InputEventKind.PadHold, (int)button));
        }
    }

    public void ReleasePadButton(PadButton button)
    {
        lock (gate)
        {
            uint bit = 1u << (int)button;
            if ((padHeld & bit) == 0) return;
            padHeld &= ~bit;
            Observer?.Invoke(new InputEvent(InputEventKind.PadRelease, (int)button));
        }
    }

    /// <summary>A pad press that the next frame sees go down even if the button is let go before it.</summary>
    public void TapPadButton(PadButton button)
    {
        lock (gate)
        {
            padPresses |= 1u << (int)button;
            Observer?.Invoke(new InputEvent(InputEventKind.PadTap, (int)button));
        }
    }

    /// <summary>The left stick, each axis from -1 to 1 with y up (out-of-range values are clamped).</summary>
    public Vector2 LeftStick
    {
        get { lock (gate) return leftStick; }
        set
        {
            var clamped = new Vector2(float.IsNaN(value.X) ? 0f : Math.Clamp(value.X, -1f, 1f), float.IsNaN(value.Y) ? 0f : Math.Clamp(value.Y, -1f, 1f));
            lock (gate)
            {
                if (clamped == leftStick) return;
                leftStick = clamped;
                Observer?.Invoke(new InputEvent(InputEventKind.Stick, Position: clamped));
            }
        }
    }

    internal uint HeldPadButtons
    {
        get { lock (gate) return padHeld; }
    }

    internal uint TakePadPresses()
    {
        lock (gate)
        {
            uint value = padPresses;
            padPresses = 0;
            return value;
        }
    }

    /// <summary>Mouse wheel movement for the next frame, in notches (positive away from the player, as raylib gives it); it adds up until then.</summary>
    public void Scroll(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f) return;
        lock (gate)
        {
            scroll += notches;
            Observer?.Invoke(new InputEvent(InputEventKind.Scroll, Position: new Vector2(notches, 0f)));
        }
    }

    internal float TakeScroll()
    {
        lock (gate)
        {
            float value = scroll;
            scroll = 0f;
            return value;
        }
    }

    /// <summary>Touches reported for the next frame only.</summary>
    public void SetTouches(IEnumerable<Touch> frameTouches)
    {
        lock (gate)
        {
            touches.Clear();
            touches.AddRange(frameTouches);
            if (Observer is not { } observer) return;
            observer(new InputEvent(InputEventKind.Touches, touches.Count));
            foreach (var touch in touches)
                observer(new InputEvent(InputEventKind.Touch, touch.FingerId, (int)touch.Phase, touch.Position));
        }
    }

    internal bool TakePointerPress()
    {
        lock (gate)
        {
            bool value = pointerPress;
            pointerPress = false;
            return value;
        }
    }

    internal bool TakePointerRelease()
    {
        lock (gate)
        {
            bool value = pointerRelease;
            pointerRelease = false;
            return value;
        }
    }

    /// <summary>Copies the held keys into <paramref name="held"/> and moves the queued presses into <paramref name="presses"/>.</summary>
    internal void TakeKeys(List<Key> held, List<Key> presses)
    {
        lock (gate)
        {
            foreach (var key in heldKeys) held.Add(key);
            presses.Clear();
            presses.AddRange(keyPresses);
            keyPresses.Clear();
        }
    }

    /// <summary>Moves this frame's touches into <paramref name="into"/>.</summary>
    internal void TakeTouches(List<Touch> into)
    {
        lock (gate)
        {
            into.AddRange(touches);
            touches.Clear();
        }
    }
}
