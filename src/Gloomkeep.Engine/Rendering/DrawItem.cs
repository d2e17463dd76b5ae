namespace Gloomkeep.Engine.Rendering;

public enum DrawKind
{
    Sprite,
    Line,
    Particles,
    Text,
}

/// <summary>
/// One entry of the world draw list. A sprite comes as a finished <see cref="SpriteDraw"/>; a line, a particle
/// effect and a text are read from their component (<see cref="Line"/>, <see cref="Particles"/>, <see cref="Text"/>),
/// whose state stays as it was when the list was built until the next frame runs; a text's placement is in
/// <see cref="Sprite"/>. The sort keys are kept for diagnostics.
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
    public TextMesh? Text => Source as TextMesh;
}
