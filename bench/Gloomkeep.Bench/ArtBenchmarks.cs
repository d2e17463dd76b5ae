using BenchmarkDotNet.Attributes;
using Gloomkeep.Content.Art;

namespace Gloomkeep.Bench;

// What painting the game's pictures costs at start: the whole book as the host paints it, on every core, beside
// the window opening. ArtPictureBenchmarks has single pictures.
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [Benchmark]
    public int PaintAll() => GameArt.PaintAll().Count;
}
