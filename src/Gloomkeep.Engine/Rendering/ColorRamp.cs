using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>A colour at a time 0..1 along a <see cref="ColorRamp"/>; only its red, green and blue are used.</summary>
public readonly record struct ColorStop(float Time, Color Color);

/// <summary>An opacity at a time 0..1 along a <see cref="ColorRamp"/>.</summary>
public readonly record struct AlphaStop(float Time, float Alpha);

/// <summary>
/// A colour that changes over a span 0..1 (a particle's life): red, green and blue are interpolated between the
/// colour stops, opacity between the alpha stops, each held at its first and last stop outside them.
/// With no colour stops the colour is white; with no alpha stops it is opaque.
/// </summary>
public sealed class ColorRamp
{
    readonly ColorStop[] colors;
    readonly AlphaStop[] alphas;

    public ColorRamp(IEnumerable<ColorStop> colorStops, IEnumerable<AlphaStop> alphaStops)
    {
        colors = colorStops.ToArray();
        alphas = alphaStops.ToArray();
        foreach (var stop in colors) CheckTime(stop.Time);
        foreach (var stop in alphas) CheckTime(stop.Time);
        // Stable, so stops that share a time keep the order they were given in.
        colors = colors.OrderBy(s => s.Time).ToArray();
        alphas = alphas.OrderBy(s => s.Time).ToArray();
    }

    /// <summary>One colour, fading between the given opacities.</summary>
    public static ColorRamp Fade(Color color, float startAlpha, float endAlpha) =>
        new(new[] { new ColorStop(0f, color) }, new[] { new AlphaStop(0f, startAlpha), new AlphaStop(1f, endAlpha) });

    public IReadOnlyList<ColorStop> ColorStops => colors;
    public IReadOnlyList<AlphaStop> AlphaStops => alphas;

    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    Color EvaluateColor(float t)
    {
        if (colors.Length == 0) return Color.White;
        if (t <= colors[0].Time) return colors[0].Color;
        for (int i = 1; i < colors.Length; i++)
        {
            if (t > colors[i].Time) continue;
            var (a, b) = (colors[i - 1], colors[i]);
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return colors[^1].Color;
    }

    float EvaluateAlpha(float t)
    {
        if (alphas.Length == 0) return 1f;
        if (t <= alphas[0].Time) return alphas[0].Alpha;
        for (int i = 1; i < alphas.Length; i++)
        {
            if (t > alphas[i].Time) continue;
            var (a, b) = (alphas[i - 1], alphas[i]);
            float span = b.Time - a.Time;
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }
        return alphas[^1].Alpha;
    }

    static void CheckTime(float time)
    {
        if (float.IsNaN(time) || time < 0f || time > 1f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "A ramp stop's time lies in [0, 1].");
    }
}
