namespace Gloomkeep.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A <see cref="UI.Picture"/>: its sprite, or a plain rectangle without one, over its draw rectangle.</summary>
    Picture,

    /// <summary>A <see cref="TextLabel"/>: its lines at its resolved size.</summary>
    Text,

    /// <summary>Another system's drawable component placed on the canvas (a particle effect, say).</summary>
    Other,

    /// <summary>The focus ring: <see cref="UiDrawEntry.Sprite"/> sliced over the focused button's rectangle, outset.</summary>
    Focus,
}
