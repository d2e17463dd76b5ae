/*
 * Times the synthesis of the full clip set and of three single clips, returning a count or the
 * samples so that the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Gloomkeep.Content.Audio;
using Gloomkeep.Game;

namespace Gloomkeep.Bench;

/// <summary>What synthesising the game's sound clips costs at start-up.</summary>
[MemoryDiagnoser]
public class ClipSynthBench
{
    [Benchmark]
    public int AllClips() => ClipSynth.All().Count;

    [Benchmark]
    public float[] BackgroundMusic() => ClipSynth.BackgroundMusic().Samples;

    [Benchmark]
    public float[] DoorOpen() => ClipSynth.DoorOpen().Samples;

    [Benchmark]
    public float[] ButtonClick() => ClipSynth.ButtonClick().Samples;
}
