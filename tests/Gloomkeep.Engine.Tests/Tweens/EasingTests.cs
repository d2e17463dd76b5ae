/*
 * Checks the easing functions, which map the elapsed share of a tween to the share of its change.
 * General rules are tested on every value of the enum, and exact shapes at chosen points.
 */
using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Easing> AllCurves => new(Enum.GetValues<Easing>());

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_ends_exactly_at_1_clamps_outside_and_never_goes_back(Easing easing)
    {
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        Assert.Equal(0f, EasingCurves.Evaluate(easing, -0.5f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1.5f));

        // Samples 100 steps and requires each value to be at least the one before. Together with
        // the end at 1 this rules out curves that overshoot or bounce.
        float previous = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float value = EasingCurves.Evaluate(easing, i / 100f);
            Assert.True(value >= previous, $"{easing} falls from {previous} to {value} at {i / 100f}.");
            previous = value;
        }
    }

    /// <summary>
    /// The points follow from the formulas. OutQuad at 0.25 is 1 - 0.75² = 0.4375, InOutQuad at
    /// 0.75 is 1 - 2 × 0.25² = 0.875, and InSine at 0.25 is 1 - cos 22.5° ≈ 0.0761. The InOut
    /// curves get a third point because their second half has its own shape.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.InSine, 0.25f, 0.0761205f)]
    [InlineData(Easing.InSine, 0.5f, 0.2928932f)]
    [InlineData(Easing.OutSine, 0.25f, 0.3826834f)]
    [InlineData(Easing.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Easing.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Easing.InOutSine, 0.5f, 0.5f)]
    [InlineData(Easing.InOutSine, 0.75f, 0.8535534f)]
    [InlineData(Easing.InQuad, 0.25f, 0.0625f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Easing.InOutQuad, 0.75f, 0.875f)]
    public void Curves_pass_through_their_known_points(Easing easing, float t, float expected) =>
        Assert.Equal(expected, EasingCurves.Evaluate(easing, t), 1e-6);
}
