namespace Gloomkeep.Engine.Input;

/// <summary>
/// The kinds of what reaches a runtime from outside between two frames: the input feed's device input, the
/// application's focus and pause notifications and the view's size. Every way a host or a test writes the feed
/// is one of these, so a recording of them is the whole of a run's input.
/// </summary>
public enum InputEventKind : byte
{
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    PointerMove,
    /// <summary>The pointer went down at <see cref="InputEvent.Position"/>.</summary>
    PointerPress,
    PointerRelease,
    /// <summary>A key (<see cref="InputEvent.Code"/> is the <see cref="Key"/>) went down, went up, or was tapped.</summary>
    KeyHold,
    KeyRelease,
    KeyTap,
    /// <summary>A pad button (<see cref="InputEvent.Code"/> is the <see cref="PadButton"/>) went down, went up, or was tapped.</summary>
    PadHold,
    PadRelease,
    PadTap,
    /// <summary>The left stick leans as <see cref="InputEvent.Position"/> says.</summary>
    Stick,
    /// <summary>The next frame's touches are set: the <see cref="InputEvent.Code"/> <see cref="Touch"/> events that follow.</summary>
    Touches,
    /// <summary>One of them: <see cref="InputEvent.Code"/> the finger, <see cref="InputEvent.Extra"/> the <see cref="TouchPhase"/>.</summary>
    Touch,
    /// <summary>The application gained (<see cref="InputEvent.Code"/> 1) or lost (0) the focus.</summary>
    Focus,
    /// <summary>The application was paused (1) or resumed (0).</summary>
    Pause,
    /// <summary>The view is now <see cref="InputEvent.Code"/> × <see cref="InputEvent.Extra"/> pixels.</summary>
    ScreenSize,
    /// <summary>The mouse wheel turned by <see cref="InputEvent.Position"/>.X notches.</summary>
    Scroll,
}

/// <summary>One thing that reached the runtime between two frames (see <see cref="InputEventKind"/>).</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code = 0, int Extra = 0, Vector2 Position = default);

/// <summary>
/// Told everything that reaches a runtime from outside, in order, and where each frame begins: enough to play
/// the run again frame by frame (<see cref="Core.Runtime.ApplyRecorded"/>). Install it as
/// <see cref="Core.Runtime.Recorder"/>. What the game does to itself inside a frame is not told: played again, the
/// game does it again.
/// </summary>
public interface IInputRecorder
{
    /// <summary>Something reached the runtime between two frames.</summary>
    void Record(in InputEvent input);

    /// <summary>
    /// A frame began with the real time the host passed (before the clock clamps it), after sampling what was
    /// recorded since the last one and running <paramref name="queuedWork"/> actions other threads had queued.
    /// </summary>
    void Frame(float realDelta, int queuedWork);

    /// <summary>The frame ran to its end (destruction and scene loads included); not told when it threw.</summary>
    void FrameEnded();
}
