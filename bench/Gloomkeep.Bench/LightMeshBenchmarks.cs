using BenchmarkDotNet.Attributes;
using Gloomkeep.Content.Light;
using Gloomkeep.Desktop;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Bench;

// The light of a busy level, built as the host builds it each frame: a dozen cones and circles among the wall
// tiles of a maze that cut them short.
[MemoryDiagnoser]
public class LightMeshBenchmarks
{
    readonly List<LightVertex> triangles = new();
    LightDraw[] lights = [];
    LightBlocker[] walls = [];

    [Params(false, true)]
    public bool Walls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        lights = Enumerable.Range(0, 12).Select(i => i % 3 == 0
            ? new LightDraw(new Vector2(random.Next(-5, 6), random.Next(-12, 13)), Vector2.UnitY, 2.4f, 360f, 360f, 0.8f, Color.White)
            : new LightDraw(new Vector2(random.Next(-5, 6), random.Next(-12, 13)), new Vector2(MathF.Cos(i), MathF.Sin(i)), 4f + i % 4, 40f, 60f, 0.35f, Color.White))
            .ToArray();
        // Every other row and column of a 13 × 29 maze is wall, with gaps: about the wall tiles of a shipped level.
        walls = Walls
            ? Enumerable.Range(0, 13 * 29)
                .Where(c => (c % 13 % 2 == 0 || c / 13 % 2 == 0) && random.Next(4) != 0)
                .Select(c => new Vector2(c % 13 - 6.5f, c / 13 - 14.5f))
                .Select(min => new LightBlocker(min, min + Vector2.One))
                .ToArray()
            : [];
    }

    [Benchmark]
    public int BuildAll()
    {
        triangles.Clear();
        foreach (var light in lights) LightMesh.Build(light, triangles, walls);
        return triangles.Count;
    }
}
