namespace Gloomkeep.Engine.Rendering;

/// <summary>How a sprite's picture fills its drawn size.</summary>
public enum SpriteFit
{
    /// <summary>The picture is stretched over the whole size.</summary>
    Stretch,

    /// <summary>The picture repeats at its native size in world units (one tile per unit when it has no native size).</summary>
    Repeat,
}
