using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A particle effect simulated by the engine in scaled time after the late updates, so the host only draws the
/// live particles (<see cref="ParticleCount"/>, <see cref="GetParticle"/>). Each cycle of <see cref="Duration"/>
/// seconds emits its <see cref="Bursts"/> and <see cref="EmissionRate"/> particles per second; a looping effect
/// repeats its cycle until stopped. Randomness comes from the runtime's seeded source, so a run repeats exactly.
/// Particles are pooled: once the pool has grown to the effect's need, simulating allocates nothing.
/// </summary>
public sealed partial class ParticleEffect : Drawable
{
    float duration = 1f;
    float emissionRate = 10f;
    int maxParticles = 1000;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is finite and above 0.");
            duration = value;
        }
    }

    public bool Looping { get; set; } = true;

    /// <summary>Particles per second of continuous emission; 0 for bursts only.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "An emission rate is finite and not negative.");
            emissionRate = value;
        }
    }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Seconds each particle lives, picked per particle.</summary>
    public ValueRange Lifetime { get; set; } = 1f;

    /// <summary>World units per second at emission, picked per particle.</summary>
    public ValueRange StartSpeed { get; set; } = 1f;

    /// <summary>Size in world units at emission, picked per particle.</summary>
    public ValueRange StartSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies each particle's start colour over its life; null leaves the colour as it started.</summary>
    public ColorRamp? LifetimeColor { get; set; }

    /// <summary>Multiplies each particle's start size over its life; null leaves the size as it started.</summary>
    public ValueCurve? LifetimeSize { get; set; }

    public EmissionShape Shape { get; set; } = EmissionShape.Point;

    /// <summary>Acceleration of every particle in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    public SimulationSpace Space { get; set; }

    /// <summary>Starts emitting each time the effect becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Live particles above this many are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            maxParticles = value;
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping cycle.</summary>
    public bool IsEmitting => emitting;

    /// <summary>True while the effect emits or still has live particles.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public int ParticleCount => count;

    /// <summary>The live particles in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Starts a cycle from its beginning; an effect that is already emitting goes on as it is.</summary>
    public void Play()
    {
        if (emitting) return;
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        CapturePlacement();
    }

    /// <summary>Ends emission; the live particles live out their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether or not the effect is emitting.</summary>
    public void Emit(int particles)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(particles);
        CapturePlacement();
        for (int i = 0; i < particles; i++) Spawn(0f);
    }

    /// <summary>A live particle in world space, with its colour and size at its age.</summary>
    public ParticleView GetParticle(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The effect has {count} live particles.");
        ref readonly var p = ref pool[index];
        float share = p.LifeShare;
        var color = LifetimeColor is { } ramp ? p.StartColor * ramp.Evaluate(share) : p.StartColor;
        float size = p.StartSize * (LifetimeSize?.Evaluate(share) ?? 1f);
        var position = p.Position;
        if (Space == SimulationSpace.Local)
        {
            position = placementPosition + SceneObject.Rotate(position * placementScale, placementRotation);
            size *= MathF.Max(MathF.Abs(placementScale.X), MathF.Abs(placementScale.Y));
        }
        return new ParticleView(position, size, color);
    }

    internal override DrawKind Kind => DrawKind.Particles;

    internal override bool Describe(out SpriteDraw sprite)
    {
        sprite = default;
        return count > 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A hidden effect keeps nothing: shown again, it starts afresh.
        Stop();
        Clear();
    }
}
