using static Gloomkeep.Content.Art.Brushes;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

// The pieces of a level: keys, the door shut and open, the freeze crystal, the tutorial's hand, a blind zombie's
// sensing ring, and the soft spot every particle is drawn with.
public static partial class GameArt
{
    public const string ParticleName = "particle";

    static readonly EngineColor Ink = Hex("#17111f");
    static readonly EngineColor ShadowColor = new(0f, 0f, 0f, 0.45f);

    static void AddPieces(Action<string, Func<ArtImage>> add)
    {
        add("key", WorldKey);
        add("door_closed", () => Door(open: false));
        add("door_open", () => Door(open: true));
        add("freeze", FreezeCrystal);
        add("hint_hand", HintHand);
        add("radius_ring", SenseRing);
        add(ParticleName, Particle);
    }

    /// <summary>A shape with a dark rim round it, then its paint: the outline that keeps a piece readable on stone.</summary>
    static void Inked(Raster r, Shape shape, Brush brush, float rim, EngineColor? ink = null, bool normals = true)
    {
        r.Fill(shape.Inflate(rim), ink ?? Ink);
        r.Fill(shape, brush, normals: normals);
    }

    /// <summary>A key, upright with its bow at the top, in design units about its middle.</summary>
    static Shape KeyShape()
    {
        var bow = Shapes.Circle(0f, 0.45f, 0.36f).Subtract(Shapes.Circle(0f, 0.45f, 0.15f));
        var lobes = Shapes.Circle(-0.3f, 0.62f, 0.12f).Union(Shapes.Circle(0.3f, 0.62f, 0.12f)).Union(Shapes.Circle(0f, 0.86f, 0.12f));
        var shaft = Shapes.Box(0f, -0.32f, 0.085f, 0.52f, 0.03f);
        var collar = Shapes.Box(0f, 0.04f, 0.16f, 0.055f, 0.03f);
        var teeth = Shapes.Box(0.17f, -0.62f, 0.12f, 0.06f, 0.02f).Union(Shapes.Box(0.14f, -0.8f, 0.09f, 0.055f, 0.02f));
        return bow.SmoothUnion(lobes, 0.06f).Union(shaft).Union(collar).Union(teeth).Subtract(Shapes.Circle(0f, 0.45f, 0.15f));
    }

    static ArtImage WorldKey()
    {
        var r = Tile();
        var key = KeyShape().Scale(0.95f).Rotate(-38f);
        r.Fill(key.Move(0.05f, -0.07f), ShadowColor, softness: 0.06f);
        Inked(r, key, Bevel(Vertical(0.9f, Hex("#fff0a0"), -0.9f, Hex("#d8922a")), 0.09f, 0.55f), 0.06f, Hex("#4a2c06"));

        var glow = Tile();
        glow.Fill(key.Inflate(0.12f), Hex("#ffc64a").WithAlpha(0.35f), Blend.Add, softness: 0.18f);
        Sparkle(glow, new Vector2(-0.42f, 0.55f), 0.3f, Hex("#fffbe6"));
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    /// <summary>A four-pointed glint with a soft centre.</summary>
    static void Sparkle(Raster r, Vector2 at, float size, EngineColor color)
    {
        r.Fill(Shapes.Circle(at, size * 0.35f), color.WithAlpha(0.6f), Blend.Add, softness: size * 0.25f);
        r.Fill(Shapes.Tapered(at - new Vector2(size, 0f), at, 0.004f, size * 0.12f).Union(Shapes.Tapered(at + new Vector2(size, 0f), at, 0.004f, size * 0.12f)), color, Blend.Add);
        r.Fill(Shapes.Tapered(at - new Vector2(0f, size), at, 0.004f, size * 0.12f).Union(Shapes.Tapered(at + new Vector2(0f, size), at, 0.004f, size * 0.12f)), color, Blend.Add);
    }

    /// <summary>
    /// The exit in the border wall, seen from inside the maze: a stone frame round an arch. Shut, an iron-bound
    /// oak door with a glowing keyhole; open, the leaves swung back and green light pouring down the stairs.
    /// The bottom of the picture faces the maze (the level turns the door to its border).
    /// </summary>
    static ArtImage Door(bool open)
    {
        var r = Tile();
        var tone = Hex("#a0928a");
        r.Fill(Shapes.Everywhere, Mortar);
        r.Fill(Shapes.Box(0f, 0f, 0.97f, 0.97f, 0.12f), WallStone(tone, 808), normals: true);
        var arch = Shapes.Box(0f, -0.3f, 0.6f, 0.62f).Union(Shapes.Circle(0f, 0.3f, 0.6f));
        // The carved frame: a darker, bevelled band round the opening, and a sill at its foot.
        r.Fill(arch.Inflate(0.14f), Bevel(Shade(tone, 0.72f), 0.08f, 0.5f), normals: true);
        r.Fill(arch.Inflate(0.03f), Ink);
        var glow = Tile();
        if (open)
        {
            r.Fill(arch, Vertical(0.9f, Hex("#0c2a14"), -0.92f, Hex("#3fbf55")));
            // Steps going up and out, each lighter than the one below it.
            for (int i = 0; i < 5; i++)
            {
                float y = 0.55f - i * 0.32f;
                r.Fill(Shapes.Box(0f, y, 0.62f, 0.025f).Intersect(arch), Hex("#061a0b").WithAlpha(0.55f), Blend.Atop);
            }
            // The leaves, swung back against the frame.
            var left = Shapes.Polygon(new(-0.6f, 0.3f), new(-0.42f, 0.22f), new(-0.42f, -0.84f), new(-0.6f, -0.92f));
            var right = Shapes.Polygon(new(0.6f, 0.3f), new(0.42f, 0.22f), new(0.42f, -0.84f), new(0.6f, -0.92f));
            r.Fill(left.Union(right), Grain(Solid(Hex("#5a391e")), 6f, 0.12f, 81));
            glow.Fill(arch.Inflate(-0.08f), Vertical(0.9f, Hex("#1f7a30").WithAlpha(0.4f), -0.92f, Hex("#9dff9a").WithAlpha(0.95f)), Blend.Add, softness: 0.08f);
            glow.Fill(Shapes.Ellipse(0f, -0.95f, 0.75f, 0.35f), Hex("#5dff6a").WithAlpha(0.55f), Blend.Add, softness: 0.25f);
        }
        else
        {
            r.Fill(arch, Grain(Vertical(0.9f, Hex("#7a4f2a"), -0.92f, Hex("#553419")), 5f, 0.14f, 82));
            for (int i = -1; i <= 1; i++)
                r.Fill(Shapes.Box(i * 0.3f, 0f, 0.012f, 1f).Intersect(arch), Hex("#2b190b").WithAlpha(0.8f), Blend.Atop);
            foreach (float y in new[] { 0.42f, -0.5f })
            {
                var band = Shapes.Box(0f, y, 0.62f, 0.07f).Intersect(arch);
                r.Fill(band, Bevel(Hex("#4d5058"), 0.03f, 0.6f), Blend.Atop, normals: true);
                for (int i = -2; i <= 2; i++) r.Fill(Shapes.Circle(i * 0.24f, y, 0.035f), Dome(Hex("#8a8d96"), new Vector2(i * 0.24f, y), 0.04f));
            }
            // The lock: a brass plate with its keyhole, and the ring pull beside it.
            var plate = Shapes.Box(0f, -0.05f, 0.15f, 0.2f, 0.05f);
            Inked(r, plate, Bevel(Hex("#c9993a"), 0.04f, 0.6f), 0.025f);
            var keyhole = Shapes.Circle(0f, 0.02f, 0.06f).Union(Shapes.Polygon(new(-0.03f, 0f), new(0.03f, 0f), new(0.055f, -0.16f), new(-0.055f, -0.16f)));
            r.Fill(keyhole, Hex("#1a0d05"));
            r.Fill(Shapes.Ring(new Vector2(0.36f, -0.08f), 0.1f, 0.035f), Bevel(Hex("#5d6068"), 0.015f, 0.6f), normals: true);
            glow.Fill(keyhole, Hex("#ffb347").WithAlpha(0.9f), Blend.Add);
            glow.Fill(keyhole.Inflate(0.05f), Hex("#ff9a2e").WithAlpha(0.35f), Blend.Add, softness: 0.08f);
            glow.Fill(Shapes.Box(0f, -0.93f, 0.55f, 0.02f), Hex("#ffb347").WithAlpha(0.6f), Blend.Add, softness: 0.03f);
        }
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    static ArtImage FreezeCrystal()
    {
        var r = Tile();
        var hexagon = Shapes.Star(Vector2.Zero, 0.5f, 0.5f, 3, 90f);
        var arm = Shapes.Capsule(Vector2.Zero, new Vector2(0f, 0.86f), 0.065f)
            .Union(Shapes.Capsule(new Vector2(0f, 0.5f), new Vector2(-0.2f, 0.68f), 0.045f))
            .Union(Shapes.Capsule(new Vector2(0f, 0.5f), new Vector2(0.2f, 0.68f), 0.045f))
            .Union(Shapes.Polygon(new(0f, 0.98f), new(0.09f, 0.84f), new(0f, 0.72f), new(-0.09f, 0.84f)));
        var flake = hexagon.Inflate(0.02f).Union(arm.Repeat(6));
        r.Fill(flake.Move(0.04f, -0.06f), ShadowColor, softness: 0.06f);
        Inked(r, flake, Bevel(Radial(new Vector2(-0.15f, 0.2f), 1.1f, Hex("#ffffff"), Hex("#5fc9ee")), 0.08f, 0.4f), 0.05f, Hex("#123a5a"));
        r.Fill(hexagon.Inflate(-0.14f), Hex("#d8f7ff").WithAlpha(0.7f), Blend.Atop);

        var glow = Tile();
        glow.Fill(Shapes.Circle(0f, 0f, 0.7f), Hex("#7fdcff").WithAlpha(0.35f), Blend.Add, softness: 0.3f);
        glow.Fill(flake, Hex("#bff0ff").WithAlpha(0.45f), Blend.Add);
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    /// <summary>The tutorial's white-gloved hand, its index finger pointing up at the target.</summary>
    static ArtImage HintHand()
    {
        var r = Tile();
        var palm = Shapes.Box(0.06f, -0.3f, 0.34f, 0.32f, 0.18f);
        var finger = Shapes.Capsule(-0.1f, -0.1f, -0.1f, 0.78f, 0.125f);
        var knuckles = Shapes.Circle(0.1f, -0.02f, 0.12f).Union(Shapes.Circle(0.29f, -0.07f, 0.11f)).Union(Shapes.Circle(0.4f, -0.2f, 0.1f));
        var thumb = Shapes.Capsule(-0.26f, -0.4f, -0.45f, -0.12f, 0.11f);
        var hand = palm.SmoothUnion(knuckles, 0.05f).Union(finger).SmoothUnion(thumb, 0.04f);
        var cuff = Shapes.Box(0.06f, -0.76f, 0.33f, 0.12f, 0.05f);
        var all = hand.Union(cuff);
        r.Fill(all.Move(0.05f, -0.06f), ShadowColor, softness: 0.06f);
        r.Fill(all.Inflate(0.07f), Ink);
        var glove = Bevel(Vertical(0.8f, Hex("#ffffff"), -0.7f, Hex("#cfc8dc")), 0.1f, 0.3f);
        r.Fill(cuff, Bevel(Hex("#f0b544"), 0.05f, 0.5f), normals: true);
        r.Fill(hand, glove, normals: true);
        // The folds between the curled fingers.
        r.Fill(Shapes.Capsule(0.2f, -0.1f, 0.2f, -0.26f, 0.016f).Union(Shapes.Capsule(0.35f, -0.16f, 0.34f, -0.3f, 0.016f)), Hex("#8a829a"), Blend.Atop);
        r.Fill(Shapes.Capsule(-0.22f, 0.05f, -0.22f, 0.55f, 0.015f), Hex("#ffffff").WithAlpha(0.8f), Blend.Atop);

        var glow = Tile();
        glow.Fill(all, Grey(1f, 0.35f), Blend.Add);
        Sparkle(glow, new Vector2(-0.1f, 0.9f), 0.22f, Hex("#fff6d8"));
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    /// <summary>The circle a blind zombie feels the player in: a faint disc, a bright rim and a dashed inner ring, in greys for its colour.</summary>
    static ArtImage SenseRing()
    {
        var r = new Raster(256, 256);
        r.Fill(Shapes.Circle(Vector2.Zero, 0.96f), (in Fragment f) =>
        {
            float d = f.Position.Length();
            return Grey(1f, 0.22f * Smooth(0.35f, 0.96f, d));
        });
        var rim = Shapes.Ring(Vector2.Zero, 0.95f, 0.03f);
        r.Fill(rim, Grey(1f, 0.95f));
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.PI * 2f / 28f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            r.Fill(Shapes.Capsule(dir * 0.86f - side * 0.05f, dir * 0.86f + side * 0.05f, 0.012f), Grey(1f, 0.6f));
        }
        var glow = new Raster(256, 256);
        glow.Fill(rim.Inflate(0.02f), Grey(1f, 0.45f), Blend.Add, softness: 0.03f);
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    /// <summary>A soft round spot, brightest in its middle and fading to nothing at its edge.</summary>
    static ArtImage Particle()
    {
        var r = new Raster(64, 64);
        float floor = MathF.Exp(-4.5f);
        r.FillAll(p =>
        {
            float d2 = p.LengthSquared();
            float a = d2 >= 1f ? 0f : (MathF.Exp(-4.5f * d2) - floor) / (1f - floor);
            return Grey(1f, a);
        });
        return r.ToImage();
    }
}
