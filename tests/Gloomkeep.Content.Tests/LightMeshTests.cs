/*
 * Compares the triangles that LightMesh.Build appends to a list with the rule in
 * LightDraw.BrightnessAt. Blend plays the part of the graphics device: it finds the triangle over
 * a point and mixes the brightness of its corners. The tests sample points in open light, check a
 * cone's limits, and put walls in the way as LightBlocker boxes.
 */
using Gloomkeep.Content.Art;
using Gloomkeep.Content.Light;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Content.Tests;

public class LightMeshTests
{
    /// <summary>
    /// The two angles are full openings in degrees, inner then outer. So 50 and 56 leave a fading
    /// band only 3 degrees wide on each side, 40 and 40 leave none, and 200 and 300 go past half a
    /// turn.
    /// </summary>
    public static TheoryData<string, LightDraw> Lights => new()
    {
        { "point light, long fade", new LightDraw(new Vector2(1, 2), Vector2.UnitY, 5f, 360f, 360f, 1f, Color.White) },
        { "point light, hard edge", new LightDraw(Vector2.Zero, Vector2.UnitY, 3f, 360f, 360f, 0f, Color.White) },
        { "soft cone turned left", new LightDraw(new Vector2(-2, 0), new Vector2(-1, 0.3f), 4.5f, 30f, 60f, 0.5f, Color.White) },
        { "hard cone", new LightDraw(Vector2.Zero, new Vector2(0.6f, -0.8f), 4f, 40f, 40f, 0.2f, Color.White) },
        { "cone fading from its axis", new LightDraw(new Vector2(3, 3), Vector2.UnitX, 2f, 0f, 90f, 0.3f, Color.White) },
        { "narrow fading edge", new LightDraw(Vector2.Zero, Vector2.UnitY, 6f, 50f, 56f, 0.4f, Color.White) },
        { "wide cone past half a turn", new LightDraw(Vector2.Zero, new Vector2(0, -1), 3f, 200f, 300f, 0.6f, Color.White) },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void Blending_across_the_triangles_follows_the_brightness_rule(string what, LightDraw light)
    {
        var triangles = new List<LightVertex>();
        LightMesh.Build(light, triangles);
        Assert.True(triangles.Count > 0 && triangles.Count % 3 == 0, what);

        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(7);
        int inside = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Points fill a square reaching 1.1 radii each way, so some fall beyond the rim, where
            // no triangle is needed.
            var point = light.Position + new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * light.Radius * 1.1f;
            float distance = Vector2.Distance(point, light.Position);
            float exact = light.BrightnessAt(point);
            float? blended = Blend(triangles, point);
            if (blended is { } value)
            {
                inside++;
                // The centre's fan stands for the cone's angles only approximately, and the rim is a chord.
                if (distance > light.Radius * 0.1f && distance < light.Radius * 0.99f)
                    Assert.True(MathF.Abs(value - exact) <= 0.05f, $"{what}: {value:0.000} drawn where the rule gives {exact:0.000} at {point}");
            }
            else if (distance < light.Radius * 0.99f && distance > light.Radius * 0.01f)
            {
                // A gap is allowed only where the rule gives next to nothing. The outermost
                // hundredth is left out because straight edges cut inside the round rim.
                Assert.True(exact <= 1e-3f, $"{what}: {point} is lit ({exact:0.000}) but no triangle covers it");
            }
        }
        // Guards against passing with hardly a point covered. The narrowest case, 40 degrees,
        // fills about 7 % of the square, or some 216 of 3000 points.
        Assert.True(inside > 100, what);
    }

    [Fact]
    public void A_light_without_opening_adds_nothing()
    {
        var triangles = new List<LightVertex>();
        LightMesh.Build(new LightDraw(Vector2.Zero, Vector2.UnitY, 3f, 0f, 0f, 0.5f, Color.White), triangles);

        Assert.Empty(triangles);
    }

    [Fact]
    public void A_cone_stays_inside_its_opening()
    {
        var light = new LightDraw(Vector2.Zero, Vector2.UnitX, 4f, 20f, 40f, 0.5f, Color.White);
        var triangles = new List<LightVertex>();
        LightMesh.Build(light, triangles);

        // The centre is left out because it has no direction to measure.
        foreach (var corner in triangles.Where(v => v.Position != Vector2.Zero))
        {
            // Atan2 measures from the X axis, which is also the way this light points. An opening
            // of 40 degrees therefore allows 20 to either side.
            float angle = MathF.Abs(MathF.Atan2(corner.Position.Y, corner.Position.X) * 180f / MathF.PI);
            Assert.InRange(angle, 0f, 20f + 1e-3f);
            Assert.InRange(corner.Position.Length(), 0f, 4f + 1e-4f);
        }
    }

    [Fact]
    public void A_wall_across_the_light_keeps_it_off_whatever_lies_behind()
    {
        var light = new LightDraw(Vector2.Zero, Vector2.UnitY, 6f, 360f, 360f, 0.5f, Color.White);
        // Seen from the light, the near corners (-1, 2) and (1, 2) bound the shadow, which is as
        // wide as its height: at y = 4 it spans -2 to 2. The point (3, 4) below is thus lit and
        // (0, 4) dark.
        var wall = new LightBlocker(new Vector2(-1f, 2f), new Vector2(1f, 3f));
        var triangles = new List<LightVertex>();
        LightMesh.Build(light, triangles, [wall]);

        // In front of the wall the light is as it would be; its near face catches a little; behind it is dark.
        foreach (var before in new[] { new Vector2(0f, 1.5f), new Vector2(0.5f, 1f), new Vector2(-3f, 2.5f), new Vector2(3f, 4f) })
            Assert.InRange(Blend(triangles, before) ?? 0f, light.BrightnessAt(before) - 0.06f, light.BrightnessAt(before) + 0.06f);
        // This point is 0.1 inside the wall, so light must reach a little past the near face.
        Assert.True((Blend(triangles, new Vector2(0f, 2.1f)) ?? 0f) > 0.1f, "the wall's near face is dark");
        foreach (var behind in new[] { new Vector2(0f, 2.6f), new Vector2(0f, 4f), new Vector2(0.4f, 5f), new Vector2(-0.5f, 3.5f) })
            Assert.True((Blend(triangles, behind) ?? 0f) < 0.02f, $"{behind} behind the wall is lit");
    }

    [Fact]
    public void A_wall_round_the_light_itself_or_out_of_its_reach_changes_nothing()
    {
        var light = new LightDraw(new Vector2(0.5f, 0.5f), Vector2.UnitX, 3f, 40f, 80f, 0.4f, Color.White);
        var plain = new List<LightVertex>();
        var blocked = new List<LightVertex>();
        LightMesh.Build(light, plain);
        // The first wall contains the light at (0.5, 0.5); the second begins over 13 units away,
        // against a radius of 3. The result must match corner for corner, in the same order.
        LightMesh.Build(light, blocked, [new LightBlocker(Vector2.Zero, Vector2.One), new LightBlocker(new Vector2(10f, 10f), new Vector2(11f, 11f))]);

        Assert.Equal(plain, blocked);
    }

    // The brightness the triangles give a point, blended between their corners, or null where none covers it.
    static float? Blend(List<LightVertex> triangles, Vector2 p)
    {
        // The first triangle that covers the point decides; overlapping ones are not added up.
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            // Twice the signed area. The weights are divided by it, so the sign cancels and either
            // winding works.
            float area = Cross(b.Position - a.Position, c.Position - a.Position);
            // A triangle without area covers nothing and would divide by zero.
            if (MathF.Abs(area) < 1e-9f) continue;
            // The weight of a is the share of the area opposite it: with p on a, u is 1 and v and
            // w are 0.
            float u = Cross(b.Position - p, c.Position - p) / area;
            float v = Cross(c.Position - p, a.Position - p) / area;
            float w = 1f - u - v;
            // The slight slack keeps rounding from losing points on an edge shared by two
            // triangles.
            if (u < -1e-5f || v < -1e-5f || w < -1e-5f) continue;
            return u * a.Brightness + v * b.Brightness + w * c.Brightness;
        }
        return null;
    }

    static float Cross(Vector2 x, Vector2 y) => x.X * y.Y - x.Y * y.X;
}
