/*
 * Builds the interface's symbols as vector shapes and paints them into rasters. AddIcons hands its
 * caller a name and a drawing function for each icon, so nothing is painted until that function is
 * run. A typical path goes from a shape method, which joins, clips and cuts primitives into one
 * silhouette, to Icon, which adds shadow, rim and white face. The emblem skips Icon: Logo makes
 * two rasters and PaintEmblem layers colour into one and light into the other. The methods keep no
 * state between calls; what matters is order, since later cuts and fills act on what came before.
 */
using static Gloomkeep.Content.Art.Brushes;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

// The interface's icons: white symbols with a thin dark rim and a soft shadow, so they read on any button and
// take any tint; and the logo, an emblem in its own colours.
public static partial class GameArt
{
    /// <summary>
    /// Registers drawing functions under string names. The emblem is not among them: AddInterface
    /// registers Logo itself.
    /// </summary>
    static void AddIcons(Action<string, Func<ArtImage>> add)
    {
        // The triangle is placed by its centre of mass, not its bounds: its corners average (-0.34
        // - 0.34 + 0.56) / 3 = -0.04 in x, so it looks centred although it reaches further right.
        add("ui/icon_play", () => Icon(Shapes.Polygon(new(-0.34f, 0.56f), new(-0.34f, -0.56f), new(0.56f, 0f)).Inflate(0.1f)));
        add("ui/icon_pause", () => Icon(Shapes.Box(-0.27f, 0f, 0.14f, 0.56f, 0.08f).Union(Shapes.Box(0.27f, 0f, 0.14f, 0.56f, 0.08f))));
        add("ui/icon_close", () => Icon(Shapes.Capsule(-0.5f, -0.5f, 0.5f, 0.5f, 0.14f).Union(Shapes.Capsule(-0.5f, 0.5f, 0.5f, -0.5f, 0.14f))));
        add("ui/icon_home", () => Icon(HomeShape()));
        add("ui/icon_settings", () => Icon(GearShape()));
        add("ui/icon_sound", () => Icon(SpeakerShape()));
        add("ui/icon_music", () => Icon(MusicShape()));
        add("ui/icon_reset", () => Icon(ResetShape()));
        add("ui/icon_share", () => Icon(ShareShape()));
        add("ui/icon_shop", () => Icon(BagShape()));
        add("ui/icon_video", () => Icon(VideoShape()));
        add("ui/icon_speed", () => Icon(Shapes.Polygon(new(0.18f, 0.86f), new(-0.48f, -0.06f), new(-0.04f, -0.06f), new(-0.2f, -0.86f), new(0.5f, 0.12f), new(0.06f, 0.12f)).Inflate(0.04f)));
        add("ui/icon_language", () => Icon(GlobeShape()));
        // Both strokes end at (-0.3, 0), which makes the tip one round joint. The right arrow is
        // the same figure with x negated, so change the two together.
        add("ui/arrow_left", () => Icon(Shapes.Capsule(0.2f, 0.5f, -0.3f, 0f, 0.15f).Union(Shapes.Capsule(-0.3f, 0f, 0.2f, -0.5f, 0.15f))));
        add("ui/arrow_right", () => Icon(Shapes.Capsule(-0.2f, 0.5f, 0.3f, 0f, 0.15f).Union(Shapes.Capsule(0.3f, 0f, -0.2f, -0.5f, 0.15f))));
        add("ui/icon_levels", () => Icon(GridShape()));
        add("ui/icon_lock", () => Icon(LockShape()));
        // The three marks of a level: the way out, the shield of a run no zombie touched, the hourglass of par.
        add("ui/mark_escaped", () => Icon(DoorwayShape()));
        add("ui/mark_untouched", () => Icon(ShieldShape()));
        add("ui/mark_par", () => Icon(HourglassShape()));
    }

    /// <summary>
    /// Boxes take a centre and half sizes, so cells at 0.33 with half size 0.25 leave a gap of 2 *
    /// (0.33 - 0.25) = 0.16 between them.
    /// </summary>
    static Shape GridShape()
    {
        var grid = Shapes.Box(-0.33f, 0.33f, 0.25f, 0.25f, 0.07f);
        foreach (var (x, y) in new[] { (0.33f, 0.33f), (-0.33f, -0.33f), (0.33f, -0.33f) })
            grid = grid.Union(Shapes.Box(x, y, 0.25f, 0.25f, 0.07f));
        return grid;
    }

    static Shape LockShape()
    {
        var body = Shapes.Box(0f, -0.28f, 0.52f, 0.42f, 0.1f);
        // The half plane's normal points away from the side it keeps, so (0, -1) keeps the ring's
        // upper part. The legs' half width of 0.065 is half the ring's 0.13, so they continue it
        // without a step, down to 0.02, inside the body whose top is at 0.14.
        var shackle = Shapes.Ring(new Vector2(0f, 0.16f), 0.32f, 0.13f).Intersect(Shapes.HalfPlane(new Vector2(0f, 0.1f), new Vector2(0f, -1f)))
            .Union(Shapes.Box(-0.32f, 0.12f, 0.065f, 0.1f)).Union(Shapes.Box(0.32f, 0.12f, 0.065f, 0.1f));
        var keyhole = Shapes.Circle(0f, -0.2f, 0.11f).Union(Shapes.Box(0f, -0.38f, 0.045f, 0.14f));
        return body.Union(shackle).Subtract(keyhole);
    }

    static Shape DoorwayShape()
    {
        var arch = Shapes.Box(0f, -0.24f, 0.46f, 0.5f, 0.04f).Union(Shapes.Circle(0f, 0.22f, 0.46f));
        // The opening reaches down to -0.8 while the arch stops at -0.74, so the cut leaves no
        // sill across the foot.
        var opening = Shapes.Box(0f, -0.3f, 0.28f, 0.5f).Union(Shapes.Circle(0f, 0.16f, 0.28f));
        // Joined after the cut, or the opening would remove it. Its base, -0.62 - 0.12 = -0.74, is
        // level with the arch's foot.
        var step = Shapes.Box(0.02f, -0.62f, 0.16f, 0.12f);
        return arch.Subtract(opening).Union(step);
    }

    /// <summary>
    /// The tick is cut out rather than drawn; its two strokes share the point (-0.06, -0.2).
    /// </summary>
    static Shape ShieldShape() =>
        Shapes.Polygon(new(-0.62f, 0.62f), new(0f, 0.78f), new(0.62f, 0.62f), new(0.56f, -0.08f), new(0f, -0.78f), new(-0.56f, -0.08f))
            .Inflate(0.05f)
            .Subtract(Shapes.Capsule(-0.26f, 0.02f, -0.06f, -0.2f, 0.08f).Union(Shapes.Capsule(-0.06f, -0.2f, 0.32f, 0.28f, 0.08f)));

    static Shape HourglassShape()
    {
        var bars = Shapes.Box(0f, 0.7f, 0.5f, 0.08f, 0.04f).Union(Shapes.Box(0f, -0.7f, 0.5f, 0.08f, 0.04f));
        // Outline leaves only the wall of the glass, so the sand, joined afterwards, shows as
        // separate heaps inside it.
        var glass = Shapes.Polygon(new(-0.4f, 0.62f), new(0.4f, 0.62f), new(0.06f, 0f), new(0.4f, -0.62f), new(-0.4f, -0.62f), new(-0.06f, 0f))
            .Inflate(0.03f).Outline(0.08f);
        var sand = Shapes.Polygon(new(-0.3f, -0.6f), new(0.3f, -0.6f), new(0f, -0.22f)).Union(Shapes.Polygon(new(-0.17f, 0.38f), new(0.17f, 0.38f), new(0f, 0.12f)));
        return bars.Union(glass).Union(sand);
    }

    /// <summary>An icon: the symbol in white with a soft top light, a thin dark rim and a shadow below it.</summary>
    static ArtImage Icon(Shape symbol)
    {
        var r = Kit(160);
        // Scaling comes before the rim is added in Icon, so the rim stays 0.045 wide for any
        // symbol. The bolt, among the tallest, reaches about 0.9 * 0.88 = 0.79, which leaves room
        // for rim and shadow.
        var shape = symbol.Scale(0.88f);
        r.Fill(shape.Move(0.03f, -0.07f), new EngineColor(0f, 0f, 0f, 0.4f), softness: 0.05f);
        r.Fill(shape.Inflate(0.045f), Grey(0.08f, 0.55f));
        // The gradient runs over the picture's height, not the symbol's, so a short symbol shows
        // only the middle of it. The white goes on last, covering all of the rim's fill but its
        // outer edge.
        r.Fill(shape, Vertical(0.8f, Grey(1f), -0.8f, Grey(0.88f)));
        return r.ToImage();
    }

    static Shape HomeShape()
    {
        var roof = Shapes.Polygon(new(0f, 0.82f), new(0.8f, 0.08f), new(-0.8f, 0.08f)).Inflate(0.05f);
        var house = Shapes.Box(0f, -0.3f, 0.5f, 0.42f, 0.06f);
        var door = Shapes.Box(0f, -0.46f, 0.14f, 0.28f, 0.06f);
        // The last cut is a slit under the roof, 0.08 high. Icon scales it to about 0.07, and the
        // rim, growing 0.045 from both sides, fills it, so it reads as a dark line.
        return roof.Union(house).Subtract(door).Subtract(Shapes.Box(0f, 0.02f, 0.52f, 0.04f));
    }

    static Shape GearShape()
    {
        var gear = Shapes.Circle(0f, 0f, 0.58f);
        // Teeth start at 0.48, inside the disc's 0.58, so no gap opens at their roots. Eight turns
        // of 45 degrees close the circle; another count needs another angle.
        for (int i = 0; i < 8; i++) gear = gear.Union(Shapes.Box(0f, 0.66f, 0.13f, 0.18f, 0.05f).Rotate(i * 45f));
        return gear.Subtract(Shapes.Circle(0f, 0f, 0.24f));
    }

    static Shape SpeakerShape()
    {
        var box = Shapes.Box(-0.48f, 0f, 0.16f, 0.2f, 0.04f);
        var cone = Shapes.Polygon(new(-0.42f, 0.2f), new(0.02f, 0.56f), new(0.02f, -0.56f), new(-0.42f, -0.2f)).Inflate(0.03f);
        var front = Shapes.HalfPlane(new Vector2(0.12f, 0f), new Vector2(-1f, 0f));
        // Both waves share the centre (0.05, 0) and the same wedge around the positive x axis, so
        // they stay concentric.
        var inner = Shapes.Ring(new Vector2(0.05f, 0f), 0.32f, 0.1f).Intersect(Shapes.Pie(new Vector2(0.05f, 0f), 1f, -45f, 45f)).Intersect(front);
        var outer = Shapes.Ring(new Vector2(0.05f, 0f), 0.62f, 0.1f).Intersect(Shapes.Pie(new Vector2(0.05f, 0f), 1f, -45f, 45f)).Intersect(front);
        return box.Union(cone).Union(inner).Union(outer);
    }

    static Shape MusicShape()
    {
        var left = Shapes.Ellipse(-0.36f, -0.5f, 0.22f, 0.16f).Rotate(20f, new Vector2(-0.36f, -0.5f));
        var right = Shapes.Ellipse(0.38f, -0.34f, 0.22f, 0.16f).Rotate(20f, new Vector2(0.38f, -0.34f));
        var stems = Shapes.Box(-0.18f, 0.05f, 0.055f, 0.56f).Union(Shapes.Box(0.56f, 0.21f, 0.055f, 0.56f));
        // The beam's ends match the stems' outer edges: -0.18 - 0.055 = -0.235 and 0.56 + 0.055 =
        // 0.615. It rises by 0.16, as the right note does over the left.
        var beam = Shapes.Polygon(new(-0.235f, 0.62f), new(0.615f, 0.78f), new(0.615f, 0.52f), new(-0.235f, 0.36f));
        return left.Union(right).Union(stems).Union(beam);
    }

    static Shape ResetShape()
    {
        // Angles run counter-clockwise from the positive x axis, and a start above the end wraps
        // round: 120 to 60 covers 300 degrees and leaves a gap of 60 at the top.
        var arc = Shapes.Ring(Vector2.Zero, 0.5f, 0.18f).Intersect(Shapes.Pie(Vector2.Zero, 1f, 120f, 60f));
        // The pivot is the arc's end at 60 degrees, (0.5 * cos 60, 0.5 * sin 60) = (0.25, 0.43).
        // Turning by -30 points the head along the ring there; moving the gap means recomputing
        // both.
        var head = Shapes.Polygon(new(0.04f, 0.82f), new(0.04f, 0.2f), new(0.5f, 0.51f)).Rotate(-30f, new Vector2(0.25f, 0.43f)).Inflate(0.02f);
        return arc.Union(head);
    }

    static Shape ShareShape()
    {
        var a = new Vector2(0.42f, 0.5f);
        var b = new Vector2(-0.42f, 0f);
        var c = new Vector2(0.42f, -0.5f);
        return Shapes.Circle(a, 0.2f).Union(Shapes.Circle(b, 0.2f)).Union(Shapes.Circle(c, 0.2f))
            .Union(Shapes.Capsule(a, b, 0.06f)).Union(Shapes.Capsule(b, c, 0.06f));
    }

    static Shape BagShape()
    {
        var bag = Shapes.Polygon(new(-0.56f, 0.24f), new(0.56f, 0.24f), new(0.66f, -0.74f), new(-0.66f, -0.74f)).Inflate(0.06f);
        // The handle is cut at 0.3, exactly the bag's top once inflated: 0.24 + 0.06.
        var handle = Shapes.Ring(new Vector2(0f, 0.3f), 0.3f, 0.1f).Intersect(Shapes.HalfPlane(new Vector2(0f, 0.3f), new Vector2(0f, -1f)));
        return bag.Union(handle).Subtract(Shapes.Circle(-0.26f, 0.02f, 0.07f)).Subtract(Shapes.Circle(0.26f, 0.02f, 0.07f));
    }

    static Shape VideoShape()
    {
        var screen = Shapes.Box(-0.12f, 0f, 0.56f, 0.44f, 0.14f);
        var lens = Shapes.Polygon(new(0.38f, 0.08f), new(0.8f, 0.36f), new(0.8f, -0.36f), new(0.38f, -0.08f)).Inflate(0.04f);
        var play = Shapes.Polygon(new(-0.3f, 0.22f), new(-0.3f, -0.22f), new(0.06f, 0f)).Inflate(0.02f);
        return screen.Union(lens).Subtract(play);
    }

    static Shape GlobeShape()
    {
        var ring = Shapes.Ring(Vector2.Zero, 0.7f, 0.12f);
        var meridian = Shapes.Ellipse(0f, 0f, 0.3f, 0.7f).Outline(0.1f);
        var lines = Shapes.Box(0f, 0f, 0.7f, 0.05f).Union(Shapes.Box(0f, 0.34f, 0.6f, 0.045f)).Union(Shapes.Box(0f, -0.34f, 0.6f, 0.045f))
            .Union(Shapes.Box(0f, 0f, 0.05f, 0.7f));
        // The lines are clipped at 0.7, the middle of the ring's band, so their ends vanish under
        // the ring.
        return ring.Union(meridian).Union(lines.Intersect(Shapes.Circle(0f, 0f, 0.7f)));
    }

    /// <summary>
    /// The emblem: a crypt's arched stone door rimmed in gold, its great keyhole glowing, two green eyes looking out
    /// of the dark behind it, and a golden key across its foot.
    /// </summary>
    static ArtImage Logo()
    {
        var r = Kit(512);
        // The light needs a raster of the same size, as PaintEmblem uses one set of coordinates
        // for both.
        var glow = Kit(512);
        PaintEmblem(r, glow);
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    /// <summary>The emblem's paint into a picture and its light (the same raster for both lays the light over it).</summary>
    internal static void PaintEmblem(Raster r, Raster glow)
    {
        var arch = Shapes.Box(0f, -0.2f, 0.56f, 0.5f, 0.06f).Union(Shapes.Circle(0f, 0.22f, 0.56f));
        // The halo is painted first so that, when both arguments are one raster, the gold rim
        // covers its inner edge: the halo starts 0.07 outside the arch and the rim reaches 0.09.
        glow.Fill(arch.Inflate(0.2f).Subtract(arch.Inflate(0.07f)), Hex("#f0b544").WithAlpha(0.3f), Blend.Add, softness: 0.07f);
        r.Fill(arch.Move(0.03f, -0.06f).Inflate(0.09f), new EngineColor(0f, 0f, 0f, 0.6f), softness: 0.05f);
        r.Fill(arch.Inflate(0.09f), Bevel(Vertical(0.85f, Hex("#ffe08a"), -0.75f, Hex("#b9781f")), 0.05f, 0.6f), normals: true);
        r.Fill(arch.Inflate(0.045f), Hex("#2a1a08"));
        r.Fill(arch, Grain(Bevel(Vertical(0.8f, Hex("#4a3b5e"), -0.7f, Hex("#221a2e")), 0.08f, 0.4f), 3f, 0.12f, 701), normals: true);
        // Stone courses across the door.
        for (int i = 0; i < 5; i++)
            r.Fill(Shapes.Box(0f, 0.46f - i * 0.27f, 0.7f, 0.011f).Intersect(arch), Hex("#120d18").WithAlpha(0.7f), Blend.Atop);
        // Painted after the stone courses, so the keyhole hides the lines that cross it.
        var keyhole = Shapes.Circle(0f, 0.14f, 0.21f).Union(Shapes.Polygon(new(-0.09f, 0.02f), new(0.09f, 0.02f), new(0.18f, -0.42f), new(-0.18f, -0.42f)));
        r.Fill(keyhole.Inflate(0.045f), Bevel(Hex("#f0b544"), 0.03f, 0.6f), normals: true);
        r.Fill(keyhole, Hex("#07040a"));
        glow.Fill(keyhole.Outline(0.045f), Hex("#ffcf6a").WithAlpha(0.7f), Blend.Add, softness: 0.035f);
        foreach (int side in new[] { -1, 1 })
        {
            // The sign mirrors position and tilt, giving a symmetrical pair at x = -0.075 and
            // 0.075, inside the keyhole's round part.
            var eye = Shapes.Ellipse(side * 0.075f, 0.12f, 0.045f, 0.028f).Rotate(side * -12f, new Vector2(side * 0.075f, 0.12f));
            r.Fill(eye, Hex("#c8ff9a"));
            glow.Fill(eye, Hex("#9dff7a"), Blend.Add);
            glow.Fill(eye.Inflate(0.05f), Hex("#6bff4f").WithAlpha(0.5f), Blend.Add, softness: 0.05f);
        }
        // The move comes last so that neither the scale nor the turn alters the offset.
        var key = KeyShape().Scale(0.56f).Rotate(-90f).Move(0.05f, -0.7f);
        r.Fill(key.Move(0.03f, -0.05f), new EngineColor(0f, 0f, 0f, 0.55f), softness: 0.04f);
        r.Fill(key.Inflate(0.04f), Hex("#3b2406"));
        // The gradient is fixed to the picture and centred on -0.7, the key's height. Moving the
        // key means moving these stops too.
        r.Fill(key, Bevel(Vertical(-0.5f, Hex("#fff0a0"), -0.9f, Hex("#d08a22")), 0.05f, 0.6f), normals: true);
        // The sparkles go only into the light, one near the key and one at the arch's upper left.
        Sparkle(glow, new Vector2(0.46f, -0.6f), 0.15f, Hex("#fffbe6"));
        Sparkle(glow, new Vector2(-0.46f, 0.62f), 0.11f, Hex("#fff3c4"));
    }
}
