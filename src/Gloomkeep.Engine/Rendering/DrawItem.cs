namespace Gloomkeep.Engine.Rendering;

public enum DrawKind
{
    Sprite,
    Line,
    Particles,
}

/// <summary>
/// One entry of the world draw list. A sprite comes as a finished <see cref="SpriteDraw"/>; a line and a particle
/// effect are read from their component (<see cref="Line"/>, <see cref="Particles"/>), whose state stays as it
/// was when the list was built until the next frame runs. The sort keys are kept for diagnostics.
/// </summary>
public readonly record struct DrawItem(
    DrawKind Kind,
    Drawable Source,
    int LayerIndex,
    int OrderInLayer,
    float Depth,
    long Sequence,
    SpriteDraw Sprite)
{
    public LineStrip? Line => Source as LineStrip;
    public ParticleEffect? Particles => Source as ParticleEffect;
}
