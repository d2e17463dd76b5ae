/*
 * Tests the drawing of shapes into texels. ShapeTests reads a Shape at single points, where it
 * gives the signed distance to its edge, and checks how shapes combine and move along with their
 * bounds. RasterTests fills such shapes into a Raster with colours, blends, soft edges and a
 * bevel, then reads texels back directly or through ToImage. Design units have y up and the origin
 * in the middle, while texel rows count downwards.
 */
using Gloomkeep.Content.Art;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Content.Tests;

public class ShapeTests
{
    /// <summary>
    /// Each row holds a shape, a point and the expected distance, negative inside. For the box,
    /// (0.9, 0.7) lies 0.3 and 0.4 beyond the corner, so 0.5 away. For the triangle, (1, 1) is 1 /
    /// √2 = 0.7071 from its slanted side.
    /// </summary>
    public static TheoryData<string, float, float, float> Distances => new()
    {
        // A circle of radius 0.5 about (0.2, 0).
        { "circle", 0.2f, 0f, -0.5f },
        { "circle", 1.2f, 0f, 0.5f },
        // A box of half size (0.6, 0.3): inside, off a side, off a corner.
        { "box", 0f, 0f, -0.3f },
        { "box", 0f, 0.5f, 0.2f },
        { "box", 0.9f, 0.7f, 0.5f },
        // A stroke from (-0.5, 0) to (0.5, 0) of radius 0.1: on its axis, beside it, beyond an end.
        { "capsule", 0f, 0f, -0.1f },
        { "capsule", 0.2f, 0.4f, 0.3f },
        { "capsule", 0.8f, 0.4f, 0.4f },
        // A stroke narrowing from radius 0.3 at (0, 0) to 0.1 at (1, 0): around each end circle.
        { "tapered", -0.5f, 0f, 0.2f },
        { "tapered", 1.3f, 0f, 0.2f },
        // The triangle (0, 0), (1, 0), (0, 1): inside, below its base, beyond its slanted side.
        { "polygon", 0.2f, 0.2f, -0.2f },
        { "polygon", 0.5f, -0.3f, 0.3f },
        { "polygon", 1f, 1f, 0.7071f },
    };

    /// <summary>
    /// The last arm catches every other name, so a misspelt one silently gets the triangle.
    /// </summary>
    static Shape Named(string name) => name switch
    {
        "circle" => Shapes.Circle(0.2f, 0f, 0.5f),
        "box" => Shapes.Box(0f, 0f, 0.6f, 0.3f),
        "capsule" => Shapes.Capsule(-0.5f, 0f, 0.5f, 0f, 0.1f),
        "tapered" => Shapes.Tapered(Vector2.Zero, Vector2.UnitX, 0.3f, 0.1f),
        _ => Shapes.Polygon(Vector2.Zero, Vector2.UnitX, Vector2.UnitY),
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Shapes_measure_the_signed_distance_to_their_edge(string shape, float x, float y, float distance)
    {
        Assert.Equal(distance, Named(shape)[new Vector2(x, y)], 3);
    }

    [Fact]
    public void A_tapered_stroke_is_a_capsule_when_its_ends_are_alike_and_a_cone_side_between_unlike_ends()
    {
        var capsule = Shapes.Capsule(-0.5f, 0f, 0.5f, 0f, 0.2f);
        var even = Shapes.Tapered(new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f), 0.2f, 0.2f);
        foreach (var p in new[] { new Vector2(0f, 0.6f), new Vector2(0.9f, 0.3f), new Vector2(-0.7f, -0.1f), new Vector2(0.1f, 0f) })
            Assert.Equal(capsule[p], even[p], 4);

        // Halfway along a stroke narrowing from 0.3 to 0.1 its edge lies about 0.2 from the axis.
        var cone = Shapes.Tapered(Vector2.Zero, Vector2.UnitX, 0.3f, 0.1f);
        // The line touching both end circles passes about 0.204 above the axis here, not exactly
        // 0.2, which the slack of 0.01 allows for.
        Assert.InRange(cone[new Vector2(0.5f, 0.2f)], -0.01f, 0.01f);
    }

    [Fact]
    public void Combined_shapes_follow_union_cut_and_overlap()
    {
        var a = Shapes.Circle(-0.3f, 0f, 0.5f);
        var b = Shapes.Circle(0.3f, 0f, 0.5f);
        // This point is 0.4 from the centre of a and 1.0 from that of b, with both radii 0.5. The
        // origin is 0.3 from each, so inside both.
        var onlyA = new Vector2(-0.7f, 0f);
        var both = Vector2.Zero;

        Assert.True(a.Union(b)[onlyA] < 0 && a.Union(b)[both] < 0);
        Assert.True(a.Subtract(b)[onlyA] < 0 && a.Subtract(b)[both] > 0);
        Assert.True(a.Intersect(b)[onlyA] > 0 && a.Intersect(b)[both] < 0);
    }

    [Fact]
    public void Moving_turning_and_mirroring_carry_the_shape_and_its_bounds()
    {
        var stroke = Shapes.Capsule(0.2f, 0f, 0.8f, 0f, 0.05f);

        var turned = stroke.Rotate(90f);
        Assert.True(turned[new Vector2(0f, 0.5f)] < 0f);
        // A positive angle turns counter-clockwise, so the stroke now points up and ends at 0.8 +
        // 0.05 = 0.85. The bounds must contain it but may be wider.
        Assert.True(turned.Max.Y >= 0.85f - 1e-4f && turned.Min.X <= -0.05f + 1e-4f);

        var moved = stroke.Move(0f, 1f);
        Assert.True(moved[new Vector2(0.5f, 1f)] < 0f && moved.Min.Y >= 0.9f);

        var mirrored = stroke.MirrorX();
        Assert.True(mirrored[new Vector2(-0.5f, 0f)] < 0f);
        // The far end at 0.8 plus the radius 0.05, with its sign turned.
        Assert.Equal(-0.85f, mirrored.Min.X, 4);
    }
}

public class RasterTests
{
    /// <summary>
    /// Adds up the opacity of the texels and divides by the texels in a square unit, giving the
    /// painted area in design units. Partly covered edge texels count for their share.
    /// </summary>
    static float Coverage(Raster r)
    {
        float sum = 0f;
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++) sum += r[x, y].W;
        return sum / (r.PixelsPerUnit * r.PixelsPerUnit);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void A_filled_circle_covers_its_area_at_any_size(int texels)
    {
        var r = new Raster(texels, texels);
        r.Fill(Shapes.Circle(0.1f, -0.2f, 0.6f), Color.White);

        // The area is π * 0.6². The slack shrinks as texels do, from 0.012 at 16 to about 0.0026
        // at 256.
        Assert.Equal(MathF.PI * 0.36f, Coverage(r), 0.01f * 16 / texels + 0.002f);
    }

    [Fact]
    public void Design_units_put_the_origin_in_the_middle_with_y_up()
    {
        var r = new Raster(100, 50, halfWidth: 2f);

        Assert.Equal(1f, r.HalfHeight);
        // A texel is 4 / 100 = 0.04 units wide, and its position is its centre, so the top left
        // one lies 0.02 in from both sides.
        Assert.Equal(new Vector2(-2f + 0.02f, 1f - 0.02f), r.ToDesign(0, 0));
        r.Fill(Shapes.Box(1f, 0.5f, 0.5f, 0.3f), Color.White);
        // The box's centre (1, 0.5) falls on column 3 / 0.04 = 75 and row 0.5 / 0.04 = 12.5. Texel
        // (25, 37) lies on the opposite side of the origin and stays clear.
        Assert.Equal(1f, r[75, 12].W);
        Assert.Equal(0f, r[25, 37].W);
    }

    [Fact]
    public void Blends_paint_over_add_light_shade_inside_and_erase()
    {
        var r = new Raster(8, 8);
        // Covers the left half, columns 0 to 3; column 6 stays empty until light is added. The
        // later steps each build on the texels left by the one before.
        var left = Shapes.Box(-0.5f, 0f, 0.5f, 1f);
        r.Fill(left, new Color(1f, 0f, 0f));
        r.Fill(Shapes.Everywhere, new Color(0f, 0f, 1f, 0.5f), Blend.Atop);

        var inside = r[1, 4];
        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 1f), inside);
        // Atop paints only where there is paint.
        Assert.Equal(Vector4.Zero, r[6, 4]);

        r.Fill(Shapes.Everywhere, new Color(0.5f, 0.5f, 0.5f), Blend.Multiply);
        // Halves the colour and leaves the opacity at 1.
        Assert.Equal(new Vector4(0.25f, 0f, 0.25f, 1f), r[1, 4]);

        r.Fill(Shapes.Everywhere, new Color(0f, 1f, 0f, 0.5f), Blend.Add);
        // Adding light works on an empty texel too, unlike Atop: 1 * 0.5 in green on both.
        Assert.Equal(0.5f, r[6, 4].Y, 4);
        Assert.Equal(0.5f, r[1, 4].Y, 4);

        r.Fill(left, new Color(0f, 0f, 0f, 0.5f), Blend.Erase);
        // Erasing at half strength takes the opacity from 1 to 0.5.
        Assert.Equal(0.5f, r[1, 4].W, 4);
    }

    [Fact]
    public void Soft_edges_fade_over_their_width_and_stay_solid_inside()
    {
        var r = new Raster(64, 64);
        r.Fill(Shapes.Circle(0f, 0f, 0.5f), Color.White, softness: 0.2f);

        Assert.Equal(1f, r[32, 32].W);
        // Half strength on the edge itself, fading to nothing a softness beyond it.
        Assert.InRange(r[(int)(32 + 0.5f * 32), 32].W, 0.35f, 0.65f);
        // Column 56 lies about 0.27 beyond the edge, more than the softness of 0.2.
        Assert.Equal(0f, r[(int)(32 + 0.75f * 32), 32].W);
    }

    [Fact]
    public void The_image_carries_straight_colour_and_clear_texels_take_the_nearest_paint()
    {
        var r = new Raster(16, 16);
        r.Fill(Shapes.Box(0f, 0f, 0.5f, 0.5f), new Color(0.2f, 0.8f, 0.4f, 0.5f));

        var image = r.ToImage(sliceBorder: 3, repeats: true);

        var inside = image.ColorAt(8, 8);
        // Colour left multiplied by its opacity would read 0.1 in red and not 0.2. The comparison
        // allows 0.01 for rounding.
        Assert.Equal((0.2f, 0.8f, 0.4f, 0.5f), (inside.R, inside.G, inside.B, inside.A), (a, b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f && MathF.Abs(a.Item4 - b.Item4) < 0.01f);
        // Just outside the paint the texel is clear but keeps its colour, so filtering brings in no black.
        var outside = image.ColorAt(2, 8);
        // The box covers columns 4 to 11, so column 2 is two texels off the paint.
        Assert.Equal(0f, outside.A);
        Assert.InRange(outside.G, 0.7f, 0.9f);
        Assert.Equal((3, true), (image.SliceBorder, image.Repeats));
    }

    [Fact]
    public void A_bevel_lights_the_rim_that_faces_the_light_and_shades_the_far_one()
    {
        var r = new Raster(64, 64);
        r.Fill(Shapes.Box(0f, 0f, 0.8f, 0.8f), Brushes.Bevel(Color.White with { R = 0.5f, G = 0.5f, B = 0.5f }, 0.2f, 0.5f), normals: true);

        // The box spans about 6.4 to 57.6, so row 10 is close to its upper edge and row 54 close
        // to its lower one. The middle is flat and must keep the plain 0.5.
        float nearLight = r[14, 10].X, farSide = r[50, 54].X, middle = r[32, 32].X;
        Assert.True(nearLight > middle && middle > farSide, $"{nearLight} {middle} {farSide}");
        Assert.Equal(0.5f, middle, 3);
    }
}
