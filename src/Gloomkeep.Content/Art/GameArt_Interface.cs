using static Gloomkeep.Content.Art.Brushes;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

// The interface kit. The game tints these, so their bodies are greys (a tint keeps its hue) with dark rims and
// soft shadows (black stays black under any tint); white gloss and marks ride on the untinted overlay.
public static partial class GameArt
{
    /// <summary>The colours of the button sprites the templates pick by style; every one is the same greyscale art.</summary>
    public static readonly IReadOnlyList<string> ButtonColors = ["gold", "green", "red", "grey", "blue"];

    const int KitTexels = 192;

    static void AddInterface(Action<string, Func<ArtImage>> add)
    {
        add("ui/backdrop", Backdrop);
        add("ui/crypt_backdrop", CryptBackdrop);
        add("ui/panel", Panel);
        Func<ArtImage> normal = () => Button(ButtonLook.Normal), pressed = () => Button(ButtonLook.Pressed), disabled = () => Button(ButtonLook.Disabled);
        foreach (string color in ButtonColors)
        {
            add("ui/button_" + color, normal);
            add("ui/button_" + color + PressedSuffix, pressed);
            add("ui/button_" + color + DisabledSuffix, disabled);
        }
        add("ui/button_round", () => RoundButton(ButtonLook.Normal));
        add("ui/button_round" + PressedSuffix, () => RoundButton(ButtonLook.Pressed));
        add("ui/button_round" + DisabledSuffix, () => RoundButton(ButtonLook.Disabled));
        add("ui/focus", FocusRing);
        add("ui/bar_back", BarBack);
        add("ui/bar_fill", BarFill);
        Func<ArtImage> coin = Coin;
        add("ui/coin", coin);
        add("ui/icon_coin", coin);
        Func<ArtImage> key = InterfaceKey;
        add("ui/key", key);
        add("ui/icon_key", key);
        Func<ArtImage> star = Star;
        add("ui/star", star);
        add("ui/icon_star", star);
        add("ui/badge", Badge);
        add("ui/rays", Rays);
        add("ui/spinner", Spinner);
        add("ui/gift_closed", () => Gift(open: false));
        add("ui/gift_open", () => Gift(open: true));
        add("ui/logo", Logo);
    }

    static Raster Kit(int texels = KitTexels) => new(texels, texels);

    /// <summary>The untinted layer in the texels of a kit picture: white gloss and coloured marks.</summary>
    static ArtImage? Layer(Raster? r) => r?.ToImage();

    /// <summary>A full-screen fill that darkens a little towards its corners, for screens and dims.</summary>
    static ArtImage Backdrop()
    {
        var r = new Raster(128, 224, 1f);
        r.FillAll(p =>
        {
            var q = p / new Vector2(1f, r.HalfHeight);
            float vignette = 1f - 0.34f * Smooth(0.35f, 1.45f, q.Length());
            float grain = (ArtNoise.Fractal(p * 6f, 17, 3) - 0.5f) * 0.05f;
            return Grey(vignette + grain);
        });
        return r.ToImage();
    }

    /// <summary>
    /// The scene behind the menus, in its own colours: a vaulted crypt fading into the dark, pillars and arches
    /// along its sides, candles glowing in their niches and mist along the floor. The middle stays dark and plain,
    /// so the cards over it read.
    /// </summary>
    static ArtImage CryptBackdrop()
    {
        var r = new Raster(360, 640, 1f);
        float top = r.HalfHeight;
        r.FillAll(p => Mix(Hex("#221a36"), Hex("#09070e"), Smooth(-0.2f, 1f, (top - p.Y) / (2f * top)) * 0.8f + 0.2f * Smooth(0.3f, 1f, MathF.Abs(p.X))));
        var stone = Hex("#201930");
        // Arches and pillars down both sides, smaller as they recede towards the top.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 4; i++)
            {
                float y = top - 0.2f - i * 0.95f, scale = 0.55f + 0.15f * i;
                var pillar = Shapes.Box(side * (0.98f - 0.06f * i), y - 0.55f * scale, 0.09f * scale, 0.62f * scale);
                var arch = Shapes.Circle(side * (0.72f - 0.05f * i), y + 0.1f * scale, 0.3f * scale).Outline(0.07f * scale)
                    .Intersect(Shapes.HalfPlane(new Vector2(0f, y + 0.1f * scale), new Vector2(0f, -1f)));
                r.Fill(pillar.Union(arch), Grain(Solid(Shade(stone, 0.8f + 0.1f * i)), 8f, 0.15f, 900 + i), softness: 0.01f);
                // A candle in the niche between two pillars.
                var flame = new Vector2(side * (0.78f - 0.05f * i), y - 0.28f * scale);
                r.Fill(Shapes.Circle(flame, 0.3f * scale), Hex("#ff8a2d").WithAlpha(0.2f), Blend.Add, softness: 0.26f * scale);
                r.Fill(Shapes.Box(flame - new Vector2(0f, 0.045f * scale), new Vector2(0.009f, 0.03f) * scale * 2f), Hex("#6e5f52"));
                r.Fill(Shapes.Ellipse(flame + new Vector2(0f, 0.025f * scale), new Vector2(0.01f, 0.024f) * scale * 2f), Hex("#ffcf70"), Blend.Add, softness: 0.004f);
            }
        }
        // Mist over the floor and dust in the air.
        r.FillAll(p =>
        {
            float band = Smooth(-top, -top + 1.1f, p.Y) * (1f - Smooth(-top + 0.6f, -top + 1.6f, p.Y));
            float fog = ArtNoise.Fractal(new Vector2(p.X * 1.5f, p.Y * 3f), 4321, 4);
            return Hex("#6a5a8a").WithAlpha(band * Smooth(0.35f, 0.75f, fog) * 0.35f);
        });
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(ArtNoise.Hash(i, 1, 77) * 2f - 1f, (ArtNoise.Hash(i, 2, 77) * 2f - 1f) * top);
            r.Fill(Shapes.Circle(at, 0.004f + 0.006f * ArtNoise.Hash(i, 3, 77)), Hex("#cdbfe8").WithAlpha(0.25f), Blend.Add, softness: 0.004f);
        }
        return r.ToImage();
    }

    /// <summary>A card: a rounded box with a dark rim and a soft shadow; a light edge inside its top on the overlay.</summary>
    static ArtImage Panel()
    {
        var r = Kit();
        var body = Shapes.Box(0f, 0.03f, 0.88f, 0.88f, 0.4f);
        r.Fill(body.Move(0f, -0.06f), new EngineColor(0f, 0f, 0f, 0.55f), softness: 0.06f);
        r.Fill(body.Inflate(0.035f), Grey(0.3f));
        r.Fill(body, Grain(Vertical(0.9f, Grey(1f), -0.85f, Grey(0.86f)), 5f, 0.025f, 201));
        var overlay = Kit();
        overlay.Fill(body.Outline(0.018f).Intersect(Shapes.Box(0f, 0.8f, 1f, 0.2f)), Grey(1f, 0.22f), softness: 0.01f);
        overlay.Fill(body.Inflate(-0.05f).Outline(0.012f), Grey(1f, 0.07f));
        return r.ToImage(sliceBorder: 56) with { Overlay = Layer(overlay) };
    }

    enum ButtonLook
    {
        Normal,
        Pressed,
        Disabled,
    }

    /// <summary>
    /// A button: a face standing on a darker lip, so it looks pressable. Pressed, the face sinks onto the lip;
    /// disabled, it is flat and without gloss.
    /// </summary>
    static ArtImage Button(ButtonLook look)
    {
        var r = Kit();
        const float radius = 0.46f;
        var lip = Shapes.Box(0f, -0.06f, 0.88f, 0.8f, radius);
        float sink = look == ButtonLook.Pressed ? 0.08f : 0f;
        var face = Shapes.Box(0f, 0.06f - sink, 0.88f, 0.8f - 0.04f, radius);
        r.Fill(lip.Move(0f, -0.05f), new EngineColor(0f, 0f, 0f, look == ButtonLook.Pressed ? 0.3f : 0.5f), softness: 0.05f);
        r.Fill(lip.Union(face).Inflate(0.035f), Grey(0.22f));
        r.Fill(lip, Grey(0.56f));
        var faceBrush = look == ButtonLook.Disabled
            ? Solid(Grey(0.86f))
            : Bevel(Vertical(0.85f, Grey(1f), -0.75f, Grey(look == ButtonLook.Pressed ? 0.8f : 0.87f)), 0.1f, 0.18f);
        r.Fill(face, faceBrush, normals: true);
        Raster? overlay = null;
        if (look != ButtonLook.Disabled)
        {
            overlay = Kit();
            float gloss = look == ButtonLook.Pressed ? 0.16f : 0.3f;
            var shine = face.Inflate(-0.07f).Intersect(Shapes.Box(0f, 0.5f - sink, 1f, 0.42f));
            overlay.Fill(shine, Vertical(0.8f - sink, Grey(1f, gloss), 0.1f - sink, Grey(1f, 0.02f)));
            overlay.Fill(face.Outline(0.02f).Intersect(Shapes.Box(0f, 0.8f - sink, 1f, 0.2f)), Grey(1f, gloss * 1.5f), softness: 0.01f);
        }
        return r.ToImage(sliceBorder: 64) with { Overlay = Layer(overlay) };
    }

    /// <summary>The round icon button, with the same face, lip and states as the long ones.</summary>
    static ArtImage RoundButton(ButtonLook look)
    {
        var r = Kit();
        float sink = look == ButtonLook.Pressed ? 0.07f : 0f;
        var lip = Shapes.Circle(0f, -0.05f, 0.84f);
        var face = Shapes.Circle(0f, 0.05f - sink, 0.84f);
        r.Fill(lip.Move(0f, -0.05f), new EngineColor(0f, 0f, 0f, look == ButtonLook.Pressed ? 0.3f : 0.5f), softness: 0.05f);
        r.Fill(lip.Union(face).Inflate(0.04f), Grey(0.22f));
        r.Fill(lip, Grey(0.56f));
        var faceBrush = look == ButtonLook.Disabled
            ? Solid(Grey(0.86f))
            : Bevel(Vertical(0.9f, Grey(1f), -0.8f, Grey(look == ButtonLook.Pressed ? 0.8f : 0.86f)), 0.1f, 0.2f);
        r.Fill(face, faceBrush, normals: true);
        Raster? overlay = null;
        if (look != ButtonLook.Disabled)
        {
            overlay = Kit();
            float gloss = look == ButtonLook.Pressed ? 0.14f : 0.28f;
            overlay.Fill(Shapes.Ellipse(-0.1f, 0.45f - sink, 0.55f, 0.3f).Intersect(face.Inflate(-0.06f)), Vertical(0.8f, Grey(1f, gloss), 0.2f, Grey(1f, 0.02f)));
        }
        return r.ToImage() with { Overlay = Layer(overlay) };
    }

    /// <summary>
    /// The keyboard focus: a bright rounded ring just outside a button's rim, with a soft halo on the glow layer.
    /// White, so the game tints it; sliced, so it fits any button.
    /// </summary>
    static ArtImage FocusRing()
    {
        var r = Kit();
        var edge = Shapes.Box(0f, 0f, 0.84f, 0.84f, 0.5f);
        r.Fill(edge.Outline(0.06f), Grey(1f), softness: 0.012f);
        var glow = Kit();
        glow.Fill(edge.Outline(0.1f), Grey(1f, 0.45f), softness: 0.12f);
        return r.ToImage(sliceBorder: 64) with { Glow = glow.ToImage() };
    }

    /// <summary>The bar's trough: a sunken capsule, darker along its top where the shadow falls in.</summary>
    static ArtImage BarBack()
    {
        var r = Kit(128);
        var trough = Shapes.Box(0f, 0f, 0.9f, 0.9f, 0.9f);
        r.Fill(trough.Inflate(0.05f), Grey(0.25f));
        r.Fill(trough, (in Fragment f) => Grey(0.55f - 0.25f * Smooth(0.2f, 0.9f, f.Position.Y)));
        var overlay = Kit(128);
        overlay.Fill(trough.Inflate(0.05f).Outline(0.03f).Intersect(Shapes.Box(0f, -0.8f, 1f, 0.2f)), Grey(1f, 0.18f));
        return r.ToImage(sliceBorder: 60) with { Overlay = Layer(overlay) };
    }

    /// <summary>The bar's fill: a raised capsule with a gloss along its top and faint diagonal stripes.</summary>
    static ArtImage BarFill()
    {
        var r = Kit(128);
        var fill = Shapes.Box(0f, 0f, 0.9f, 0.88f, 0.88f);
        r.Fill(fill, Vertical(0.9f, Grey(1f), -0.9f, Grey(0.78f)));
        var overlay = Kit(128);
        overlay.Fill(fill.Inflate(-0.12f).Intersect(Shapes.Box(0f, 0.55f, 1f, 0.35f)), Grey(1f, 0.4f), softness: 0.05f);
        for (int i = -3; i <= 3; i++)
            overlay.Fill(Shapes.Box(i * 0.55f, 0f, 0.12f, 1.4f).Rotate(-35f, new Vector2(i * 0.55f, 0f)).Intersect(fill), Grey(1f, 0.1f));
        return r.ToImage(sliceBorder: 60) with { Overlay = Layer(overlay) };
    }

    static ArtImage Coin()
    {
        var r = Kit(160);
        var disc = Shapes.Circle(0f, 0f, 0.88f);
        r.Fill(disc.Move(0.04f, -0.07f), new EngineColor(0f, 0f, 0f, 0.45f), softness: 0.05f);
        r.Fill(disc.Inflate(0.06f), Grey(0.28f));
        r.Fill(disc, Dome(Grey(0.82f), new Vector2(-0.1f, 0.1f), 1f, 0.35f));
        var face = Shapes.Circle(0f, 0f, 0.68f);
        r.Fill(face, Bevel(Vertical(0.7f, Grey(1f), -0.7f, Grey(0.86f)), 0.08f, -0.4f), normals: true);
        r.Fill(Shapes.Ring(Vector2.Zero, 0.58f, 0.035f), Grey(0.72f), Blend.Atop);
        var keyhole = Shapes.Circle(0f, 0.12f, 0.16f).Union(Shapes.Polygon(new(-0.08f, 0.05f), new(0.08f, 0.05f), new(0.14f, -0.34f), new(-0.14f, -0.34f)));
        r.Fill(keyhole, Bevel(Grey(0.7f), 0.05f, 0.5f), normals: true);
        var overlay = Kit(160);
        overlay.Fill(Shapes.Circle(0f, 0f, 0.82f).Subtract(Shapes.Circle(0.16f, -0.16f, 0.82f)), Grey(1f, 0.4f), softness: 0.04f);
        overlay.Fill(Shapes.Circle(-0.42f, 0.46f, 0.06f), Grey(1f, 0.8f), softness: 0.03f);
        return r.ToImage() with { Overlay = Layer(overlay) };
    }

    static ArtImage InterfaceKey()
    {
        var r = Kit(160);
        var key = KeyShape().Scale(0.92f).Rotate(-40f);
        r.Fill(key.Move(0.04f, -0.07f), new EngineColor(0f, 0f, 0f, 0.45f), softness: 0.05f);
        r.Fill(key.Inflate(0.06f), Grey(0.28f));
        r.Fill(key, Bevel(Vertical(0.9f, Grey(1f), -0.9f, Grey(0.78f)), 0.08f, 0.45f), normals: true);
        var overlay = Kit(160);
        overlay.Fill(Shapes.Circle(-0.3f, 0.36f, 0.24f).Subtract(Shapes.Circle(-0.3f, 0.36f, 0.14f)).Intersect(Shapes.HalfPlane(new Vector2(-0.3f, 0.36f), new Vector2(1f, -1f))),
            Grey(1f, 0.45f), softness: 0.02f);
        return r.ToImage() with { Overlay = Layer(overlay) };
    }

    static ArtImage Star()
    {
        var r = Kit(160);
        var star = Shapes.Star(new Vector2(0f, -0.04f), 0.86f, 0.38f, 5).Inflate(0.05f);
        r.Fill(star.Move(0.04f, -0.07f), new EngineColor(0f, 0f, 0f, 0.45f), softness: 0.05f);
        r.Fill(star.Inflate(0.05f), Grey(0.3f));
        r.Fill(star, Bevel(Vertical(0.8f, Grey(1f), -0.8f, Grey(0.8f)), 0.12f, 0.4f), normals: true);
        var overlay = Kit(160);
        overlay.Fill(star.Inflate(-0.1f).Intersect(Shapes.HalfPlane(new Vector2(0f, 0.1f), new Vector2(0.3f, -1f))), Grey(1f, 0.3f));
        return r.ToImage() with { Overlay = Layer(overlay) };
    }

    /// <summary>The shop's badge: a disc for its tint with a white ring and an exclamation mark.</summary>
    static ArtImage Badge()
    {
        var r = Kit(96);
        var disc = Shapes.Circle(0f, 0f, 0.82f);
        r.Fill(disc.Move(0.03f, -0.08f), new EngineColor(0f, 0f, 0f, 0.5f), softness: 0.06f);
        r.Fill(disc.Inflate(0.1f), Grey(0.2f));
        r.Fill(disc, Dome(Grey(1f), new Vector2(-0.1f, 0.1f), 0.9f, 0.3f));
        var overlay = Kit(96);
        overlay.Fill(Shapes.Ring(Vector2.Zero, 0.78f, 0.09f), Grey(1f, 0.95f));
        overlay.Fill(Shapes.Tapered(new Vector2(0f, 0.5f), new Vector2(0f, -0.1f), 0.13f, 0.08f).Union(Shapes.Circle(0f, -0.38f, 0.1f)), Grey(1f));
        return r.ToImage() with { Overlay = Layer(overlay) };
    }

    /// <summary>A sunburst of twelve soft rays, fading outwards, for the teaser to turn behind its zombie.</summary>
    static ArtImage Rays()
    {
        var r = Kit(256);
        for (int i = 0; i < 12; i++)
        {
            float from = i * 30f;
            r.Fill(Shapes.Pie(Vector2.Zero, 1f, from, from + 13f), (in Fragment f) => Grey(1f, 0.75f * (1f - Smooth(0.1f, 1f, f.Position.Length()))));
        }
        r.Fill(Shapes.Circle(0f, 0f, 0.55f), (in Fragment f) => Grey(1f, 0.5f * (1f - f.Position.Length() / 0.55f)), softness: 0.1f);
        return r.ToImage();
    }

    /// <summary>A loading ring: an arc that fades along its length behind a bright round head.</summary>
    static ArtImage Spinner()
    {
        var r = Kit(128);
        const float radius = 0.74f, width = 0.2f;
        var ring = Shapes.Ring(Vector2.Zero, radius, width);
        r.Fill(ring, (in Fragment f) =>
        {
            // Counter-clockwise from straight up: the head at the top, the tail fading round to the gap.
            float angle = (MathF.Atan2(-f.Position.X, f.Position.Y) * 180f / MathF.PI + 360f) % 360f;
            return Grey(1f, angle > 290f ? 0f : 1f - 0.85f * angle / 290f);
        });
        r.Fill(Shapes.Circle(0f, radius, width * 0.62f), Grey(1f));
        return r.ToImage();
    }

    /// <summary>A gift box in greys for its tint, with a red ribbon; open, its lid lies tipped off and light pours out.</summary>
    static ArtImage Gift(bool open)
    {
        var r = Kit(256);
        var overlay = Kit(256);
        var glow = Kit(256);
        var body = Shapes.Box(0f, -0.36f, 0.62f, 0.46f, 0.06f);
        var lidShape = Shapes.Box(0f, 0.18f, 0.72f, 0.14f, 0.06f);
        // Open, the lid pops up above the box, tipped a little.
        var lid = open ? lidShape.Rotate(-14f, new Vector2(0f, 0.18f)).Move(0.06f, 0.5f) : lidShape;
        var ribbon = Hex("#e0352b");
        r.Fill(body.Union(lid).Move(0.05f, -0.08f), new EngineColor(0f, 0f, 0f, 0.45f), softness: 0.06f);
        if (open)
        {
            for (int i = -2; i <= 2; i++)
                glow.Fill(Shapes.Polygon(new(i * 0.12f - 0.05f, 0.1f), new(i * 0.12f + 0.05f, 0.1f), new(i * 0.4f + 0.12f, 1f), new(i * 0.4f - 0.12f, 1f)),
                    (in Fragment f) => Hex("#fff2b0").WithAlpha(0.7f * (1f - Smooth(0.1f, 1f, f.Position.Y))), Blend.Add, softness: 0.04f);
            glow.Fill(Shapes.Ellipse(0f, 0.12f, 0.55f, 0.14f), Hex("#fff6cc").WithAlpha(0.9f), Blend.Add, softness: 0.08f);
        }
        r.Fill(body.Inflate(0.04f), Grey(0.25f));
        r.Fill(body, Bevel(Vertical(0.1f, Grey(0.95f), -0.82f, Grey(0.75f)), 0.08f, 0.3f), normals: true);
        overlay.Fill(Shapes.Box(0f, -0.36f, 0.1f, 0.46f).Intersect(body), Bevel(ribbon, 0.03f, 0.4f), normals: true);
        r.Fill(lid.Inflate(0.04f), Grey(0.25f));
        r.Fill(lid, Bevel(Vertical(0.35f, Grey(1f), 0.0f, Grey(0.84f)), 0.06f, 0.3f), normals: true);
        overlay.Fill(Shapes.Box(0f, 0.18f, 0.1f, 0.14f).Intersect(lidShape).Rotate(open ? -14f : 0f, new Vector2(0f, 0.18f)).Move(open ? 0.06f : 0f, open ? 0.5f : 0f),
            Bevel(ribbon, 0.03f, 0.4f), normals: true);
        if (!open)
        {
            // The bow on top: two loops and a knot.
            var loops = Shapes.Ellipse(-0.2f, 0.44f, 0.2f, 0.12f).Rotate(20f, new Vector2(-0.2f, 0.44f))
                .Union(Shapes.Ellipse(0.2f, 0.44f, 0.2f, 0.12f).Rotate(-20f, new Vector2(0.2f, 0.44f)));
            overlay.Fill(loops.Inflate(0.035f), Hex("#4a0d0a"));
            overlay.Fill(loops, Bevel(ribbon, 0.05f, 0.4f), normals: true);
            overlay.Fill(Shapes.Ellipse(-0.2f, 0.44f, 0.08f, 0.04f).Union(Shapes.Ellipse(0.2f, 0.44f, 0.08f, 0.04f)), Hex("#7a120c"), Blend.Atop);
            overlay.Fill(Shapes.Circle(0f, 0.38f, 0.09f).Inflate(0.03f), Hex("#4a0d0a"));
            overlay.Fill(Shapes.Circle(0f, 0.38f, 0.09f), Dome(ribbon, new Vector2(0f, 0.4f), 0.1f, 0.4f));
        }
        return r.ToImage() with { Overlay = Layer(overlay), Glow = open ? glow.ToImage() : null };
    }
}
