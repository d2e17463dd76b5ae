/*
 * Steps a particle effect through game time and keeps its live particles packed at the front of a
 * pooled array. Simulate captures the object's placement, ages, moves and drops the live
 * particles, then lets EmitDuring split the step at cycle ends and spawn what falls due. Spawn
 * gives each newborn the age it has at the step's end and moves it by that much. The captured
 * placement is shared state: spawning and local gravity read it, so CapturePlacement has to run
 * before them.
 */
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

public sealed partial class ParticleEffect
{
    // Far more cycles than any frame can hold; a guard against a duration near zero.
    const int MaxCyclesPerStep = 1000;

    Particle[] pool = Array.Empty<Particle>();
    int count;
    bool emitting;
    float cycleTime;
    /// <summary>
    /// Fraction of a particle still owed by continuous emission, at least 0 and below 1 between
    /// steps, so low rates lose nothing to rounding.
    /// </summary>
    float rateCarry;
    Vector2 placementPosition;
    float placementRotation;
    Vector2 placementScale = Vector2.One;

    /// <summary>
    /// Advances the effect by <paramref name="delta"/> seconds of game time: live particles age, move and die,
    /// then the cycle emits what falls into this step. A particle born part-way through the step is already as
    /// old as the rest of the step, so it dies exactly its lifetime after its moment of birth.
    /// </summary>
    internal void Simulate(float delta)
    {
        if (delta <= 0f || (!emitting && count == 0)) return;
        CapturePlacement();
        var gravity = SimulationGravity();

        // Survivors slide down over the dead in place; kept never passes i, so no unread particle
        // is overwritten and their order holds.
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var p = pool[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime) continue;
            Move(ref p, delta, gravity);
            pool[kept++] = p;
        }
        count = kept;

        // Emission follows the ageing loop because Spawn has already aged the newborns; the other
        // way round they would age twice.
        if (emitting) EmitDuring(delta);
    }

    void EmitDuring(float delta)
    {
        float consumed = 0f;
        for (int cycle = 0; cycle < MaxCyclesPerStep && emitting; cycle++)
        {
            // A segment ends at the step's end or the cycle's, whichever is first: with duration
            // 1, cycleTime 0.8 and delta 0.5, segments of 0.2 and 0.3 seconds run.
            float length = MathF.Min(delta - consumed, duration - cycleTime);
            float from = cycleTime, to = cycleTime + length;

            foreach (var burst in Bursts)
            {
                // The interval includes its start and excludes its end, so a burst on the border
                // of two steps fires once.
                if (burst.Time < from || burst.Time >= to) continue;
                float age = delta - consumed - (burst.Time - from);
                for (int i = 0; i < burst.Count; i++) Spawn(age);
            }

            if (emissionRate > 0f)
            {
                float total = rateCarry + emissionRate * length;
                int due = (int)total;
                for (int k = 1; k <= due; k++)
                {
                    // With rate 10, no carry and 0.25 seconds, total is 2.5: births at 0.1 and
                    // 0.2, carry 0.5. The next segment's first birth is then at 0.05, keeping the
                    // 0.1 spacing.
                    float bornAt = (k - rateCarry) / emissionRate;
                    Spawn(delta - consumed - bornAt);
                }
                rateCarry = total - due;
            }

            cycleTime = to;
            consumed += length;
            if (cycleTime >= duration)
            {
                if (Looping) cycleTime = 0f;
                else emitting = false;
            }
            if (consumed >= delta) break;
        }
    }

    void Spawn(float age)
    {
        if (count >= maxParticles) return;
        var random = Runtime.Random;
        float lifetime = Lifetime.Sample(random);
        // Already dead by the step's end, so it never takes a pool slot.
        if (age >= lifetime) return;

        var (offset, direction) = ShapeSample(random);
        float speed = StartSpeed.Sample(random);
        var particle = new Particle
        {
            Lifetime = lifetime,
            StartSize = StartSize.Sample(random),
            StartColor = StartColor,
        };
        if (Space == SimulationSpace.World)
        {
            particle.Position = placementPosition + SceneObject.Rotate(offset * placementScale, placementRotation);
            particle.Velocity = SceneObject.Rotate(direction, placementRotation) * speed;
        }
        else
        {
            particle.Position = offset;
            particle.Velocity = direction * speed;
        }
        if (age > 0f)
        {
            particle.Age = age;
            Move(ref particle, age, SimulationGravity());
        }

        // Doubles from 16 up to maxParticles; the check at the top guarantees that leaves room for
        // one more.
        if (count == pool.Length) Array.Resize(ref pool, Math.Min(maxParticles, Math.Max(16, pool.Length * 2)));
        pool[count++] = particle;
    }

    (Vector2 Offset, Vector2 Direction) ShapeSample(GameRandom random)
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case EmissionShapeKind.Circle:
            {
                var outward = UnitAt(random.Range(0f, 360f));
                // The square root spreads particles evenly over the area: a quarter of them fall
                // within half the radius.
                float distance = shape.Radius * MathF.Sqrt(random.Value);
                return (outward * distance, outward);
            }
            case EmissionShapeKind.Cone:
            {
                var offset = Vector2.Zero;
                if (shape.Radius > 0f) offset = UnitAt(random.Range(0f, 360f)) * (shape.Radius * MathF.Sqrt(random.Value));
                float half = shape.Angle * 0.5f;
                float turn = half > 0f ? random.Range(-half, half) : 0f;
                return (offset, SceneObject.Rotate(Vector2.UnitY, turn));
            }
            default:
                return (Vector2.Zero, UnitAt(random.Range(0f, 360f)));
        }
    }

    static Vector2 UnitAt(float degrees) => SceneObject.Rotate(Vector2.UnitX, degrees);

    // Exact for a constant acceleration, so a step's length does not change a particle's path.
    static void Move(ref Particle p, float seconds, Vector2 gravity)
    {
        p.Position += p.Velocity * seconds + gravity * (0.5f * seconds * seconds);
        p.Velocity += gravity * seconds;
    }

    Vector2 SimulationGravity()
    {
        var gravity = Gravity;
        if (Space == SimulationSpace.World || gravity == Vector2.Zero) return gravity;
        // Local particles still fall towards the world's down, whichever way the object is turned.
        return SceneObject.Rotate(gravity, -placementRotation);
    }

    void CapturePlacement()
    {
        var obj = Object;
        var position = obj.Position;
        var scale = obj.LossyScale;
        placementPosition = new Vector2(position.X, position.Y);
        placementRotation = obj.Rotation;
        placementScale = new Vector2(scale.X, scale.Y);
    }
}
