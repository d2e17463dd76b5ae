/*
 * Registers and paints the zombie pictures: AddZombies hands over one standing picture and four
 * walk pictures per kind, and Zombie paints each of them when its function is called. Zombie makes
 * two rasters, the body and its glow, and passes both to the painter chosen by the kind's id. The
 * painters work from the ground up, shadow first and the head's features last, because a later
 * fill covers an earlier one. The stride, from -1 to 1 with 0 for standing, moves the limbs.
 * Afterglow then reads the finished body, so it has to come after the painter.
 */
using Gloomkeep.Game;
using static Gloomkeep.Content.Art.Brushes;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

// The six zombie kinds, seen from above and facing up, each with its own silhouette: the shambler reaching out,
// the big-eyed gazer, the lean runner, the hooded one-eyed watcher, the blind sniffer crawling on all fours and the
// hound. Skin is the kind's body colour and the eyes burn in its light colour.
public static partial class GameArt
{
    /// <summary>
    /// A picture's name is the kind's Sprite, or WalkFrame's name built from it, so two kinds
    /// sharing a Sprite would register the same names. The standing picture uses stride 0, which is
    /// also the stride of walk frames 1 and 3.
    /// </summary>
    static void AddZombies(Action<string, Func<ArtImage>> add)
    {
        foreach (var kind in ZombieKinds.All)
        {
            var k = kind;
            add(kind.Sprite, () => Zombie(k, 0f));
            for (int frame = 0; frame < WalkFrames; frame++)
            {
                // The stride is read here, not inside the function below, because a for loop has a
                // single frame variable that its closures share. A function called after the loop
                // would find frame at 4, one past the end of StrideOf. StrideOf needs at least
                // WalkFrames entries.
                float stride = StrideOf[frame];
                add(WalkFrame(kind.Sprite, frame), () => Zombie(k, stride));
            }
        }
    }

    /// <summary>
    /// A new kind needs its own case here, or it is drawn as a shambler. The painters return
    /// nothing: they draw into the two rasters, which become the picture and its Glow at the end.
    /// </summary>
    static ArtImage Zombie(ZombieKind kind, float stride)
    {
        var r = Tile();
        var glow = Tile();
        // Both colours are made opaque whatever alpha the kind carries. The painters set their own
        // alpha where they want a see-through fill.
        var skin = kind.BodyTint.WithAlpha(1f);
        var eye = kind.LightColor.WithAlpha(1f);
        switch (kind.Id)
        {
            case 1: Gazer(r, glow, skin, eye, stride); break;
            case 2: Runner(r, glow, skin, eye, stride); break;
            case 3: Watcher(r, glow, skin, eye, stride); break;
            case 4: Sniffer(r, glow, skin, eye, stride); break;
            case 5: Hound(r, glow, skin, eye, stride); break;
            default: Shambler(r, glow, skin, eye, stride); break;
        }
        // The light is halfway between skin and eye colour, and 0.1 is the most it adds to a
        // pixel.
        Afterglow(r, glow, Mix(skin, eye, 0.5f), 0.1f);
        return r.ToImage() with { Glow = glow.ToImage() };
    }

    /// <summary>A faint light of the body's own, so a zombie in the dark still shows its shape; its shadow stays dark.</summary>
    static void Afterglow(Raster body, Raster glow, EngineColor color, float strength)
    {
        for (int y = 0; y < body.Height; y++)
            for (int x = 0; x < body.Width; x++)
            {
                float a = body[x, y].W;
                // Pixels under 0.6 alpha get nothing, which leaves out the shadow at 0.42 and the
                // faint fringe of the outline. Above that the light climbs from zero, so there is
                // no hard step: alpha 0.8 gives half the strength and alpha 1 gives all of it.
                if (a < 0.6f) continue;
                var add = new Vector4(color.R, color.G, color.B, 1f) * (strength * (a - 0.6f) / 0.4f);
                var g = glow[x, y] + add;
                // The eyes may already have lit this pixel, so the sum is held to 1 in each
                // component.
                glow[x, y] = Vector4.Min(g, Vector4.One);
            }
    }

    /// <summary>
    /// The radius is that of the shading, not of the shape being filled. Callers mostly pass a
    /// little more than the part's own size, such as 0.24 for the shambler's head of 0.22.
    /// </summary>
    static Brush Flesh(EngineColor skin, Vector2 centre, float radius, int seed) =>
        Grain(Dome(skin, centre, radius, 0.5f), 9f, 0.12f, seed);

    /// <summary>
    /// The alpha has to stay below Afterglow's 0.6 threshold, or the shadow would start to shine
    /// with the body. At 0.7, for example, it would take a quarter of the afterglow's strength.
    /// </summary>
    static void Shadow(Raster r, Shape shape) => r.Fill(shape, new EngineColor(0f, 0f, 0f, 0.42f), softness: 0.1f);

    /// <summary>Two burning eyes and their glow.</summary>
    static void Eyes(Raster r, Raster glow, EngineColor eye, Vector2 left, Vector2 right, float size)
    {
        foreach (var at in new[] { left, right })
        {
            // The dark socket goes down first and is a third wider than the eye, so a ring of it
            // stays visible. With size 0.035 the socket is about 0.047 in radius and the halo
            // 0.105. Call this after the head is filled, or the head would cover the eyes.
            r.Fill(Shapes.Circle(at, size * 1.35f), Hex("#120a10"));
            r.Fill(Shapes.Circle(at, size), Mix(eye, EngineColor.White, 0.45f));
            glow.Fill(Shapes.Circle(at, size), Mix(eye, EngineColor.White, 0.5f), Blend.Add);
            glow.Fill(Shapes.Circle(at, size * 3f), eye.WithAlpha(0.55f), Blend.Add, softness: size * 2f);
        }
    }

    /// <summary>A hand of three clawed fingers reaching along <paramref name="direction"/>.</summary>
    static void ClawedHand(Raster r, EngineColor skin, Vector2 at, Vector2 direction, float size)
    {
        // The direction may have any length except zero, which would normalize to NaN and spoil
        // every point built from it. The side vector is the direction turned a quarter turn to the
        // left.
        var dir = Vector2.Normalize(direction);
        var side = new Vector2(-dir.Y, dir.X);
        var palm = Shapes.Circle(at, size);
        var fingers = palm;
        // The fingers fan out, their tips set wider apart than their roots. With size 0.085 the
        // roots are 0.051 apart, the tips 0.077, and they reach 0.16 from the palm's centre.
        // Joining them to the palm before inking gives one rim round the whole hand, with no dark
        // lines between the parts.
        for (int i = -1; i <= 1; i++)
            fingers = fingers.Union(Shapes.Tapered(at + side * (i * size * 0.6f), at + dir * size * 1.9f + side * (i * size * 0.9f), size * 0.42f, size * 0.12f));
        Inked(r, fingers, Flesh(skin, at, size * 1.6f, 41), 0.04f);
    }

    /// <summary>Torn clothes: a rounded body whose lower hem is ragged.</summary>
    static Shape Rags(Vector2 centre, Vector2 radii, int teeth, float depth, float sway)
    {
        var body = Shapes.Ellipse(centre, radii);
        // A zero-sized circle far outside the picture gives the unions below something to start
        // from without cutting anything itself.
        var cuts = Shapes.Circle(new Vector2(1e3f), 0f);
        for (int i = 0; i < teeth; i++)
        {
            // The cuts sit at the middles of equal slices of the body's width. The shambler's six,
            // on a half-width of 0.44, start at -0.367 and are 0.147 apart; a full stride moves
            // them all by 0.03.
            float x = centre.X - radii.X + (i + 0.5f) * 2f * radii.X / teeth + sway * 0.03f;
            // Each cut is a triangle standing just below the body's lowest point, its tip leaning
            // right and left by turns. The depth runs through 60, 80 and 100 percent, so a depth
            // of 0.12 gives 0.072, 0.096 and 0.12. It is measured from that lowest point, not from
            // the curved edge above the cut.
            cuts = cuts.Union(Shapes.Polygon(new(x - 0.05f, centre.Y - radii.Y - 0.05f), new(x + 0.05f, centre.Y - radii.Y - 0.05f),
                new(x + 0.01f * (i % 2 == 0 ? 1 : -1), centre.Y - radii.Y + depth * (0.6f + 0.4f * ((i * 7) % 3) / 2f))));
        }
        return body.Subtract(cuts);
    }

    /// <summary>
    /// Draws both feet, one ahead of baseY and the other as far behind. For the shambler at stride
    /// 1 the left foot is at -0.08 + 0.22 = 0.14 and the right at -0.30. Call it before the body is
    /// painted, so that the clothes cover the heels.
    /// </summary>
    static void Feet(Raster r, EngineColor color, float stride, float spread, float reach, Vector2 radii, float baseY = 0f)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float ahead = -stride * side;
            var at = new Vector2(side * spread, baseY + ahead * reach);
            Inked(r, Shapes.Ellipse(at, radii), Dome(color, at + new Vector2(0f, radii.Y * 0.3f), radii.Y * 1.2f, 0.4f), 0.04f);
        }
    }

    static void Shambler(Raster r, Raster glow, EngineColor skin, EngineColor eye, float stride)
    {
        Shadow(r, Shapes.Ellipse(0.05f, -0.05f, 0.62f, 0.66f));
        Feet(r, Hex("#3a3228"), stride, 0.19f, 0.22f, new Vector2(0.11f, 0.17f), -0.08f);
        // Both arms out in front, reaching, swaying a little out of step.
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = new Vector2(side * 0.33f, 0.08f);
            // The arm sways against the foot on its own side: at stride 1 the right hand is at
            // 0.71 and the left at 0.57, while the left foot leads.
            var hand = new Vector2(side * 0.24f, 0.64f + stride * side * 0.07f);
            Inked(r, Shapes.Tapered(shoulder, hand, 0.12f, 0.09f), Grain(Solid(Hex("#5e4c3c")), 7f, 0.15f, 12 + side), 0.045f);
            // The bare wrist is painted over the last 0.18 of the sleeve and is slightly narrower,
            // so it needs no rim of its own.
            r.Fill(Shapes.Tapered(hand - new Vector2(0f, 0.18f), hand, 0.085f, 0.08f), Flesh(skin, hand, 0.2f, 13));
            ClawedHand(r, skin, hand + new Vector2(0f, 0.04f), new Vector2(side * 0.1f, 1f), 0.085f);
        }
        var shirt = Rags(new Vector2(0f, -0.02f), new Vector2(0.44f, 0.3f), 6, 0.12f, stride);
        Inked(r, shirt, Grain(Dome(Hex("#6b5a4a"), new Vector2(-0.05f, 0.1f), 0.5f, 0.45f), 8f, 0.16f, 14), 0.05f);
        r.Fill(Shapes.Ellipse(0.18f, -0.1f, 0.08f, 0.05f).Union(Shapes.Ellipse(-0.22f, 0.05f, 0.05f, 0.04f)), Hex("#5a1414").WithAlpha(0.8f), Blend.Atop);
        var head = new Vector2(0.02f, 0.1f);
        Inked(r, Shapes.Circle(head, 0.22f), Flesh(skin, head + new Vector2(0f, 0.05f), 0.24f, 15), 0.05f);
        r.Fill(Shapes.Circle(head + new Vector2(-0.08f, -0.06f), 0.09f).Union(Shapes.Circle(head + new Vector2(0.1f, -0.1f), 0.06f)), Shade(skin, 0.55f).WithAlpha(0.8f), Blend.Atop);
        Eyes(r, glow, eye, head + new Vector2(-0.085f, 0.15f), head + new Vector2(0.085f, 0.15f), 0.035f);
    }

    static void Gazer(Raster r, Raster glow, EngineColor skin, EngineColor eye, float stride)
    {
        Shadow(r, Shapes.Ellipse(0.05f, -0.05f, 0.7f, 0.64f));
        Feet(r, Hex("#3b3326"), stride, 0.24f, 0.16f, new Vector2(0.13f, 0.16f), -0.12f);
        // Short arms hanging at its sides.
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = new Vector2(side * 0.44f, 0.02f);
            var hand = new Vector2(side * 0.66f, -0.18f - stride * side * 0.05f);
            Inked(r, Shapes.Tapered(shoulder, hand, 0.13f, 0.1f), Flesh(skin, shoulder, 0.4f, 21), 0.045f);
            ClawedHand(r, skin, hand, new Vector2(side * 0.4f, -1f), 0.08f);
        }
        var shirt = Rags(new Vector2(0f, -0.06f), new Vector2(0.52f, 0.32f), 7, 0.1f, stride);
        Inked(r, shirt, Grain(Dome(Hex("#5b4a6e"), new Vector2(-0.05f, 0.05f), 0.6f, 0.45f), 8f, 0.16f, 22), 0.05f);
        // The great head, almost all eyes.
        var head = new Vector2(0f, 0.16f);
        Inked(r, Shapes.Ellipse(head, new Vector2(0.34f, 0.3f)), Flesh(skin, head + new Vector2(0f, 0.06f), 0.36f, 23), 0.05f);
        r.Fill(Shapes.Capsule(head + new Vector2(-0.12f, -0.12f), head + new Vector2(0.05f, -0.2f), 0.015f), Hex("#3b2a1a"), Blend.Atop);
        foreach (int side in new[] { -1, 1 })
        {
            // These eyes are drawn here and not by Eyes because they have pupils, set 0.03 forward
            // so the gaze points ahead. The centres are 0.28 apart and the sockets 0.13 in radius,
            // which leaves only 0.02 between them; larger sockets would soon merge.
            var at = head + new Vector2(side * 0.14f, 0.12f);
            r.Fill(Shapes.Circle(at, 0.13f), Hex("#140b10"));
            r.Fill(Shapes.Circle(at, 0.105f), Mix(eye, EngineColor.White, 0.35f));
            r.Fill(Shapes.Circle(at + new Vector2(0f, 0.03f), 0.04f), Hex("#1c1208"));
            glow.Fill(Shapes.Circle(at, 0.105f), eye.WithAlpha(0.8f), Blend.Add);
            glow.Fill(Shapes.Circle(at, 0.26f), eye.WithAlpha(0.45f), Blend.Add, softness: 0.18f);
        }
    }

    static void Runner(Raster r, Raster glow, EngineColor skin, EngineColor eye, float stride)
    {
        Shadow(r, Shapes.Ellipse(0.05f, -0.05f, 0.5f, 0.7f));
        // A long stride, and arms flung back as it sprints.
        Feet(r, Hex("#2f2a24"), stride, 0.15f, 0.5f, new Vector2(0.09f, 0.16f), -0.02f);
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = new Vector2(side * 0.28f, 0.08f);
            // At stride 1 the right hand comes up to -0.26 and the left drops to -0.58, opposite
            // to the feet.
            var hand = new Vector2(side * 0.42f, -0.42f + stride * side * 0.16f);
            Inked(r, Shapes.Tapered(shoulder, hand, 0.09f, 0.07f), Flesh(skin, shoulder, 0.4f, 31), 0.04f);
            ClawedHand(r, skin, hand, new Vector2(side * 0.2f, -1f), 0.065f);
        }
        var top = Rags(new Vector2(0f, 0.02f), new Vector2(0.33f, 0.24f), 5, 0.1f, stride);
        Inked(r, top, Grain(Dome(Hex("#a5322a"), new Vector2(-0.05f, 0.1f), 0.4f, 0.45f), 8f, 0.15f, 32), 0.045f);
        r.Fill(Shapes.Capsule(-0.1f, 0.18f, 0.1f, -0.14f, 0.025f), Hex("#3a0f0c").WithAlpha(0.7f), Blend.Atop);
        var head = new Vector2(0f, 0.24f);
        Inked(r, Shapes.Ellipse(head, new Vector2(0.16f, 0.19f)), Flesh(skin, head + new Vector2(0f, 0.05f), 0.2f, 33), 0.045f);
        // Hair swept back by the run.
        r.Fill(Shapes.Polygon(head + new Vector2(-0.14f, 0f), head + new Vector2(0.14f, 0f), head + new Vector2(0.06f, -0.34f), head + new Vector2(-0.08f, -0.3f)),
            Grain(Solid(Hex("#2a1c12")), 20f, 0.2f, 34));
        // The eyes come after the hair, which starts at the middle of the head and runs back over
        // the shirt.
        Eyes(r, glow, eye, head + new Vector2(-0.06f, 0.12f), head + new Vector2(0.06f, 0.12f), 0.03f);
    }

    static void Watcher(Raster r, Raster glow, EngineColor skin, EngineColor eye, float stride)
    {
        Shadow(r, Shapes.Ellipse(0.05f, -0.08f, 0.62f, 0.72f));
        var robe = Shade(skin, 0.55f);
        // Bare feet show under the hem in turn, and the hem swings the other way as it glides.
        for (int side = -1; side <= 1; side += 2)
        {
            float ahead = -stride * side;
            // Only the leading foot is drawn, so the standing picture shows none. At stride 1 that
            // is the left one, centred at 0.52, far enough forward to stick out past the robe
            // painted over it.
            if (ahead <= 0f) continue;
            var foot = new Vector2(side * 0.16f, 0.3f + ahead * 0.22f);
            Inked(r, Shapes.Ellipse(foot, new Vector2(0.08f, 0.12f)), Flesh(skin, foot, 0.14f, 42), 0.035f);
        }
        // The hem's points move by the full swing or by 0.6 of it, so the cloth ripples instead of
        // sliding as one piece. Its top corners stay fixed to the body.
        float swing = 0.14f * stride;
        var hem = Shapes.Polygon(new(-0.5f, -0.2f), new(0.5f, -0.2f), new(0.42f + swing, -0.72f), new(0.15f + swing * 0.6f, -0.62f),
            new(-0.02f + swing, -0.8f), new(-0.2f + swing * 0.6f, -0.64f), new(-0.44f + swing, -0.74f));
        var body = Shapes.Ellipse(0f, -0.08f, 0.5f, 0.46f).SmoothUnion(hem, 0.08f);
        Inked(r, body, Grain(Dome(robe, new Vector2(-0.08f, 0.1f), 0.75f, 0.5f), 6f, 0.12f, 41), 0.05f);
        for (int i = -1; i <= 1; i++)
            r.Fill(Shapes.Capsule(i * 0.2f, 0.1f, i * 0.26f, -0.62f, 0.018f), Shade(robe, 0.6f).WithAlpha(0.8f), Blend.Atop);
        // Sleeves joined in front, the hands hidden in them.
        Inked(r, Shapes.Capsule(-0.26f, 0.3f, 0.26f, 0.3f, 0.11f), Bevel(Shade(robe, 1.15f), 0.05f, 0.4f), 0.04f);
        var hood = new Vector2(0f, 0.16f);
        Inked(r, Shapes.Circle(hood, 0.3f), Dome(skin, hood + new Vector2(0f, 0.04f), 0.32f, 0.5f), 0.05f);
        r.Fill(Shapes.Ellipse(hood + new Vector2(0f, 0.08f), new Vector2(0.19f, 0.17f)), Hex("#0d0812"));
        var at = hood + new Vector2(0f, 0.1f);
        r.Fill(Shapes.Circle(at, 0.075f), Mix(eye, EngineColor.White, 0.5f));
        r.Fill(Shapes.Ellipse(at, new Vector2(0.018f, 0.05f)), Hex("#1a0a22"));
        glow.Fill(Shapes.Circle(at, 0.075f), eye.WithAlpha(0.9f), Blend.Add);
        glow.Fill(Shapes.Circle(at, 0.24f), eye.WithAlpha(0.5f), Blend.Add, softness: 0.18f);
    }

    static void Sniffer(Raster r, Raster glow, EngineColor skin, EngineColor eye, float stride)
    {
        Shadow(r, Shapes.Ellipse(0.05f, -0.05f, 0.66f, 0.78f));
        // On all fours: the diagonal limbs move together.
        for (int side = -1; side <= 1; side += 2)
        {
            // The front hand adds this shift and the back foot subtracts it, so limbs on one side
            // move apart or together. At stride 1 the right hand and left foot go forward by 0.14
            // while the other two go back. Elbows and knees take half the shift, which keeps the
            // joints bent between their ends.
            float front = stride * side * 0.14f;
            var frontShoulder = new Vector2(side * 0.2f, 0.24f);
            var frontHand = new Vector2(side * 0.56f, 0.46f + front);
            var backHip = new Vector2(side * 0.18f, -0.32f);
            var backFoot = new Vector2(side * 0.5f, -0.6f - front);
            var elbow = new Vector2(side * 0.5f, 0.18f + front * 0.5f);
            var knee = new Vector2(side * 0.46f, -0.32f - front * 0.5f);
            var limb = Shapes.Tapered(frontShoulder, elbow, 0.09f, 0.07f).Union(Shapes.Tapered(elbow, frontHand, 0.07f, 0.06f))
                .Union(Shapes.Tapered(backHip, knee, 0.1f, 0.07f)).Union(Shapes.Tapered(knee, backFoot, 0.07f, 0.06f));
            Inked(r, limb, Flesh(skin, new Vector2(side * 0.4f, 0f), 0.6f, 51), 0.04f);
            ClawedHand(r, skin, frontHand, new Vector2(side * 0.3f, 1f), 0.06f);
            ClawedHand(r, skin, backFoot, new Vector2(side * 0.2f, -1f), 0.06f);
        }
        var body = Shapes.Ellipse(0f, -0.04f, 0.27f, 0.46f);
        Inked(r, body, Flesh(skin, new Vector2(-0.05f, 0.05f), 0.55f, 52), 0.05f);
        // The spine down its back, and stitches over the bald head.
        for (int i = 0; i < 6; i++) r.Fill(Shapes.Ellipse(0f, 0.22f - i * 0.11f, 0.05f, 0.03f), Shade(skin, 0.65f), Blend.Atop);
        var head = new Vector2(0f, 0.46f);
        Inked(r, Shapes.Ellipse(head, new Vector2(0.2f, 0.2f)), Flesh(skin, head + new Vector2(0f, 0.05f), 0.22f, 53), 0.05f);
        var nose = head + new Vector2(0f, 0.2f);
        Inked(r, Shapes.Ellipse(nose, new Vector2(0.09f, 0.075f)), Dome(Shade(skin, 0.9f), nose, 0.1f, 0.5f), 0.035f);
        r.Fill(Shapes.Circle(nose + new Vector2(-0.03f, 0.02f), 0.018f).Union(Shapes.Circle(nose + new Vector2(0.03f, 0.02f), 0.018f)), Hex("#1a0f10"));
        var stitch = Shapes.Capsule(head + new Vector2(-0.14f, -0.02f), head + new Vector2(0.14f, 0.04f), 0.012f);
        // Five short stitches cross the long seam. Each is 0.055 further right and 0.012 higher
        // than the last, which matches the seam's slope of 0.06 over 0.28. Change the seam's ends
        // and this step has to follow. One joined shape also keeps the crossings from adding up
        // twice in the glow.
        for (int i = -2; i <= 2; i++)
            stitch = stitch.Union(Shapes.Capsule(head + new Vector2(i * 0.055f - 0.01f, -0.04f + i * 0.012f), head + new Vector2(i * 0.055f + 0.01f, 0.05f + i * 0.012f), 0.01f));
        r.Fill(stitch, Hex("#2a1b1e"), Blend.Atop);
        // Blind: where its eyes were, only a faint glow it smells by.
        glow.Fill(Shapes.Ellipse(nose, new Vector2(0.16f, 0.14f)), eye.WithAlpha(0.5f), Blend.Add, softness: 0.12f);
        glow.Fill(stitch, eye.WithAlpha(0.35f), Blend.Add);
    }

    static void Hound(Raster r, Raster glow, EngineColor skin, EngineColor eye, float stride)
    {
        Shadow(r, Shapes.Ellipse(0.05f, -0.05f, 0.56f, 0.82f));
        var fur = Shade(skin, 0.8f);
        // Front left with back right, then the other pair: a trot.
        for (int side = -1; side <= 1; side += 2)
        {
            // Front and back paw on one side shift by the same amount, and the other side by its
            // opposite. At stride 1 the right pair moves forward 0.16 and the left pair back 0.16.
            float step = stride * side * 0.16f;
            var front = Shapes.Tapered(new Vector2(side * 0.16f, 0.28f), new Vector2(side * 0.3f, 0.46f + step), 0.08f, 0.055f);
            var back = Shapes.Tapered(new Vector2(side * 0.16f, -0.36f), new Vector2(side * 0.3f, -0.58f + step), 0.09f, 0.055f);
            Inked(r, front.Union(back), Flesh(fur, new Vector2(side * 0.3f, 0f), 0.6f, 61), 0.04f);
            // The dark paws sit 0.04 beyond the leg ends and take the same step, so they stay
            // attached in every frame.
            r.Fill(Shapes.Circle(side * 0.3f, 0.5f + step, 0.06f).Union(Shapes.Circle(side * 0.3f, -0.62f + step, 0.06f)), Hex("#2a1712"));
        }
        var tail = Shapes.Tapered(new Vector2(0f, -0.5f), new Vector2(0.16f * stride, -0.92f), 0.07f, 0.02f);
        Inked(r, tail, Solid(fur), 0.04f);
        var body = Shapes.Ellipse(0f, -0.06f, 0.27f, 0.5f);
        Inked(r, body, Flesh(skin, new Vector2(-0.05f, 0.08f), 0.55f, 62), 0.05f);
        // Ribs showing through torn hide.
        for (int i = 0; i < 4; i++)
        {
            float y = 0.14f - i * 0.1f;
            r.Fill(Shapes.Capsule(-0.2f, y - 0.02f, -0.05f, y + 0.01f, 0.018f).Union(Shapes.Capsule(0.05f, y + 0.01f, 0.2f, y - 0.02f, 0.018f)), Hex("#e8d6c0").WithAlpha(0.75f), Blend.Atop);
        }
        r.Fill(Shapes.Ellipse(-0.1f, -0.32f, 0.09f, 0.06f), Hex("#5a1414").WithAlpha(0.85f), Blend.Atop);
        var head = new Vector2(0f, 0.5f);
        // The ears' tips point backwards, and the skull is painted after them to hide their roots.
        var ears = Shapes.Polygon(head + new Vector2(-0.2f, -0.02f), head + new Vector2(-0.1f, 0.06f), head + new Vector2(-0.26f, -0.2f))
            .Union(Shapes.Polygon(head + new Vector2(0.2f, -0.02f), head + new Vector2(0.1f, 0.06f), head + new Vector2(0.26f, -0.2f)));
        Inked(r, ears, Solid(Shade(fur, 0.8f)), 0.035f);
        // Skull and muzzle are blended into one shape, so no rim is drawn where they meet.
        var skull = Shapes.Ellipse(head, new Vector2(0.18f, 0.2f)).SmoothUnion(Shapes.Ellipse(head + new Vector2(0f, 0.22f), new Vector2(0.09f, 0.15f)), 0.06f);
        Inked(r, skull, Flesh(skin, head + new Vector2(0f, 0.08f), 0.3f, 63), 0.045f);
        r.Fill(Shapes.Ellipse(head + new Vector2(0f, 0.36f), new Vector2(0.05f, 0.035f)), Hex("#1a0f0c"));
        Eyes(r, glow, eye, head + new Vector2(-0.08f, 0.1f), head + new Vector2(0.08f, 0.1f), 0.028f);
    }
}
