using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// A control that reports presses. A press counts when the pointer goes down on the button and comes up over the
/// same button; it goes to the topmost button under the pointer, and only while the button is interactable: its own
/// flag set, the component enabled and every group above it interactable. The button's rectangle catches the
/// pointer like a picture does (a disabled button component does not). Its look is a tint of its
/// <see cref="Target"/> picture: pressed while held under the pointer, disabled while it cannot be pressed (or
/// while it only looks so, <see cref="LooksDisabled"/>).
/// </summary>
public sealed class UiButton : UiElement
{
    Picture? target;
    bool targetChosen;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Shows the disabled look while the button still takes presses: an offer the player cannot take yet, whose
    /// press says what is missing.
    /// </summary>
    public bool LooksDisabled { get; set; }

    /// <summary>Whether the keyboard and pad focus can land here (see <see cref="UiFocus"/>); a press by pointer works either way.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The button a screen's focus starts on (its main action), rather than the first in screen order.</summary>
    public bool PreferredFocus { get; set; }

    /// <summary>An action that presses this button wherever the focus is, while a click could reach it (the pause key, say).</summary>
    public InputAction? Shortcut { get; set; }

    /// <summary>Raised with the button when a press on it completes; a failing handler is logged and the rest still run.</summary>
    public event Action<UiButton>? Pressed;

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The picture the look tints: the picture on the button's object unless another (or none) was chosen.</summary>
    public Picture? Target
    {
        get => targetChosen ? (target.IsAlive() ? target : null) : Object.GetComponent<Picture>();
        set
        {
            if (target is not null && target.TintedBy == this) target.TintedBy = null;
            target = value;
            targetChosen = true;
            if (value is not null && value.Object != Object) value.TintedBy = this;
        }
    }

    /// <summary>True when a press would be taken now.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(Object);

    /// <summary>True while a press that began on this button is held with the pointer over it, or with Submit on its focus.</summary>
    public bool IsHeldDown => Runtime.UI.IsHeldDown(this);

    /// <summary>The tint the look gives the target picture now. A disabled component leaves the look alone.</summary>
    public Color CurrentTint
    {
        get
        {
            if (!Enabled) return NormalTint;
            if (!Interactable || LooksDisabled || !UiGroup.AllowsInteraction(Object)) return DisabledTint;
            return IsHeldDown ? PressedTint : NormalTint;
        }
    }

    protected override void OnEnable() => Runtime.UI.Focus.Register(this);

    protected override void OnDisable() => Runtime.UI.Focus.Unregister(this);

    internal void Fire()
    {
        if (Pressed is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            var press = (Action<UiButton>)handler;
            Runtime.Guard(this, "Button press handler", () => press(this));
        }
    }
}
