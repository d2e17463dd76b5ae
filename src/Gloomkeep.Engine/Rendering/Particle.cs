using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// One live particle, in the effect's simulation space (world units, or the object's local units).
/// <see cref="Age"/> runs from 0 to <see cref="Lifetime"/> seconds of game time.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float LifeShare => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A particle as the host draws it: a square of <see cref="Size"/> world units centred on <see cref="Position"/>.</summary>
public readonly record struct ParticleView(Vector2 Position, float Size, Color Color);
