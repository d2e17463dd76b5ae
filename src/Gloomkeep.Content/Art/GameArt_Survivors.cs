using static Gloomkeep.Content.Art.Brushes;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

// The two survivors, seen from above and facing up: the first in a leather jacket with a lantern, the second
// (bought in the shop) in a teal tracksuit and a golden hood, with a red scarf and a golden aura. Each has a standing
// picture and four walk frames.
public static partial class GameArt
{
    public const int WalkFrames = 4;

    /// <summary>How far the left foot is ahead in each walk frame (the right one mirrors it): step, pass, step, pass.</summary>
    static readonly float[] StrideOf = [1f, 0f, -1f, 0f];

    static string WalkFrame(string sprite, int frame) => $"{sprite}_walk_{frame}";

    static void AddSurvivors(Action<string, Func<ArtImage>> add)
    {
        add("player_1", () => Survivor(0f, special: false));
        add("player_2", () => Survivor(0f, special: true));
        for (int frame = 0; frame < WalkFrames; frame++)
        {
            float stride = StrideOf[frame];
            add(WalkFrame("player_1", frame), () => Survivor(stride, special: false));
            add(WalkFrame("player_2", frame), () => Survivor(stride, special: true));
        }
    }

    sealed record Outfit(EngineColor Jacket, EngineColor Sleeve, EngineColor Trim, EngineColor Hair, EngineColor Skin, EngineColor Shoes);

    static readonly Outfit SurvivorOutfit = new(Hex("#8c5a36"), Hex("#7a4c2c"), Hex("#c9a06a"), Hex("#3b2616"), Hex("#e9b48e"), Hex("#2c2630"));
    static readonly Outfit SprinterOutfit = new(Hex("#1fb3a6"), Hex("#1a9a90"), Hex("#ffd36b"), Hex("#f2a23c"), Hex("#f0bf98"), Hex("#f5f0e6"));

    static ArtImage Survivor(float stride, bool special)
    {
        var look = special ? SprinterOutfit : SurvivorOutfit;
        var r = Tile();
        var glow = Tile();
        float bob = 1f + 0.025f * MathF.Abs(stride);

        r.Fill(Shapes.Ellipse(0.05f, -0.1f, 0.66f, 0.6f), new EngineColor(0f, 0f, 0f, 0.42f), softness: 0.1f);
        if (special)
        {
            // The scarf streams out behind, swaying with the stride.
            var tail = Shapes.Tapered(new Vector2(0.08f, -0.05f), new Vector2(0.2f + 0.12f * stride, -0.62f), 0.12f, 0.07f)
                .Union(Shapes.Tapered(new Vector2(0.2f + 0.12f * stride, -0.62f), new Vector2(0.06f - 0.1f * stride, -0.92f), 0.07f, 0.04f));
            Inked(r, tail, Bevel(Hex("#e0352b"), 0.05f, 0.4f), 0.05f);
            glow.Fill(Shapes.Ring(Vector2.Zero, 0.8f, 0.06f), Hex("#ffd36b").WithAlpha(0.35f), Blend.Add, softness: 0.08f);
        }

        // Feet, out from under the body as they step.
        for (int side = -1; side <= 1; side += 2)
        {
            float ahead = stride * side * -1f;
            var foot = Shapes.Ellipse(side * 0.2f, 0.02f + ahead * 0.36f, 0.12f, 0.19f);
            Inked(r, foot, Dome(look.Shoes, new Vector2(side * 0.2f, 0.06f + ahead * 0.36f), 0.22f, 0.4f), 0.045f);
        }

        // Arms swing against the feet.
        for (int side = -1; side <= 1; side += 2)
        {
            float swing = stride * side * 0.3f;
            var shoulder = new Vector2(side * 0.38f, 0.02f);
            var hand = new Vector2(side * 0.5f, 0.04f + swing);
            Inked(r, Shapes.Capsule(shoulder, hand, 0.13f), Bevel(look.Sleeve, 0.06f, 0.4f), 0.045f);
            if (special) r.Fill(Shapes.Capsule(shoulder + new Vector2(side * 0.07f, 0f), hand + new Vector2(side * 0.07f, 0f), 0.025f), look.Trim, Blend.Atop);
            Inked(r, Shapes.Circle(hand + new Vector2(0f, 0.08f), 0.09f), Dome(look.Skin, hand + new Vector2(0f, 0.1f), 0.1f, 0.4f), 0.04f);
        }

        var torso = Shapes.Ellipse(0f, 0f, 0.46f * bob, 0.3f);
        Inked(r, torso, Dome(look.Jacket, new Vector2(-0.05f, 0.08f), 0.5f, 0.45f), 0.05f);
        if (special)
        {
            // Gold racing stripes over the shoulders, and the hood folded at the neck.
            r.Fill(Shapes.Capsule(-0.16f, 0.28f, -0.2f, -0.26f, 0.035f).Union(Shapes.Capsule(0.16f, 0.28f, 0.2f, -0.26f, 0.035f)), look.Trim, Blend.Atop);
            Inked(r, Shapes.Ellipse(0f, -0.06f, 0.26f, 0.14f), Bevel(Hex("#178a80"), 0.05f, 0.4f), 0.03f);
            glow.Fill(Shapes.Capsule(-0.16f, 0.28f, -0.2f, -0.26f, 0.035f).Union(Shapes.Capsule(0.16f, 0.28f, 0.2f, -0.26f, 0.035f)), look.Trim.WithAlpha(0.5f), Blend.Add);
        }
        else
        {
            // A rolled blanket on the back and the jacket's collar.
            Inked(r, Shapes.Box(0f, -0.22f, 0.27f, 0.09f, 0.08f), Bevel(Hex("#5e6b48"), 0.04f, 0.4f), 0.035f);
            r.Fill(Shapes.Capsule(-0.2f, 0.2f, 0.2f, 0.2f, 0.05f), Shade(look.Jacket, 1.25f), Blend.Atop);
        }

        // The head from above: hair over the crown (the sprinter's under a golden hood), the face at the front.
        var headCentre = new Vector2(0f, 0.07f);
        var head = Shapes.Circle(headCentre, 0.24f);
        Inked(r, head, Dome(look.Skin, headCentre + new Vector2(0f, 0.06f), 0.25f, 0.35f), 0.05f);
        if (special)
        {
            var hood = Shapes.Circle(headCentre + new Vector2(0f, -0.03f), 0.27f).Subtract(Shapes.Ellipse(headCentre + new Vector2(0f, 0.2f), new Vector2(0.15f, 0.1f)));
            Inked(r, hood, Dome(look.Trim, headCentre, 0.3f, 0.5f), 0.045f);
            var trim = Shapes.Ellipse(headCentre + new Vector2(0f, 0.2f), new Vector2(0.15f, 0.1f)).Outline(0.04f).Intersect(hood.Inflate(0.02f));
            r.Fill(trim, Bevel(Hex("#fff3c8"), 0.02f, 0.5f), normals: true);
            glow.Fill(hood, look.Trim.WithAlpha(0.25f), Blend.Add);
            r.Fill(Shapes.Ellipse(headCentre + new Vector2(0f, 0.19f), new Vector2(0.1f, 0.05f)), Grain(Solid(look.Hair), 20f, 0.15f, 7), Blend.Atop);
        }
        else
        {
            r.Fill(Shapes.Circle(headCentre + new Vector2(0f, -0.05f), 0.235f).Intersect(head.Inflate(0.01f)), Grain(Dome(look.Hair, headCentre, 0.26f, 0.45f), 18f, 0.12f, 3));
            r.Fill(Shapes.Circle(headCentre + new Vector2(0f, 0.2f), 0.05f), Shade(look.Skin, 0.85f));
        }

        if (!special)
        {
            // The lantern in the right hand, lit.
            var at = new Vector2(0.56f, 0.2f + stride * 0.3f);
            Inked(r, Shapes.Box(at, new Vector2(0.1f, 0.12f), 0.03f), Solid(Hex("#ffe08a")), 0.04f, Hex("#2a2016"), normals: false);
            r.Fill(Shapes.Box(at, new Vector2(0.1f, 0.02f)).Union(Shapes.Box(at, new Vector2(0.02f, 0.12f))), Hex("#3d3122"), Blend.Atop);
            glow.Fill(Shapes.Circle(at, 0.12f), Hex("#ffd27a"), Blend.Add, softness: 0.04f);
            glow.Fill(Shapes.Circle(at, 0.22f), Hex("#ffb347").WithAlpha(0.5f), Blend.Add, softness: 0.2f);
        }
        return r.ToImage() with { Glow = glow.ToImage() };
    }
}
