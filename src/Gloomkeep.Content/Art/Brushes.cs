using System.Runtime.CompilerServices;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

/// <summary>Colour helpers and the brushes the art is painted with: flat, graded, bevelled and rounded paint.</summary>
public static class Brushes
{
    /// <summary>Where the light comes from in every picture: the upper left, as on a phone held under a lamp.</summary>
    public static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.55f, 0.83f));

    public static EngineColor Hex(string hex) => EngineColor.FromHex(hex);

    public static EngineColor Grey(float value, float alpha = 1f) => new(value, value, value, alpha);

    /// <summary>The colour made lighter (factor above 1) or darker, alpha kept.</summary>
    public static EngineColor Shade(EngineColor c, float factor) =>
        new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);

    public static EngineColor Mix(EngineColor a, EngineColor b, float t) => EngineColor.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static Brush Solid(EngineColor color) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (in Fragment _) => color;

    /// <summary>From one colour at <paramref name="from"/> to another at <paramref name="to"/>, held beyond both.</summary>
    public static Brush Linear(Vector2 from, EngineColor a, Vector2 to, EngineColor b)
    {
        var axis = to - from;
        float length = axis.LengthSquared();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (in Fragment f) => Mix(a, b, Vector2.Dot(f.Position - from, axis) / length);
    }

    /// <summary>Top to bottom across a span of y.</summary>
    public static Brush Vertical(float top, EngineColor topColor, float bottom, EngineColor bottomColor) =>
        Linear(new Vector2(0f, top), topColor, new Vector2(0f, bottom), bottomColor);

    public static Brush Radial(Vector2 centre, float radius, EngineColor inner, EngineColor outer) =>
        (in Fragment f) => Mix(inner, outer, Vector2.Distance(f.Position, centre) / radius);

    /// <summary>
    /// Paint with a bevelled rim: within <paramref name="width"/> of the edge it is lit where the edge faces the
    /// light and shaded where it faces away, so a flat shape reads as a raised one. Needs normals.
    /// </summary>
    public static Brush Bevel(Brush inner, float width, float strength = 0.35f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (in Fragment f) =>
    {
        var c = inner(f);
        float rim = 1f - Smooth(0f, width, f.Depth);
        float facing = Vector2.Dot(f.Normal, Light);
        return Shade(c, 1f + rim * facing * strength);
    };

    public static Brush Bevel(EngineColor color, float width, float strength = 0.35f) => Bevel(Solid(color), width, strength);

    /// <summary>
    /// Paint shaded as a dome of the given <paramref name="radius"/> about <paramref name="centre"/>: bright towards
    /// the light, dark on the far side, for heads, barrels and orbs.
    /// </summary>
    public static Brush Dome(EngineColor color, Vector2 centre, float radius, float strength = 0.45f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (in Fragment f) =>
    {
        var q = (f.Position - centre) / radius;
        float z = MathF.Sqrt(MathF.Max(0f, 1f - q.LengthSquared()));
        var normal = new Vector3(q.X, q.Y, z);
        float lit = Vector3.Dot(normal, Vector3.Normalize(new Vector3(Light, 1.2f)));
        return Shade(color, 1f - strength + strength * 1.45f * lit);
    };

    /// <summary>The brush's colour with grain: its value wobbles by up to <paramref name="amount"/> with fractal noise.</summary>
    public static Brush Grain(Brush inner, float scale, float amount, int seed) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (in Fragment f) =>
        Shade(inner(f), 1f + (ArtNoise.Fractal(f.Position * scale, seed) - 0.5f) * 2f * amount);
}
