using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// One thing to draw in the interface pass, with everything the host needs in screen pixels (origin lower-left,
/// y up). <see cref="LocalToScreen"/> maps the object's own space (origin at its pivot, canvas units) to the
/// screen; <see cref="LocalRect"/> is the area to cover in that space (for a picture, its draw rectangle).
/// </summary>
public readonly struct UiDrawEntry
{
    public UiDrawKind Kind { get; init; }
    public SceneObject Object { get; init; }

    /// <summary>The <see cref="UI.Picture"/>, <see cref="TextLabel"/> or other component drawn (the button, for the focus ring).</summary>
    public Component Component { get; init; }

    public Picture? Picture => Component as Picture;
    public TextLabel? Label => Component as TextLabel;

    public Matrix3x2 LocalToScreen { get; init; }
    public RectF LocalRect { get; init; }

    /// <summary>The axis-aligned bounds of <see cref="LocalRect"/> on the screen.</summary>
    public RectF ScreenBounds { get; init; }

    /// <summary>The object's pivot on the screen: the point it is turned about.</summary>
    public Vector2 ScreenPivot { get; init; }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise, relative to the canvas.</summary>
    public float Rotation { get; init; }

    /// <summary>The product of the local scales from the canvas down (a text is drawn at its resolved size times y).</summary>
    public Vector2 Scale { get; init; }

    /// <summary>Screen pixels per canvas unit of this entry's canvas.</summary>
    public float CanvasScale { get; init; }

    /// <summary>The product of the alphas of the groups above (already multiplied into <see cref="Color"/>).</summary>
    public float Alpha { get; init; }

    /// <summary>The colour to draw with: the component's colour, times the button look's tint, alpha included.</summary>
    public Color Color { get; init; }

    /// <summary>The button whose look tints this picture, if any; for the focus ring, the focused button.</summary>
    public UiButton? Button { get; init; }

    /// <summary>The focus ring's picture (<see cref="UiFocus.RingSprite"/>); null for the other kinds.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>The screen rectangle a <see cref="UiClip"/> above keeps the entry inside, or null when none does.</summary>
    public RectF? Clip { get; init; }
}
