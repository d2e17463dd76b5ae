using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus: one button at a time, among the buttons a click on their centre would press
/// (so a dialog's backdrop keeps the focus off the screen beneath it). The directions move it to the nearest
/// button that way, Next and Previous step through the buttons in screen order (top to bottom, then left to
/// right) and wrap, and Submit presses it through the same handlers a click reaches. Held directions repeat.
/// <para>
/// When the focused button stops being reachable (its screen closed, a dialog covered it) the focus goes back
/// to the button focused last that is reachable again, else to a <see cref="UiButton.PreferredFocus"/> button,
/// else to the first in screen order. A focus the player did not choose also moves to a preferred button that
/// becomes reachable later. With nothing reachable there is no focus, and the directions are the game's
/// (<see cref="Current"/> is null).
/// </para>
/// <para>
/// The ring shows while the player steers with keys or a pad: a pointer press hides it (and focuses what it
/// pressed), and the next direction, step or Submit shows it again without acting. The interface's draw list
/// carries it as a <see cref="UiDrawKind.Focus"/> entry right after the focused button's own entries.
/// </para>
/// <para>
/// A button with a <see cref="UiButton.Shortcut"/> is pressed by that action while a click could reach it,
/// focusable or not (the level's pause button and the pause dialog's way back both answer the pause key).
/// A screen marks its main action <see cref="UiButton.PreferredFocus"/> and the buttons the keys should skip
/// not <see cref="UiButton.Focusable"/>.
/// </para>
/// </summary>
public sealed class UiFocus
{
    /// <summary>Real seconds before a held direction repeats, and between repeats.</summary>
    public const double RepeatDelay = 0.4;
    public const double RepeatInterval = 0.12;

    const int RecentLimit = 16;

    readonly UiSystem ui;
    readonly Runtime runtime;
    readonly List<UiButton> buttons = new();
    readonly List<UiButton> candidates = new();
    readonly List<UiButton> recent = new();
    UiButton? current;
    bool chosen;
    UiButton? submitting;
    InputAction? repeating;
    double nextRepeat;

    internal UiFocus(UiSystem ui, Runtime runtime)
    {
        this.ui = ui;
        this.runtime = runtime;
    }

    /// <summary>The focused button, or null when no button can take the focus.</summary>
    public UiButton? Current => current.IsAlive() ? current : null;

    /// <summary>Whether the ring shows: false after a pointer press until the next key or pad input.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The ring's picture (drawn sliced over the button's rectangle); none draws no ring.</summary>
    public Sprite? RingSprite { get; set; }

    public Color RingColor { get; set; } = Color.White;

    /// <summary>How far the ring stands out from the button's edge, in canvas units.</summary>
    public float RingOutset { get; set; } = 12f;

    /// <summary>Raised when the focus moves to another button, or to none.</summary>
    public event Action<UiButton?>? Changed;

    /// <summary>The buttons that can take the focus now, in screen order.</summary>
    public IReadOnlyList<UiButton> Candidates
    {
        get
        {
            Collect();
            return candidates.ToArray();
        }
    }

    /// <summary>True when the button can take the focus now: focusable, interactable and reached by a click on its centre.</summary>
    public bool CanFocus(UiButton? button) => button is { Focusable: true } && CanReach(button);

    /// <summary>
    /// True when a click on the button's centre, on the screen, would press it now. A button scrolled out of its
    /// scroll view's window counts when scrolling would bring it back: when a click at the nearest point of the
    /// window would land in that scroll view (nothing covers it).
    /// </summary>
    public bool CanReach(UiButton? button)
    {
        if (!button.IsAlive() || !button.IsInteractable) return false;
        var centre = button.Rect.ScreenCenter;
        if (UiScroll.Around(button.Object) is { } scroll && scroll.Rect.ScreenRect is var window && !window.Contains(centre))
        {
            var inside = Vector2.Clamp(centre, window.Min + Vector2.One, window.Max - Vector2.One);
            return OnScreen(inside) && scroll.Takes(inside);
        }
        return OnScreen(centre) && ui.ButtonAt(centre) == button;
    }

    bool OnScreen(Vector2 point) => point.X >= 0f && point.Y >= 0f && point.X <= runtime.ScreenWidth && point.Y <= runtime.ScreenHeight;

    /// <summary>Focuses the button when it can take the focus; answers whether it has it.</summary>
    public bool Focus(UiButton button)
    {
        if (!CanFocus(button)) return false;
        Set(button, byPlayer: true);
        return true;
    }

    /// <summary>Moves to the nearest reachable button in that direction (Up, Down, Left or Right); false when there is none.</summary>
    public bool Move(InputAction direction)
    {
        var from = Current;
        if (from is null) return false;
        var step = direction switch
        {
            InputAction.Up => Vector2.UnitY,
            InputAction.Down => -Vector2.UnitY,
            InputAction.Left => -Vector2.UnitX,
            InputAction.Right => Vector2.UnitX,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Only the four directions move the focus."),
        };
        Collect();
        var rect = from.Rect.ScreenRect;
        var at = rect.Center;
        // Beyond a quarter of the button's own size that way: a neighbour in the same row is not above it.
        float reach = MathF.Max(1f, 0.25f * (step.X != 0f ? rect.Width : rect.Height));
        UiButton? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var button in candidates)
        {
            if (button == from) continue;
            var offset = button.Rect.ScreenCenter - at;
            float along = Vector2.Dot(offset, step);
            if (along <= reach) continue;
            // Straight ahead beats nearer but off to the side.
            float aside = MathF.Abs(offset.X * step.Y - offset.Y * step.X);
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        if (best is null) return false;
        Set(best, byPlayer: true);
        return true;
    }

    /// <summary>The next button in screen order, after the last the first.</summary>
    public bool Next() => StepInOrder(+1);

    /// <summary>The button before in screen order, before the first the last.</summary>
    public bool Previous() => StepInOrder(-1);

    /// <summary>Presses the focused button, as a click on it would; answers the button pressed, or null.</summary>
    public UiButton? Press()
    {
        var button = Current;
        if (!CanFocus(button)) return null;
        ui.Fire(button!);
        return button;
    }

    /// <summary>True while Submit, pressed on this button, is held.</summary>
    internal bool IsHeldDown(UiButton button) => submitting == button && Visible;

    /// <summary>The button the ring is drawn on this frame, if any.</summary>
    internal UiButton? RingTarget => Visible && RingSprite is not null && runtime.Input.InputOwner is null ? Current : null;

    internal void Register(UiButton button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    internal void Unregister(UiButton button)
    {
        buttons.Remove(button);
        if (submitting == button) submitting = null;
    }

    internal void Forget(SceneObject obj)
    {
        if (current is not null && current.Object == obj) current = null;
        recent.RemoveAll(b => b.Object == obj);
    }

    /// <summary>A pointer press: the ring hides, and a button it lands on takes the focus.</summary>
    internal void PointerPressed(UiButton? button)
    {
        Visible = false;
        if (button is not null && button.Focusable && button != current) Set(button, byPlayer: true);
    }

    /// <summary>The frame's part: keep the focus on something reachable, then follow the keys and the pad.</summary>
    internal void Route()
    {
        var input = runtime.Input;
        Settle();
        if (input.InputOwner is not null)
        {
            repeating = null;
            submitting = null;
            return;
        }
        if (submitting is not null && !input.IsHeld(InputAction.Submit)) submitting = null;
        if (PressShortcut(input)) return;
        if (Current is null)
        {
            repeating = null;
            return;
        }

        double now = runtime.Clock.UnscaledTime;
        foreach (var action in Steering)
        {
            if (input.WentDown(action))
            {
                repeating = action;
                nextRepeat = now + RepeatDelay;
                Steer(action, reveal: true);
                return;
            }
        }
        if (repeating is { } held)
        {
            if (!input.IsHeld(held)) repeating = null;
            else if (now >= nextRepeat - 1e-9)
            {
                nextRepeat += RepeatInterval;
                Steer(held, reveal: false);
            }
        }
        if (input.WentDown(InputAction.Submit))
        {
            if (!Visible)
            {
                Visible = true;
                return;
            }
            submitting = Current;
            Press();
        }
    }

    // The first reachable button whose shortcut went down takes the press.
    bool PressShortcut(InputState input)
    {
        foreach (var button in buttons)
        {
            if (button.Shortcut is not { } action || !input.WentDown(action) || !CanReach(button)) continue;
            ui.Fire(button);
            return true;
        }
        return false;
    }

    static readonly InputAction[] Steering = [InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right, InputAction.Next, InputAction.Previous];

    void Steer(InputAction action, bool reveal)
    {
        if (reveal && !Visible)
        {
            Visible = true;
            return;
        }
        Visible = true;
        switch (action)
        {
            case InputAction.Next:
                Next();
                break;
            case InputAction.Previous:
                Previous();
                break;
            default:
                Move(action);
                break;
        }
    }

    // Keeps the focus on a reachable button, or moves it to the best one there is.
    void Settle()
    {
        if (current is not null && !current.IsAlive()) current = null;
        bool reachable = current is not null && CanFocus(current);
        if (reachable && (chosen || current!.PreferredFocus || !AnyPreferredBesides(current!))) return;

        Collect();
        if (candidates.Count == 0)
        {
            if (current is not null) Set(null, byPlayer: false);
            return;
        }
        if (!reachable)
        {
            for (int i = recent.Count - 1; i >= 0; i--)
            {
                if (candidates.Contains(recent[i]))
                {
                    Set(recent[i], byPlayer: true);
                    return;
                }
            }
        }
        foreach (var button in candidates)
        {
            if (button.PreferredFocus)
            {
                if (button != current) Set(button, byPlayer: false);
                return;
            }
        }
        if (!reachable) Set(candidates[0], byPlayer: false);
    }

    bool AnyPreferredBesides(UiButton focused)
    {
        foreach (var button in buttons)
            if (button != focused && button.PreferredFocus && CanFocus(button)) return true;
        return false;
    }

    bool StepInOrder(int by)
    {
        Collect();
        if (candidates.Count == 0) return false;
        int at = Current is { } from ? candidates.IndexOf(from) : -1;
        int next = at < 0 ? (by > 0 ? 0 : candidates.Count - 1) : ((at + by) % candidates.Count + candidates.Count) % candidates.Count;
        Set(candidates[next], byPlayer: true);
        return true;
    }

    void Set(UiButton? button, bool byPlayer)
    {
        chosen = button is not null && byPlayer;
        if (button == current) return;
        if (current.IsAlive())
        {
            recent.Remove(current);
            recent.Add(current);
            if (recent.Count > RecentLimit) recent.RemoveAt(0);
        }
        current = button;
        if (button is not null) recent.Remove(button);
        Changed?.Invoke(button);
    }

    // The reachable buttons in screen order: rows from the top (centres within half the smaller height share a
    // row), left to right within a row. An insertion sort keeps it stable.
    void Collect()
    {
        candidates.Clear();
        recent.RemoveAll(b => !b.IsAlive());
        foreach (var button in buttons)
            if (CanFocus(button)) candidates.Add(button);
        for (int i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            int j = i - 1;
            while (j >= 0 && ComesAfter(candidates[j], item))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }

    static bool ComesAfter(UiButton a, UiButton b)
    {
        var ra = a.Rect.ScreenRect;
        var rb = b.Rect.ScreenRect;
        float rowSlack = MathF.Min(ra.Height, rb.Height) * 0.5f;
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > rowSlack) return dy < 0f;
        return ra.Center.X > rb.Center.X;
    }
}
