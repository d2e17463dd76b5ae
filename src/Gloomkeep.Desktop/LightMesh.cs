using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Desktop;

/// <summary>A corner of a light's triangles: a world point and how much of the light reaches it.</summary>
public readonly record struct LightVertex(Vector2 Position, float Brightness);

/// <summary>
/// A light as triangles whose corners carry <see cref="LightDraw.BrightnessAt"/>, for the graphics card to blend
/// between. The triangles follow a polar grid around the light: spokes at the cone's edges, its full-strength
/// edges and its axis, and every few degrees between (closer across a fading edge); rings at the centre, at
/// doubling distances out from near it, where the fade begins, halfway through the fade and at the radius.
/// Brightness changes linearly with distance and with angle between those lines, so blending across the grid
/// reproduces the rule closely.
/// </summary>
public static class LightMesh
{
    /// <summary>The widest angle between two spokes, in degrees; across a fading edge they stand closer.</summary>
    public const float MaxSpokeStep = 5f;

    const float MaxFadeSpokeStep = 2.5f;
    const int MinFadeSpokes = 4;

    /// <summary>Appends the light's triangles (three corners each) to <paramref name="triangles"/>.</summary>
    public static void Build(in LightDraw light, List<LightVertex> triangles)
    {
        if (!(light.Radius > 0f) || light.OuterAngle <= 0f) return;
        var direction = light.Direction.LengthSquared() > 1e-12f ? Vector2.Normalize(light.Direction) : Vector2.UnitY;
        float axis = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);

        var radii = Rings(light);
        var spokes = Spokes(light);
        // The centre's corners sit just off it and the rim's just inside it, so each carries its spoke's brightness
        // as approached from within the lit area; a fading rim ends at nothing.
        float nearCentre = light.Radius * 1e-4f, nearRim = light.Radius * (1f - 1e-5f);
        var grid = new LightVertex[radii.Length, spokes.Count];
        for (int s = 0; s < spokes.Count; s++)
        {
            float angle = (axis + spokes[s]) * (MathF.PI / 180f);
            var unit = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            for (int r = 0; r < radii.Length; r++)
            {
                bool rim = r == radii.Length - 1;
                float brightness = rim && light.Falloff > 0f
                    ? 0f
                    : light.BrightnessAt(light.Position + unit * Math.Clamp(radii[r], nearCentre, nearRim));
                grid[r, s] = new LightVertex(light.Position + unit * radii[r], brightness);
            }
        }

        for (int r = 0; r + 1 < radii.Length; r++)
        {
            for (int s = 0; s + 1 < spokes.Count; s++)
            {
                var a = grid[r, s];
                var b = grid[r + 1, s];
                var c = grid[r + 1, s + 1];
                var d = grid[r, s + 1];
                if (a.Brightness <= 0f && b.Brightness <= 0f && c.Brightness <= 0f && d.Brightness <= 0f) continue;
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
                // Next to the centre the second triangle has no area.
                if (r == 0) continue;
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(d);
            }
        }
    }

    // Distances from the centre: the centre; rings from close to it outwards, each twice as far as the one before,
    // so no cell is much longer than it is wide (a long thin cell blends angles badly); where the fade begins;
    // halfway through the fade; and the radius.
    static float[] Rings(in LightDraw light)
    {
        float radius = light.Radius;
        float fadeStart = radius * (1f - light.Falloff);
        var rings = new List<float> { 0f, radius };
        for (float r = radius * 0.08f; r < radius; r *= 2f) rings.Add(r);
        if (fadeStart < radius * 0.999f)
        {
            rings.Add(fadeStart);
            rings.Add((fadeStart + radius) / 2f);
        }
        rings.Sort();
        // Rings closer than a fiftieth of the radius merge; the radius itself always stays.
        var kept = new List<float>();
        foreach (float r in rings)
        {
            if (kept.Count > 0 && r - kept[^1] <= radius * 0.02f)
            {
                if (r == radius) kept[^1] = radius;
                continue;
            }
            kept.Add(r);
        }
        return kept.ToArray();
    }

    // Angles from the axis, in order: every knot where the brightness changes its slope, and enough between.
    static List<float> Spokes(in LightDraw light)
    {
        var knots = new List<float>();
        if (light.IsPointLight)
        {
            knots.Add(-180f);
            knots.Add(180f);
        }
        else
        {
            float outer = light.OuterAngle / 2f, inner = MathF.Min(light.InnerAngle, light.OuterAngle) / 2f;
            knots.AddRange([-outer, -inner, 0f, inner, outer]);
        }
        knots.Sort();
        var spokes = new List<float>();
        for (int i = 0; i < knots.Count; i++)
        {
            if (i > 0 && knots[i] - knots[i - 1] < 1e-3f) continue;
            if (spokes.Count > 0)
            {
                float from = spokes[^1], to = knots[i];
                bool fading = !light.IsPointLight && MathF.Max(MathF.Abs(from), MathF.Abs(to)) > MathF.Min(light.InnerAngle, light.OuterAngle) / 2f + 1e-3f;
                int steps = fading
                    ? Math.Max(MinFadeSpokes, (int)MathF.Ceiling((to - from) / MaxFadeSpokeStep))
                    : (int)MathF.Ceiling((to - from) / MaxSpokeStep);
                for (int k = 1; k < steps; k++) spokes.Add(from + (to - from) * k / steps);
            }
            spokes.Add(knots[i]);
        }
        return spokes;
    }
}
