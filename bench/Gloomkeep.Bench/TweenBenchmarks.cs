using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Bench;

/// <summary>
/// One tween step of a busy frame: 1,000 endless tweens on live targets, a mix of float tweens on components
/// (volume, alpha), vector moves and scales on objects, and spins. Goal: 50 µs or less, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const float FrameTime = 1f / 60f;
    Runtime runtime = null!;
    IFrameSystem tweens = null!;

    [Params(1000)]
    public int Count { get; set; }

    sealed class Knob : Component
    {
        public float Value;
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        var system = runtime.Tweens;
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject("tweened-" + i);
            float seconds = 0.25f + (i % 7) * 0.1f;
            switch (i % 4)
            {
                case 0:
                    var knob = obj.AddComponent<Knob>();
                    system.Animate(knob, () => knob.Value, v => knob.Value = v, 1f, seconds).Eased(Easing.OutSine).LoopedForever(LoopStyle.Yoyo);
                    break;
                case 1:
                    obj.SlideLocalTo(new Vector3(i, -i, 0), seconds).Eased(Easing.InOutQuad).LoopedForever(LoopStyle.Yoyo);
                    break;
                case 2:
                    obj.ResizeTo(1.05f, seconds).Eased(Easing.Linear).LoopedForever(LoopStyle.Yoyo).OnRealTime();
                    break;
                default:
                    obj.TurnBy(-180f, seconds).Eased(Easing.Linear).LoopedForever(LoopStyle.Incremental);
                    break;
            }
        }
        // Let every tween begin, so the measured frames are the steady state.
        tweens = system;
        tweens.Advance(FrameTime, FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void OneFrame() => tweens.Advance(FrameTime, FrameTime);
}
