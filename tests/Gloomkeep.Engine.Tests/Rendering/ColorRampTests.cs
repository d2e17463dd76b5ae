/*
 * Checks that ColorRamp blends colour and opacity along two separate lists of stops, and that
 * ValueCurve does the same for plain numbers. Both interpolate linearly between neighbours and
 * hold the end values outside them.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class ColorRampTests
{
    // The open door's glow: green throughout, opacity 0.75 → 1 → 0.75.
    static readonly ColorRamp DoorGlow = new(
        new[] { new ColorStop(0f, Color.Green), new ColorStop(1f, Color.Green) },
        new[] { new AlphaStop(0f, 0.75f), new AlphaStop(0.5f, 1f), new AlphaStop(1f, 0.75f) });

    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(0.25f, 0.875f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 0.75f)]
    [InlineData(-1f, 0.75f)]   // clamped at the ends
    [InlineData(2f, 0.75f)]
    public void The_door_glow_keeps_its_colour_and_swells_in_opacity(float time, float alpha)
    {
        // At 0.25 the time is half-way between the alpha stops at 0 and 0.5, so the opacity is
        // 0.75 + 0.5 × 0.25 = 0.875.
        var color = DoorGlow.Evaluate(time);
        Assert.Equal((0f, 1f, 0f), (color.R, color.G, color.B));
        Assert.Equal(alpha, color.A, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.1f, 1f, 0f, 0f)]      // held before the first stop
    [InlineData(0.35f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.65f, 0f, 0.5f, 0.5f)]
    [InlineData(0.9f, 0f, 0f, 1f)]      // held after the last stop
    public void Colours_blend_between_neighbouring_stops(float time, float r, float g, float b)
    {
        // Given out of order: the ramp sorts its stops.
        var ramp = new ColorRamp(
            new[] { new ColorStop(0.5f, Color.Green), new ColorStop(0.2f, Color.Red), new ColorStop(0.8f, Color.Blue) },
            Array.Empty<AlphaStop>());
        // At 0.35 the blend is (0.35 - 0.2) / (0.5 - 0.2) = 0.5, half red and half green.
        var color = ramp.Evaluate(time);
        Assert.Equal(r, color.R, 5);
        Assert.Equal(g, color.G, 5);
        Assert.Equal(b, color.B, 5);
        // With no alpha stops the ramp is fully opaque.
        Assert.Equal(1f, color.A);
    }

    [Fact]
    public void An_empty_ramp_is_opaque_white_and_stops_outside_the_span_are_refused()
    {
        Assert.Equal(Color.White, new ColorRamp(Array.Empty<ColorStop>(), Array.Empty<AlphaStop>()).Evaluate(0.3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ColorRamp(new[] { new ColorStop(1.5f, Color.Red) }, Array.Empty<AlphaStop>()));
        // NaN compares false with both bounds, so a range check has to be written so that it is
        // refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ColorRamp(Array.Empty<ColorStop>(), new[] { new AlphaStop(float.NaN, 1f) }));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(1f, 0f)]
    [InlineData(5f, 0f)]
    public void A_value_curve_is_straight_between_points_and_held_outside(float time, float expected)
    {
        var curve = new ValueCurve(new CurvePoint(0f, 2f), new CurvePoint(0.5f, 1f), new CurvePoint(1f, 0f));
        // At 0.25 the curve is half-way from 2 to 1, giving 1.5; at 5 it holds the last point's 0.
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }
}
