/*
 * Checks the life of particles from emission to expiry: bursts and steady rates, cycles, ageing,
 * motion, emission shapes, the cap on live particles and the reaction to pausing or hiding. Most
 * tests configure a ParticleEffect, start it through the Effect helper, advance the engine by a
 * number of frames and read the live particles back. Emission and ageing happen only inside
 * h.Step, so a started effect is still empty until the first step. Expected counts come from
 * elapsed time at 60 frames per second, often taken just past a boundary so that rounding cannot
 * tip them.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    // Played at once, outside a frame: a burst at 0 comes out in the first frame.
    static ParticleEffect Effect(ParticleEffect settings, Vector3? position = null, float rotation = 0f)
    {
        // Turned off before the component is added, so that the explicit Play below is the only
        // start.
        settings.PlayOnEnable = false;
        var obj = new SceneObject("Particle") { Position = position ?? Vector3.Zero, Rotation = rotation };
        var effect = obj.AddComponent(settings);
        effect.Play();
        return effect;
    }

    /// <summary>
    /// The rate is zero, so every particle comes from the one burst at the start of a cycle and the
    /// counts stay exact.
    /// </summary>
    static ParticleEffect Burst(int count, float lifetime = 1f, float duration = 0.5f, bool looping = false) => new()
    {
        EmissionRate = 0f,
        Bursts = { new ParticleBurst(0f, count) },
        Lifetime = lifetime,
        Duration = duration,
        Looping = looping,
    };

    [Theory]
    [InlineData(12, 1f)]
    [InlineData(1, 0.5f)]
    [InlineData(30, 2f)]
    public void A_burst_emits_its_count_and_each_particle_lives_its_lifetime(int count, float lifetime)
    {
        var effect = Effect(Burst(count, lifetime));
        h.Step();
        Assert.Equal(count, effect.ParticleCount);

        // A lifetime of 1 s is 60 frames. The checks fall at frame 58, when all still live, and
        // frame 61, when all are gone, which leaves room for rounding at frame 60 itself.
        int frames = (int)Math.Round(lifetime / EngineHarness.FrameTime);
        h.Step(frames - 3);
        Assert.Equal(count, effect.ParticleCount);
        Assert.True(effect.IsPlaying);
        h.Step(3);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
        // An effect without particles must also leave nothing in the draw list.
        Assert.Equal(0, h.Runtime.Rendering.DrawList.Items.Length);
    }

    [Theory]
    [InlineData(30f, 61, 30)]
    [InlineData(12f, 31, 6)]
    [InlineData(100f, 7, 11)]
    public void Continuous_emission_follows_the_rate(float rate, int frames, int expected)
    {
        var effect = Effect(new ParticleEffect { EmissionRate = rate, Lifetime = 5f, Duration = 10f });
        // The count is the whole part of rate * frames / 60: 30.5 gives 30, 6.2 gives 6 and 11.67
        // gives 11. The 5 s lifetime keeps any particle from expiring meanwhile.
        h.Step(frames);
        Assert.Equal(expected, effect.ParticleCount);
    }

    [Theory]
    [InlineData(true, 9)]     // cycles start at 0, 0.5 and 1.0 s
    [InlineData(false, 3)]
    public void A_looping_effect_repeats_its_cycle(bool looping, int expected)
    {
        var effect = Effect(Burst(3, lifetime: 10f, duration: 0.5f, looping: looping));
        // 61 frames go just past 1.0 s, so a looping effect has fired its third burst of 3. The 10
        // s lifetime keeps the earlier ones in the count.
        h.Step(61);
        Assert.Equal(expected, effect.ParticleCount);
        Assert.Equal(looping, effect.IsEmitting);
        // A one-shot effect has stopped emitting by now but still counts as playing, because its
        // particles are alive.
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void Particles_take_the_ramp_colour_and_size_for_their_age()
    {
        var settings = Burst(1);
        settings.StartColor = new Color(1f, 1f, 1f, 0.8f);
        settings.StartSize = 0.4f;
        settings.LifetimeSize = ValueCurve.Linear(1f, 0f);
        settings.LifetimeColor = new ColorRamp(
            new[] { new ColorStop(0f, Color.Green), new ColorStop(1f, Color.Green) },
            new[] { new AlphaStop(0f, 0.75f), new AlphaStop(0.5f, 1f), new AlphaStop(1f, 0.75f) });
        var effect = Effect(settings);

        // At age 0.25 the alpha ramp is halfway from 0.75 to 1, so 0.875, and it multiplies the
        // start alpha of 0.8. The size curve is at 0.75, which makes 0.4 into 0.3.
        h.Step(15);  // a quarter of its life
        var quarter = effect.GetParticle(0);
        Assert.Equal((0f, 1f, 0f), (quarter.Color.R, quarter.Color.G, quarter.Color.B));
        Assert.Equal(0.8f * 0.875f, quarter.Color.A, 4);
        Assert.Equal(0.3f, quarter.Size, 4);

        h.Step(15);
        var half = effect.GetParticle(0);
        Assert.Equal(0.8f, half.Color.A, 4);
        Assert.Equal(0.2f, half.Size, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.GetParticle(1));
    }

    [Fact]
    public void Stopping_ends_emission_and_lets_live_particles_finish()
    {
        var effect = Effect(new ParticleEffect { EmissionRate = 20f, Lifetime = 1f, Duration = 1f, Looping = true });
        h.Step(30);
        int live = effect.ParticleCount;
        // 20 per second for 0.5 s is exactly 10, and rounding may leave the tenth for the next
        // frame.
        Assert.InRange(live, 9, 10);

        effect.Stop();
        Assert.False(effect.IsEmitting);
        h.Step();
        Assert.Equal(live, effect.ParticleCount);
        Assert.True(effect.IsPlaying);
        // The clock is now at 76 frames, about 1.27 s, so particles born before about 0.27 s have
        // expired and later ones remain. The last was born near 0.5 s and is gone after the 15
        // frames that follow.
        h.Step(45);
        Assert.InRange(effect.ParticleCount, 1, live - 1);  // the oldest have gone, none came
        h.Step(15);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);

        effect.Play();
        // 7 frames at 20 per second make 2.33, so two particles.
        h.Step(7);
        Assert.Equal(2, effect.ParticleCount);
    }

    [Fact]
    public void Play_while_emitting_goes_on_and_play_after_the_end_starts_a_new_cycle()
    {
        var effect = Effect(Burst(4, lifetime: 3f, duration: 0.5f));
        h.Step(10);
        // The cycle is still running, so this must not fire the burst again: the count stays at 4.
        effect.Play();
        h.Step(10);
        Assert.Equal(4, effect.ParticleCount);
        // 40 frames are 0.67 s, past the 0.5 s duration. The first four particles live 3 s, so the
        // new cycle's burst brings the total to 8.
        h.Step(20);
        Assert.False(effect.IsEmitting);
        effect.Play();
        h.Step();
        Assert.Equal(8, effect.ParticleCount);
        effect.Clear();
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var effect = Effect(new ParticleEffect
        {
            EmissionRate = 0f,
            Bursts = { new ParticleBurst(0f, 8) },
            StartSpeed = new ValueRange(1f, 3f),
            StartSize = new ValueRange(0.1f, 0.3f),
            Lifetime = new ValueRange(1f, 2f),
            Shape = EmissionShape.Circle(1f),
            Duration = 0.5f,
            Looping = false,
        });
        ParticleView[] Run()
        {
            effect.Clear();
            // Ten frames do not end the 0.5 s cycle, and Play on an emitting effect merely goes
            // on. Without this Stop the second run would have no burst.
            effect.Stop();
            effect.Play();
            h.Step(10);
            // The array is filled at once. A lazy sequence would be read only after later runs had
            // replaced the particles.
            return Enumerable.Range(0, effect.ParticleCount).Select(effect.GetParticle).ToArray();
        }

        h.SetSeed(7);
        var first = Run();
        h.SetSeed(7);
        var again = Run();
        h.SetSeed(8);
        var other = Run();

        Assert.Equal(8, first.Length);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Guards against a pass in which the random shape had no effect and all particles were
        // alike.
        Assert.True(first.Select(p => p.Position).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 1f, 2f)]
    [InlineData(SimulationSpace.Local, 6f, 2f)]
    public void World_particles_stay_behind_and_local_ones_move_with_the_object(SimulationSpace space, float x, float y)
    {
        var settings = Burst(1, lifetime: 5f);
        settings.StartSpeed = 0f;
        settings.Space = space;
        var effect = Effect(settings, new Vector3(1f, 2f, 0f));
        // The burst has to come out at the old position before the object moves, otherwise both
        // spaces would give the same result.
        h.Step();
        effect.Object.Position = new Vector3(6f, 2f, 0f);
        h.Step();
        // Positions are read in world coordinates for both spaces, so the local particle shows the
        // object's move from 1 to 6.
        Assert.Equal(new Vector2(x, y), effect.GetParticle(0).Position);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 90f)]   // a turned object's local particles still fall down the screen
    public void Gravity_accelerates_particles(SimulationSpace space, float rotation)
    {
        var settings = Burst(1, lifetime: 5f, duration: 0.1f);
        settings.StartSpeed = 0f;
        settings.Gravity = new Vector2(0f, -10f);
        settings.Space = space;
        var effect = Effect(settings, rotation: rotation);
        h.Step(30);
        var p = effect.GetParticle(0).Position;
        Assert.Equal(0f, p.X, 3);
        // The fall must match g * t² / 2 = 1.25 to three places. Adding up velocity once per
        // frame, after updating it, would give about 1.29 over these 30 frames and fail.
        Assert.Equal(-0.5f * 10f * 0.5f * 0.5f, p.Y, 3);
    }

    [Fact]
    public void A_cone_sprays_about_the_objects_up_axis_and_a_circle_outwards()
    {
        // The 30 degrees are the full opening, so directions lie within 15 to either side. The
        // rotation of -90 turns the up axis onto +x, where the angle is 0.
        var cone = Effect(new ParticleEffect
        {
            EmissionRate = 0f,
            Bursts = { new ParticleBurst(0f, 50) },
            Shape = EmissionShape.Cone(30f),
            Lifetime = 5f,
            StartSpeed = 2f,
        }, new Vector3(0f, 0f, 0f), rotation: -90f);
        var circle = Effect(new ParticleEffect
        {
            EmissionRate = 0f,
            Bursts = { new ParticleBurst(0f, 50) },
            Shape = EmissionShape.Circle(2f),
            Lifetime = 5f,
            StartSpeed = 1f,
        }, new Vector3(10f, 0f, 0f));
        h.Step();

        foreach (var p in cone.Particles)
        {
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            Assert.InRange(angle, -15.01f, 15.01f);  // the object's up points along +x
            Assert.Equal(2f, p.Velocity.Length(), 4);
        }
        foreach (var p in circle.Particles)
        {
            var fromCentre = p.Position - new Vector2(10f, 0f);
            // Particles start within the radius of 2 and have moved for one frame at speed 1. The
            // last term allows for rounding.
            Assert.True(fromCentre.Length() <= 2f + 1f * EngineHarness.FrameTime + 1e-4f);
            // The speed is 1, so the dot product is the cosine between the velocity and the
            // outward direction.
            Assert.True(Vector2.Dot(Vector2.Normalize(fromCentre), p.Velocity) > 0.999f);
        }
    }

    [Fact]
    public void A_paused_game_freezes_particles()
    {
        var effect = Effect(new ParticleEffect { EmissionRate = 10f, Lifetime = 0.5f, Bursts = { new ParticleBurst(0f, 2) } });
        h.Runtime.Clock.TimeScale = 0f;
        h.Step(120);
        Assert.Equal(0, effect.ParticleCount);  // not even the burst at 0 comes out
        h.Runtime.Clock.TimeScale = 1f;
        h.Step();
        Assert.Equal(2, effect.ParticleCount);
        h.Runtime.Clock.TimeScale = 0f;
        // 120 frames are 2 s, four times the lifetime, so particles that aged while paused would
        // be gone.
        h.Step(120);
        Assert.Equal(2, effect.ParticleCount);
        Assert.Equal(EngineHarness.FrameTime, effect.Particles[0].Age, 5);
    }

    [Fact]
    public void The_pool_caps_live_particles()
    {
        var settings = Burst(50, lifetime: 5f);
        settings.MaxParticles = 20;
        var effect = Effect(settings);
        // The burst asks for 50, and what exceeds the cap is not emitted.
        h.Step();
        Assert.Equal(20, effect.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.MaxParticles = 0);
    }

    [Fact]
    public void An_effect_plays_when_it_becomes_active_and_forgets_its_particles_when_hidden()
    {
        var parent = new SceneObject("Door");
        parent.SetActive(false);
        var obj = new SceneObject("Particle", parent);
        // Added directly and not through Effect, which turns PlayOnEnable off. The inactive parent
        // holds the start back until it is activated.
        var effect = obj.AddComponent(new ParticleEffect { EmissionRate = 0f, Bursts = { new ParticleBurst(0f, 5) }, Lifetime = 5f });
        Assert.False(effect.IsEmitting);

        parent.SetActive(true);
        Assert.True(effect.IsEmitting);
        h.Step();
        Assert.Equal(5, effect.ParticleCount);

        // Hiding the parent stops the effect and clears it within the call, with no step in
        // between.
        parent.SetActive(false);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var effect = new ParticleEffect();
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.Duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.EmissionRate = -1f);
        // A range has to run from low to high. Equal ends are not covered here.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ValueRange(2f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ParticleBurst(-1f, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => EmissionShape.Cone(400f));
        Assert.Throws<ArgumentOutOfRangeException>(() => EmissionShape.Circle(-1f));
    }
}
