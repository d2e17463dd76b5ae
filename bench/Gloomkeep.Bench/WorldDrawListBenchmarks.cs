/*
 * Measures building the world draw list and stepping a whole frame over one synthetic level. Setup
 * makes the runtime first, then fills it with tiles, a path line, animated zombies with lights,
 * and particle effects, and steps it until it is warm. Only the tile count varies with Sprites;
 * the rest stays the same, so the two sizes show how cost grows with still sprites.
 */
using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Bench;

// A large level's worth of world: floor and wall tiles in three layers, the walking player's path line,
// zombie lights with animators, and a few running particle effects. Once warm, building the list and
// stepping a frame should allocate nothing.
[MemoryDiagnoser]
public class WorldDrawListBenchmarks
{
    Runtime runtime = null!;

    [Params(400, 2000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = new SceneObject("Main Camera") { Position = new Vector3(0f, 0f, ViewCamera.DefaultDepth) }.AddComponent<ViewCamera>();
        camera.OrthographicSize = 8.5f;

        string[] layers = { SortingLayerTable.Background, SortingLayerTable.Default, SortingLayerTable.Foreground };
        var root = new SceneObject("Level");
        for (int i = 0; i < Sprites; i++)
        {
            // Tiles fill a grid of 13 × 29 = 377 places, then start again on top of the earlier
            // ones. Tile 14 sits at x = -5, y = -13, depth 0.2, while tile 377 shares x = -6, y =
            // -14 with tile 0. The different remainders below mix layers, orders, names and
            // outlines, so neighbours in creation order differ in how they sort.
            var tile = new SceneObject("Tile", root) { Position = new Vector3(i % 13 - 6f, i / 13 % 29 - 14f, (i % 3) * 0.1f) };
            var sprite = tile.AddComponent<SpriteDrawable>();
            sprite.Sprite = new Sprite("tile-" + (i % 7));
            sprite.SortingLayer = layers[i % 3];
            sprite.OrderInLayer = i % 5;
            if (i % 4 == 0) tile.AddComponent<SpriteOutline>();
        }

        var player = new SceneObject("Player-1");
        player.AddComponent<SpriteDrawable>();
        var path = player.AddComponent<LineStrip>();
        path.PointCount = 30;
        for (int i = 0; i < 30; i++) path.SetPoint(i, new Vector3(i * 0.3f, i % 2, 0f));

        for (int z = 0; z < 10; z++)
        {
            var zombie = new SceneObject("Zombie") { Position = new Vector3(z - 5f, 3f, 0f), Rotation = z * 36f };
            zombie.AddComponent<SpriteDrawable>();
            var animator = zombie.AddComponent<FrameAnimator>();
            animator.AddState("idle", 5f, "z-idle-0", "z-idle-1");
            animator.AddState("walk", 10f, "z-0", "z-1", "z-2", "z-3");
            animator.AddTransition("idle", "walk", "isWalking", true);
            // Even-numbered zombies meet the condition for walking and odd ones stay idle, so both
            // animations run at once.
            animator.SetFlag("isWalking", z % 2 == 0);
            var light = new SceneObject("Light", zombie).AddComponent<ConeLight>();
            light.OuterAngle = 60f;
        }

        for (int e = 0; e < 5; e++)
        {
            var effect = new SceneObject("Particle") { Position = new Vector3(e, -3f, 0f) }.AddComponent(new ParticleEffect
            {
                EmissionRate = 50f,
                Lifetime = new ValueRange(1.5f, 2.5f),
                StartSpeed = new ValueRange(0.5f, 1.5f),
                Shape = EmissionShape.Cone(40f, 0.2f),
                Gravity = new Vector2(0f, -1f),
                LifetimeColor = ColorRamp.Fade(Color.Green, 1f, 0f),
                SortingLayer = SortingLayerTable.Foreground,
            });
            effect.Play();
        }

        // That is 5 seconds, twice the longest particle lifetime of 2.5, so deaths balance births
        // before measuring. At 50 a second and 2 seconds on average, each effect holds about 100
        // particles.
        for (int i = 0; i < 300; i++) runtime.Step(1f / 60f);
    }

    [Benchmark]
    public int BuildDrawList() => runtime.Rendering.BuildDrawList().Items.Length;

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
