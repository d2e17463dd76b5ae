using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Bench;

// Many live particles in steady state (emission balances deaths), world and local space, with gravity and
// lifetime colour and size. Once the pools have grown, a frame should allocate nothing in the particle code.
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    Runtime runtime = null!;
    int live;

    [Params(1000, 10000)]
    public int Particles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        const int effects = 10;
        for (int e = 0; e < effects; e++)
        {
            var effect = new SceneObject("Particle") { Position = new Vector3(e, 0f, 0f), Rotation = e * 30f }.AddComponent(new ParticleEffect
            {
                // Lifetime 2 s on average, so rate × 2 particles live at once.
                EmissionRate = Particles / (float)effects / 2f,
                MaxParticles = Particles,
                Lifetime = new ValueRange(1.5f, 2.5f),
                StartSpeed = new ValueRange(0.5f, 1.5f),
                StartSize = new ValueRange(0.05f, 0.15f),
                Shape = e % 2 == 0 ? EmissionShape.Circle(0.5f) : EmissionShape.Cone(45f, 0.1f),
                Space = e % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local,
                Gravity = new Vector2(0f, -2f),
                LifetimeColor = ColorRamp.Fade(Color.Green, 1f, 0f),
                LifetimeSize = ValueCurve.Linear(1f, 0.2f),
            });
            effect.Play();
        }
        for (int i = 0; i < 300; i++) runtime.Step(1f / 60f);
        foreach (var item in runtime.Rendering.DrawList.Items) live += item.Particles?.ParticleCount ?? 0;
    }

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);

    // What a host does per frame to draw them: every particle's world position, size and colour.
    [Benchmark]
    public float ReadForDrawing()
    {
        float sum = 0f;
        foreach (var item in runtime.Rendering.DrawList.Items)
        {
            if (item.Particles is not { } effect) continue;
            for (int i = 0; i < effect.ParticleCount; i++) sum += effect.GetParticle(i).Size;
        }
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// live particles: {live}");
        runtime.Dispose();
    }
}
