using static Gloomkeep.Content.Art.Brushes;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

// The crypt: flagstone floors, raised stone walls, the ground and mist under the level, and barrels.
public static partial class GameArt
{
    /// <summary>Texels of a tile's side: a tile is one world unit, about 56 pixels in a 540-wide window.</summary>
    const int TileTexels = 128;

    static readonly EngineColor Grout = Hex("#15131b");
    static readonly EngineColor Mortar = Hex("#3a322e");

    static void AddCrypt(Action<string, Func<ArtImage>> add)
    {
        for (int i = 0; i < 4; i++)
        {
            int variant = i;
            add("floor_" + i, () => Floor(variant));
            add("wall_" + i, () => Wall(variant));
        }
        add("bg_ground", Ground);
        add("bg_mist", Mist);
        add("barrel", Barrel);
    }

    static Raster Tile() => new(TileTexels, TileTexels);

    /// <summary>Worn stone with grain and a bevelled rim, in the variant's shade.</summary>
    static Brush Stone(EngineColor color, int seed, float bevel = 0.1f, float relief = 0.28f) =>
        Bevel(Grain(Grain(Solid(color), 2.6f, 0.11f, seed), 14f, 0.05f, seed + 31), bevel, relief);

    static ArtImage Floor(int variant)
    {
        var r = Tile();
        r.Fill(Shapes.Everywhere, Grout);
        const float gap = 0.05f;
        EngineColor[] tones = [Hex("#4e4a58"), Hex("#4a4754"), Hex("#504b56"), Hex("#484d52")];
        var tone = tones[variant];
        int seed = 100 + variant * 13;
        switch (variant)
        {
            case 1:
                // Two slabs, laid a little apart in shade.
                r.Fill(Shapes.Box(-0.45f - 0.1f, 0f, 0.45f - gap, 1f - gap, 0.06f), Stone(tone, seed), normals: true);
                r.Fill(Shapes.Box(0.45f, 0f, 0.55f - gap, 1f - gap, 0.06f), Stone(Shade(tone, 0.93f), seed + 1), normals: true);
                break;
            case 2:
                r.Fill(Shapes.Box(0f, 0f, 1f - gap, 1f - gap, 0.08f), Stone(tone, seed), normals: true);
                Crack(r, [new(-0.85f, 0.55f), new(-0.35f, 0.3f), new(-0.1f, 0.38f), new(0.3f, -0.05f), new(0.42f, -0.6f)], 0.018f);
                Crack(r, [new(-0.1f, 0.38f), new(0.05f, 0.75f)], 0.012f);
                break;
            case 3:
                // Four cobbles with moss creeping along their joints.
                for (int k = 0; k < 4; k++)
                {
                    float x = k % 2 == 0 ? -0.5f : 0.5f, y = k < 2 ? 0.5f : -0.5f;
                    var stone = Shapes.Box(x + 0.03f * (k - 1.5f), y, 0.5f - gap, 0.5f - gap, 0.12f);
                    r.Fill(stone, Stone(Shade(tone, 0.94f + 0.04f * k), seed + k, 0.09f, 0.32f), normals: true);
                }
                Moss(r, seed, 0.55f);
                break;
            default:
                r.Fill(Shapes.Box(0f, 0f, 1f - gap, 1f - gap, 0.08f), Stone(tone, seed), normals: true);
                break;
        }
        Stains(r, seed, 0.16f);
        return r.ToImage();
    }

    /// <summary>A crack: a dark line with a pale lip on the side it breaks from.</summary>
    static void Crack(Raster r, Vector2[] points, float width)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            r.Fill(Shapes.Capsule(points[i] + new Vector2(0.012f, -0.012f), points[i + 1] + new Vector2(0.012f, -0.012f), width * 0.9f),
                Grey(1f, 0.1f), Blend.Atop);
            r.Fill(Shapes.Capsule(points[i], points[i + 1], width), Hex("#15121b").WithAlpha(0.55f), Blend.Atop);
        }
    }

    /// <summary>Dark blotches of damp, darkening the paint where broad noise runs high.</summary>
    static void Stains(Raster r, int seed, float strength) => r.FillAll(p =>
    {
        float n = ArtNoise.Fractal(p * 1.3f + new Vector2(seed), seed + 5, 3);
        float damp = Smooth(0.5f, 0.8f, n) * strength;
        return Grey(1f - damp * 1.6f, 1f);
    }, Blend.Multiply);

    /// <summary>Moss: soft green patches where noise is high, painted only over paint that is there.</summary>
    static void Moss(Raster r, int seed, float amount) => r.FillAll(p =>
    {
        float n = ArtNoise.Fractal(p * 2.2f, seed + 77, 4);
        float a = Smooth(1f - amount * 0.6f, 1f - amount * 0.3f, n) * 0.85f;
        var green = Mix(Hex("#3d5a2e"), Hex("#5f7d3a"), ArtNoise.Value(p * 9f, seed + 3));
        return green.WithAlpha(a);
    }, Blend.Atop);

    static ArtImage Wall(int variant)
    {
        var r = Tile();
        r.Fill(Shapes.Everywhere, Mortar);
        EngineColor[] tones = [Hex("#a0928a"), Hex("#998c83"), Hex("#a39486"), Hex("#919189")];
        var tone = tones[variant];
        int seed = 300 + variant * 17;
        const float joint = 0.035f;
        switch (variant)
        {
            case 1:
                // One great block with chamfered corners.
                r.Fill(Shapes.Box(0f, 0f, 1f - joint, 1f - joint, 0.16f), WallStone(tone, seed), normals: true);
                Crack(r, [new(0.35f, 0.9f), new(0.5f, 0.55f), new(0.78f, 0.4f)], 0.014f);
                break;
            case 2:
                // Three courses of narrow bricks, running bond.
                for (int row = 0; row < 3; row++)
                {
                    float y = 2f / 3f - row * 2f / 3f;
                    float shift = row == 1 ? 0.5f : 0f;
                    for (int k = -1; k <= 2; k++)
                    {
                        float left = MathF.Max(-1f, -1f + (k - shift) * 1f), right = MathF.Min(1f, -1f + (k + 1 - shift) * 1f);
                        if (right - left < 0.2f) continue;
                        var brick = Shapes.Box((left + right) / 2f, y, (right - left) / 2f - joint, 1f / 3f - joint, 0.07f);
                        r.Fill(brick, WallStone(Shade(tone, 0.92f + 0.08f * ArtNoise.Hash(row, k, seed)), seed + row * 5 + k), normals: true);
                    }
                }
                // A chipped corner.
                r.Fill(Shapes.Circle(0.95f, -0.95f, 0.22f), Mortar, Blend.Over);
                break;
            default:
                // Two courses: a long brick over two short ones.
                r.Fill(Shapes.Box(0f, 0.5f, 1f - joint, 0.5f - joint, 0.08f), WallStone(tone, seed), normals: true);
                r.Fill(Shapes.Box(-0.55f, -0.5f, 0.45f - joint, 0.5f - joint, 0.08f), WallStone(Shade(tone, 0.94f), seed + 1), normals: true);
                r.Fill(Shapes.Box(0.45f, -0.5f, 0.55f - joint, 0.5f - joint, 0.08f), WallStone(Shade(tone, 1.04f), seed + 2), normals: true);
                if (variant == 3) Moss(r, seed, 0.75f);
                break;
        }
        Stains(r, seed, 0.1f);
        return r.ToImage();
    }

    /// <summary>Wall stone: lit from above more than the floor, with a strong bevel so the walls stand up.</summary>
    static Brush WallStone(EngineColor tone, int seed)
    {
        var stone = Grain(Grain(Vertical(1f, Shade(tone, 1.1f), -1f, Shade(tone, 0.86f)), 2.4f, 0.1f, seed), 16f, 0.06f, seed + 9);
        return Bevel(stone, 0.16f, 0.5f);
    }

    /// <summary>Packed earth under the level, in greys for the level's own tint.</summary>
    static ArtImage Ground()
    {
        var r = new Raster(128, 296, 1f);
        r.FillAll(p =>
        {
            float n = ArtNoise.Fractal(p * 3f, 911, 5);
            return Grey(0.7f + 0.3f * n);
        });
        return r.ToImage();
    }

    /// <summary>Drifting mist: soft white clouds of varying thickness, for the level to tint.</summary>
    static ArtImage Mist()
    {
        var r = new Raster(192, 432, 1f);
        r.FillAll(p =>
        {
            float n = ArtNoise.Fractal(p * new Vector2(1.4f, 1.1f), 4242, 5);
            float band = ArtNoise.Fractal(new Vector2(p.X * 0.6f, p.Y * 2.2f), 977, 3);
            float a = Smooth(0.38f, 0.72f, n * 0.7f + band * 0.3f);
            return Grey(1f, a);
        });
        return r.ToImage();
    }

    static ArtImage Barrel()
    {
        var r = Tile();
        var wood = Hex("#8a5a33");
        var iron = Hex("#5d6068");
        r.Fill(Shapes.Circle(0.08f, -0.1f, 0.9f), new EngineColor(0f, 0f, 0f, 0.5f), softness: 0.08f);
        var body = Shapes.Circle(0f, 0f, 0.88f);
        r.Fill(body, Grain(Dome(wood, new Vector2(-0.05f, 0.05f), 1f, 0.5f), 5f, 0.1f, 55));
        // Staves round the rim.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.Fill(Shapes.Capsule(dir * 0.6f, dir * 0.9f, 0.012f), Hex("#3b2412").WithAlpha(0.8f), Blend.Atop);
        }
        r.Fill(Shapes.Ring(Vector2.Zero, 0.8f, 0.08f), Bevel(Dome(iron, new Vector2(-0.1f, 0.1f), 0.9f, 0.6f), 0.03f, 0.6f), normals: true);
        // The lid: planks across it, a bung, a second hoop round it.
        var lid = Shapes.Circle(0f, 0f, 0.6f);
        r.Fill(lid, Grain(Vertical(0.6f, Hex("#a5703f"), -0.6f, Hex("#7d4f2b")), 4f, 0.12f, 56));
        for (int i = -1; i <= 1; i++)
            r.Fill(Shapes.Box(i * 0.3f + 0.15f, 0f, 0.008f, 0.62f).Intersect(lid), Hex("#3b2412").WithAlpha(0.75f), Blend.Atop);
        r.Fill(Shapes.Ring(Vector2.Zero, 0.6f, 0.07f), Bevel(iron, 0.03f, 0.6f), normals: true);
        r.Fill(Shapes.Circle(0.3f, -0.28f, 0.07f), Hex("#2a1a0e"));
        r.Fill(Shapes.Circle(0.29f, -0.27f, 0.035f), Hex("#5a3a20"));
        return r.ToImage();
    }
}
