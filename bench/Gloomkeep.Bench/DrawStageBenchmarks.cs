using BenchmarkDotNet.Attributes;
using Gloomkeep.Content.Light;
using Gloomkeep.Desktop;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Game;

namespace Gloomkeep.Bench;

/// <summary>
/// The processor's share of drawing a shipped level, stage by stage, without a window: the draw list of level 103
/// with its zombies awake, seen through the game's camera at 540 × 960.
/// <list type="bullet">
/// <item>Geometry: every sprite placed in the view and tested against it (what is off the view is skipped).</item>
/// <item>Batching: the runs of still sprites found and checked against what their caches hold (every frame
/// asks whether a cache can be shown as it is).</item>
/// <item>Light mesh: the triangles of the lights that move (built every frame) and of all of them (what a frame
/// would cost if none were kept), among the level's walls.</item>
/// </list>
/// Goals: each stage well under a millisecond and none allocating once warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DrawStageBenchmarks
{
    const float FrameTime = 1f / 60f;
    Runtime runtime = null!;
    DrawItem[] items = [];
    SpriteDraw[][] heldRuns = [];
    (int Start, int End)[] runs = [];
    LightDraw[] lights = [];
    LightDraw[] movingLights = [];
    LightBlocker[] walls = [];
    readonly List<LightVertex> triangles = new();
    Matrix3x2 worldToView;

    [GlobalSetup]
    public void Setup()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("PrivacyAccepted", 1);
        runtime = new Runtime(new RuntimeOptions
        {
            Preferences = preferences,
            ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "gloomkeep-bench-" + Environment.ProcessId),
            Seed = 7,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        GloomkeepGame.Start(runtime, new GameOptions { StartLevel = 103 });
        for (int i = 0; i < 240 && PlayerController.Instance?.playerInstance is null; i++) runtime.Step(FrameTime);
        var player = PlayerController.Instance?.playerInstance ?? throw new InvalidOperationException("Level 103 did not start.");
        player.GetComponent<Player>()!.Destroy();
        for (int i = 0; i < 300; i++) runtime.Step(FrameTime);
        var before = runtime.Rendering.DrawList.Lights.ToArray();
        runtime.Step(FrameTime);

        var list = runtime.Rendering.DrawList;
        items = list.Items.ToArray();
        worldToView = WorldRenderer.WorldToView(list.Camera with { ScreenWidth = 540, ScreenHeight = 960 });
        lights = list.Lights.ToArray();
        movingLights = lights.Where((light, i) => i >= before.Length || !before[i].Equals(light)).ToArray();
        walls = items.Where(i => i.Kind == DrawKind.Sprite && i.Sprite.HasOutline)
            .Select(i => WorldRenderer.Bounds(new[] { i }, 0f)).Select(b => new LightBlocker(b.Min, b.Max)).ToArray();
        var found = new List<(int, int)>();
        for (int i = 0; i < items.Length;)
        {
            if (!WorldRenderer.IsStill(items[i]))
            {
                i++;
                continue;
            }
            int end = i + 1;
            while (end < items.Length && items[end].LayerIndex == items[i].LayerIndex && WorldRenderer.IsStill(items[end])) end++;
            found.Add((i, end));
            i = end;
        }
        runs = found.ToArray();
        heldRuns = runs.Select(r => items[r.Start..r.End].Select(i => i.Sprite).ToArray()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public int Geometry()
    {
        int seen = 0;
        foreach (ref readonly var item in items.AsSpan())
        {
            if (item.Kind != DrawKind.Sprite) continue;
            var (local, toView) = WorldRenderer.Placement(item.Sprite, worldToView);
            if (WorldRenderer.InView(local, toView, 1f, 540, 960)) seen++;
        }
        return seen;
    }

    [Benchmark]
    public int Batching()
    {
        int shown = 0;
        for (int r = 0; r < runs.Length; r++)
            if (CachedLayer.SameSprites(heldRuns[r], items.AsSpan(runs[r].Start, runs[r].End - runs[r].Start))) shown++;
        return shown;
    }

    [Benchmark]
    public int LightMeshMoving() => Build(movingLights);

    [Benchmark]
    public int LightMeshAll() => Build(lights);

    int Build(LightDraw[] which)
    {
        triangles.Clear();
        foreach (var light in which) LightMesh.Build(light, triangles, walls);
        return triangles.Count;
    }
}
