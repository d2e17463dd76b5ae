using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Content.Light;

/// <summary>A corner of a light's triangles: a world point and how much of the light reaches it.</summary>
public readonly record struct LightVertex(Vector2 Position, float Brightness);

/// <summary>
/// A light as triangles whose corners carry <see cref="LightDraw.BrightnessAt"/>, for the graphics card to blend
/// between. The triangles follow a polar grid around the light: spokes at the cone's edges, its full-strength
/// edges and its axis, and every few degrees between (closer across a fading edge); rings at the centre, at
/// doubling distances out from near it, where the fade begins, halfway through the fade and at the radius.
/// Brightness changes linearly with distance and with angle between those lines, so blending across the grid
/// reproduces the rule closely. Blockers cut each spoke short where it meets them.
/// </summary>
public static class LightMesh
{
    /// <summary>The widest angle between two spokes, in degrees; across a fading edge they stand closer.</summary>
    public const float MaxSpokeStep = 5f;

    const float MaxFadeSpokeStep = 2.5f;
    const int MinFadeSpokes = 4;

    /// <summary>How far light reaches into a blocker past its edge, fading out there: the near face of a wall catches it.</summary>
    public const float Spill = 0.3f;

    /// <summary>Where two neighbouring spokes stop this much apart (world units), spokes are added between them.</summary>
    public const float ShadowEdgeGap = 0.2f;

    /// <summary>How many times the angle between two spokes is halved at most along a shadow's edge.</summary>
    const int ShadowEdgeSplits = 4;

    /// <summary>
    /// Appends the light's triangles (three corners each) to <paramref name="triangles"/>. Each spoke stops where it
    /// first enters one of the <paramref name="blockers"/> (boxes in world units; a box round the light itself does
    /// not count), lights <see cref="Spill"/> further and fades out there, so walls cast shadows; along the edges of
    /// the shadows the spokes stand closer.
    /// </summary>
    public static void Build(in LightDraw light, List<LightVertex> triangles, ReadOnlySpan<LightBlocker> blockers = default)
    {
        if (!(light.Radius > 0f) || light.OuterAngle <= 0f) return;
        // Scratch lists kept per thread: a mesh built every frame allocates nothing once they have grown.
        var scratch = Scratch.Current ??= new Scratch();
        var direction = light.Direction.LengthSquared() > 1e-12f ? Vector2.Normalize(light.Direction) : Vector2.UnitY;
        float axis = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);

        var near = scratch.Near;
        near.Clear();
        foreach (var blocker in blockers)
            if (blocker.Reaches(light.Position, light.Radius) && !blocker.Contains(light.Position)) near.Add(blocker);

        var radii = Rings(light, scratch);
        Spokes(light, scratch.Knots, scratch.Coarse);
        Refine(light, axis, scratch.Coarse, near, scratch.Spokes, scratch.Reaches);
        var spokes = scratch.Spokes;
        var reaches = scratch.Reaches;
        // The centre's corners sit just off it and the rim's just inside it, so each carries its spoke's brightness
        // as approached from within the lit area; a fading rim ends at nothing.
        float nearCentre = light.Radius * 1e-4f, nearRim = light.Radius * (1f - 1e-5f);
        int ringCount = radii.Count, spokeCount = spokes.Count;
        if (scratch.Grid.Length < ringCount * spokeCount) scratch.Grid = new LightVertex[Math.Max(ringCount * spokeCount, scratch.Grid.Length * 2)];
        var grid = scratch.Grid;
        for (int s = 0; s < spokeCount; s++)
        {
            var unit = Unit(axis + spokes[s]);
            float reach = reaches[s];
            bool cut = reach < light.Radius;
            float stop = MathF.Min(reach + Spill, light.Radius);
            for (int r = 0; r < ringCount; r++)
            {
                float at = radii[r];
                float brightness;
                if (cut && at >= reach)
                {
                    // The first ring past the blocker's edge moves onto it; all the farther ones onto where the spill ends.
                    bool first = r == 0 || radii[r - 1] < reach;
                    at = first ? reach : stop;
                    brightness = first ? light.BrightnessAt(light.Position + unit * Math.Clamp(reach, nearCentre, nearRim)) : 0f;
                }
                else
                {
                    bool rim = r == ringCount - 1;
                    brightness = rim && light.Falloff > 0f ? 0f : light.BrightnessAt(light.Position + unit * Math.Clamp(at, nearCentre, nearRim));
                }
                grid[r * spokeCount + s] = new LightVertex(light.Position + unit * at, brightness);
            }
        }

        for (int r = 0; r + 1 < ringCount; r++)
        {
            for (int s = 0; s + 1 < spokeCount; s++)
            {
                var a = grid[r * spokeCount + s];
                var b = grid[(r + 1) * spokeCount + s];
                var c = grid[(r + 1) * spokeCount + s + 1];
                var d = grid[r * spokeCount + s + 1];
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

    sealed class Scratch
    {
        [ThreadStatic] public static Scratch? Current;

        // Room for about the most a light here needs (a lamp among many walls), so they seldom grow during play.
        public readonly List<LightBlocker> Near = new(512);
        public readonly List<float> Rings = new(32);
        public readonly List<float> Kept = new(32);
        public readonly List<float> Knots = new(16);
        public readonly List<float> Coarse = new(256);
        public readonly List<float> Spokes = new(1024);
        public readonly List<float> Reaches = new(1024);
        public LightVertex[] Grid = new LightVertex[8192];
    }

    static Vector2 Unit(float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    static float Reach(in LightDraw light, Vector2 unit, List<LightBlocker> blockers)
    {
        float reach = light.Radius;
        foreach (var blocker in blockers) reach = MathF.Min(reach, blocker.Entry(light.Position, unit));
        return reach;
    }

    // Each spoke's reach, with spokes added between neighbours that stop far apart (a wall's corner between them).
    static void Refine(in LightDraw light, float axis, List<float> coarse, List<LightBlocker> blockers, List<float> spokes, List<float> reaches)
    {
        spokes.Clear();
        reaches.Clear();
        float previousReach = 0f;
        for (int i = 0; i < coarse.Count; i++)
        {
            float reach = Reach(light, Unit(axis + coarse[i]), blockers);
            if (i > 0 && blockers.Count > 0) Split(light, axis, blockers, coarse[i - 1], previousReach, coarse[i], reach, 0, spokes, reaches);
            spokes.Add(coarse[i]);
            reaches.Add(reach);
            previousReach = reach;
        }
    }

    static void Split(in LightDraw light, float axis, List<LightBlocker> blockers, float a, float reachA, float b, float reachB, int depth,
        List<float> spokes, List<float> reaches)
    {
        if (depth >= ShadowEdgeSplits || MathF.Abs(reachA - reachB) <= ShadowEdgeGap) return;
        float middle = (a + b) / 2f;
        float reachMiddle = Reach(light, Unit(axis + middle), blockers);
        Split(light, axis, blockers, a, reachA, middle, reachMiddle, depth + 1, spokes, reaches);
        spokes.Add(middle);
        reaches.Add(reachMiddle);
        Split(light, axis, blockers, middle, reachMiddle, b, reachB, depth + 1, spokes, reaches);
    }

    // Distances from the centre: the centre; rings from close to it outwards, each twice as far as the one before,
    // so no cell is much longer than it is wide (a long thin cell blends angles badly); where the fade begins;
    // halfway through the fade; and the radius.
    static List<float> Rings(in LightDraw light, Scratch scratch)
    {
        float radius = light.Radius;
        float fadeStart = radius * (1f - light.Falloff);
        var rings = scratch.Rings;
        rings.Clear();
        rings.Add(0f);
        rings.Add(radius);
        for (float r = radius * 0.08f; r < radius; r *= 2f) rings.Add(r);
        if (fadeStart < radius * 0.999f)
        {
            rings.Add(fadeStart);
            rings.Add((fadeStart + radius) / 2f);
        }
        rings.Sort();
        // Rings closer than a fiftieth of the radius merge; the radius itself always stays.
        var kept = scratch.Kept;
        kept.Clear();
        foreach (float r in rings)
        {
            if (kept.Count > 0 && r - kept[^1] <= radius * 0.02f)
            {
                if (r == radius) kept[^1] = radius;
                continue;
            }
            kept.Add(r);
        }
        return kept;
    }

    // Angles from the axis, in order: every knot where the brightness changes its slope, and enough between.
    static void Spokes(in LightDraw light, List<float> knots, List<float> spokes)
    {
        knots.Clear();
        spokes.Clear();
        if (light.IsPointLight)
        {
            knots.Add(-180f);
            knots.Add(180f);
        }
        else
        {
            float outer = light.OuterAngle / 2f, inner = MathF.Min(light.InnerAngle, light.OuterAngle) / 2f;
            knots.Add(-outer);
            knots.Add(-inner);
            knots.Add(0f);
            knots.Add(inner);
            knots.Add(outer);
        }
        knots.Sort();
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
    }
}

/// <summary>A box that stops light (a wall tile), in world units.</summary>
public readonly record struct LightBlocker(Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 point) => point.X > Min.X && point.X < Max.X && point.Y > Min.Y && point.Y < Max.Y;

    /// <summary>Whether any of the box lies within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    public bool Reaches(Vector2 centre, float radius) => Vector2.DistanceSquared(Vector2.Clamp(centre, Min, Max), centre) < radius * radius;

    /// <summary>How far along a ray from <paramref name="origin"/> (a unit direction) it first meets the box; infinity when it misses.</summary>
    public float Entry(Vector2 origin, Vector2 direction)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y, d = axis == 0 ? direction.X : direction.Y;
            float lo = axis == 0 ? Min.X : Min.Y, hi = axis == 0 ? Max.X : Max.Y;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return float.PositiveInfinity;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return float.PositiveInfinity;
        }
        return near;
    }
}
