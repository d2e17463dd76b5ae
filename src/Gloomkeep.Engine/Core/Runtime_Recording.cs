using Gloomkeep.Engine.Input;

namespace Gloomkeep.Engine.Core;

// What reaches the runtime from outside, told to a recorder, and played into it again.
public sealed partial class Runtime
{
    IInputRecorder? recorder;
    Action<InputEvent>? feedObserver;

    /// <summary>
    /// Told what reaches the runtime between frames (the input feed's writes, focus and pause, the view's size)
    /// and the start of every frame. Writes made inside a frame are the game's own and are not told.
    /// </summary>
    public IInputRecorder? Recorder
    {
        get => recorder;
        set
        {
            recorder = value;
            InputFeed.Observer = value is null ? null : feedObserver ??= input => RecordFromOutside(input);
        }
    }

    void RecordFromOutside(in InputEvent input)
    {
        if (!InFrame) recorder?.Record(input);
    }

    void RecordScreenSize() => RecordFromOutside(new InputEvent(InputEventKind.ScreenSize, screenWidth, screenHeight));

    /// <summary>
    /// Does again what a recorder was told between two frames, in its order: writes to the input feed, focus and
    /// pause notifications, the view's size. Call it between frames, then step the frame with the recorded time.
    /// </summary>
    public void ApplyRecorded(ReadOnlySpan<InputEvent> events)
    {
        if (InFrame) throw new InvalidOperationException("Recorded input is applied between frames.");
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove: InputFeed.PointerPosition = e.Position; break;
                case InputEventKind.PointerPress: InputFeed.PressPointer(e.Position); break;
                case InputEventKind.PointerRelease: InputFeed.ReleasePointer(); break;
                case InputEventKind.KeyHold: InputFeed.HoldKey((Key)e.Code); break;
                case InputEventKind.KeyRelease: InputFeed.ReleaseKey((Key)e.Code); break;
                case InputEventKind.KeyTap: InputFeed.TapKey((Key)e.Code); break;
                case InputEventKind.PadHold: InputFeed.HoldPadButton((PadButton)e.Code); break;
                case InputEventKind.PadRelease: InputFeed.ReleasePadButton((PadButton)e.Code); break;
                case InputEventKind.PadTap: InputFeed.TapPadButton((PadButton)e.Code); break;
                case InputEventKind.Stick: InputFeed.LeftStick = e.Position; break;
                case InputEventKind.Scroll: InputFeed.Scroll(e.Position.X); break;
                case InputEventKind.Touches:
                    var touches = new Touch[Math.Clamp(e.Code, 0, events.Length - i - 1)];
                    for (int t = 0; t < touches.Length; t++)
                    {
                        var touch = events[++i];
                        if (touch.Kind != InputEventKind.Touch) throw new FormatException($"A touch was expected after the touches of a frame, not {touch.Kind}.");
                        touches[t] = new Touch(touch.Code, touch.Position, (TouchPhase)touch.Extra);
                    }
                    InputFeed.SetTouches(touches);
                    break;
                case InputEventKind.Touch: throw new FormatException("A touch came without the touches it belongs to.");
                case InputEventKind.Focus: NotifyApplicationFocus(e.Code != 0); break;
                case InputEventKind.Pause: NotifyApplicationPause(e.Code != 0); break;
                case InputEventKind.ScreenSize:
                    ScreenWidth = e.Code;
                    ScreenHeight = e.Extra;
                    break;
                default: throw new FormatException($"Unknown recorded input {e.Kind}.");
            }
        }
    }
}
