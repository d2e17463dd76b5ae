using BenchmarkDotNet.Attributes;
using Gloomkeep.Content.Art;
using Gloomkeep.Desktop;

namespace Gloomkeep.Bench;

// Single pictures of each kind, on one core: a tile, a walk frame, a button and the logo, the largest.
[MemoryDiagnoser]
public class ArtPictureBenchmarks
{
    [Params("floor_2", "zombie_3_walk_1", "ui/button_gold", "ui/logo")]
    public string Picture { get; set; } = "";

    [Benchmark]
    public ArtImage PaintOne() => GameArt.Paint(Picture);
}
