/*
 * Checks tweens started straight from a scene object or component (turning, sliding, resizing,
 * ramping a number) against values worked out by hand. A test starts its tweens, advances the
 * harness in fixed frames through Run or Step, and compares the transform or text at chosen
 * moments. xUnit builds a new instance per test, so the harness and object are not shared between
 * tests, and Dispose ends the harness. The two comparers at the end let lists and vectors match
 * within a tolerance.
 */
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Tweens;

public sealed class TweenShortcutTests : IDisposable
{
    const float Frame = 0.05f;
    readonly EngineHarness h = new();
    readonly SceneObject obj = new("thing");

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Rounding matters because the quotient of two floats can fall just below a whole number, and
    /// a bare cast would then lose a frame: 2.45 / 0.05 must give 49 steps.
    /// </summary>
    void Run(float seconds, float frame = Frame) => h.Step((int)MathF.Round(seconds / frame), frame);

    /// <summary>
    /// The halfway angle shows the direction taken. From 750 (the same as 30) to 60 is +30, so
    /// halfway is 45; from -100 (260) to 170 is -90, so halfway is -145, which is 215.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(750f, 60f, 45f)]
    [InlineData(-100f, 170f, 215f)]
    public void Turning_to_an_angle_takes_the_shorter_way_in_local_and_world_space(float start, float target, float halfway)
    {
        var parent = new SceneObject("parent") { LocalRotation = 40f };
        // The parent's 40 degrees keep the child's world and local angles apart, so a world turn
        // that wrote the local angle would miss.
        var child = new SceneObject("child", parent) { Rotation = start };
        obj.LocalRotation = start;
        obj.TurnLocalTo(target, 1f).Eased(Easing.Linear);
        child.TurnTo(target, 1f).Eased(Easing.Linear);

        Run(0.5f);
        // The nudge keeps a halfway angle of 0 from reading as just under 360 through rounding;
        // the tolerance is wide enough to absorb it.
        Assert.Equal(halfway, SceneObject.NormalizeAngle(obj.LocalRotation + 1e-3f), 1e-2);
        Assert.Equal(halfway, SceneObject.NormalizeAngle(child.Rotation + 1e-3f), 1e-2);

        Run(0.5f);
        Assert.Equal(SceneObject.NormalizeAngle(target), obj.LocalEulerZ, 1e-3);
        Assert.Equal(SceneObject.NormalizeAngle(target), child.EulerZ, 1e-3);
        Assert.True(MathF.Abs(obj.LocalRotation - start) <= 180f);
    }

    [Fact]
    public void Turning_by_an_amount_keeps_whole_turns()
    {
        obj.LocalRotation = 10f;
        // One and a quarter turns backwards: 10 - 450 = -440. Taking the shorter way would turn by
        // -90 and end at -80.
        obj.TurnBy(-450f, 1f).Eased(Easing.Linear);

        Run(1f);
        Assert.Equal(-440f, obj.LocalRotation, 1e-3);
    }

    [Fact]
    public void Sliding_moves_the_world_position_the_local_position_or_one_local_axis()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var worldMover = new SceneObject("world", parent);
        var localMover = new SceneObject("local", parent);
        var hint = new SceneObject("hint") { LocalPosition = new Vector3(0.5f, -1f, 3f) };
        worldMover.SlideTo(new Vector3(14, 2, 0), 1f);
        localMover.SlideLocalTo(new Vector3(1, 1, 0), 1f);
        hint.SlideLocalY(-0.35f, 1f).Eased(Easing.Linear);
        hint.SlideLocalX(2.5f, 0.5f).Eased(Easing.Linear);

        Run(0.5f);
        // The two tweens share one vector but must leave each other's axis alone: X has arrived
        // after its 0.5 s, Y is halfway from -1 to -0.35, and Z is untouched.
        Assert.Equal(new Vector3(2.5f, -0.675f, 3f), hint.LocalPosition, new VectorTolerance(1e-4f));

        Run(0.5f);
        Assert.Equal(new Vector3(14, 2, 0), worldMover.Position, new VectorTolerance(1e-4f));
        // The parent's offset and scale are undone: (14 - 10) / 2 = 2 and 2 / 2 = 1.
        Assert.Equal(new Vector3(2, 1, 0), worldMover.LocalPosition, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(1, 1, 0), localMover.LocalPosition);
        Assert.Equal(new Vector3(2.5f, -0.35f, 3f), hint.LocalPosition);
    }

    [Fact]
    public void The_button_pulse_shrinks_to_0_9_and_grows_back_to_its_start_scale_in_two_yoyo_legs()
    {
        int done = 0;
        obj.ResizeTo(0.9f, 0.1f).Eased(Easing.InSine).Looped(2, LoopStyle.Yoyo).WhenDone(() => done++);
        var seen = new List<float>();
        // Eight steps of 0.025 s cover both legs of 0.1 s, four samples to a leg.
        for (int i = 0; i < 8; i++)
        {
            h.Step(1, 0.025f);
            seen.Add(obj.LocalScale.X);
            Assert.Equal(obj.LocalScale.X, obj.LocalScale.Z);
        }

        // The way back is the way there played backwards: InSine at 0.25, 0.5 and 0.75 is 0.0761, 0.2929 and 0.6173.
        var expected = new[] { 0.992388f, 0.970711f, 0.938268f, 0.9f, 0.938268f, 0.970711f, 0.992388f, 1f };
        Assert.Equal(expected, seen, new FloatTolerance(1e-5f));
        Assert.Equal(Vector3.One, obj.LocalScale);
        Assert.Equal(1, done);
        Assert.False(h.Runtime.Tweens.HasTweens(obj));
    }

    [Fact]
    public void A_pulse_returns_to_the_scale_it_had_when_it_began()
    {
        obj.LocalScale = new Vector3(2, 2, 2);
        obj.ResizeTo(new Vector3(1.05f, 1.05f, 1f), 0.25f).Eased(Easing.Linear).Delayed(0.1f).LoopedForever(LoopStyle.Yoyo);
        h.Step(1, Frame);
        // The start must be read when the delay ends. Had it been read at creation, the way back
        // would lead to 2 instead of 1.
        obj.LocalScale = Vector3.One;   // changed before the delay is over

        // With the step above this makes 0.35 s: 0.1 s of delay and one whole leg of 0.25 s.
        Run(0.3f);
        Assert.Equal(new Vector3(1.05f, 1.05f, 1f), obj.LocalScale, new VectorTolerance(1e-4f));
        Run(0.25f);
        Assert.Equal(Vector3.One, obj.LocalScale, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void The_freeze_countdown_runs_5_to_0_with_the_default_ease_stops_while_paused_and_ends_once()
    {
        var owner = obj.AddComponent<Dial>();
        string text = "";
        int ends = 0;
        owner.Ramp(5f, 0f, 5f, v => text = v.ToString(CultureInfo.InvariantCulture)).WhenDone(() =>
        {
            text = "";
            ends++;
        });

        Run(2.5f);
        Assert.Equal(1.25f, float.Parse(text, CultureInfo.InvariantCulture), 1e-3);   // 5 − 5 × OutQuad(0.5)

        h.Runtime.Clock.TimeScale = 0f;
        string paused = text;
        Run(3f);
        Assert.Equal(paused, text);

        h.Runtime.Clock.TimeScale = 1f;
        // Stops one frame short, at 4.95 s of unpaused time, so the next step is the one that
        // completes the ramp.
        Run(2.45f);
        Assert.NotEqual("", text);
        Run(0.05f);
        Assert.Equal("", text);
        Assert.Equal(1, ends);
        Run(1f);
        Assert.Equal(1, ends);
    }

    sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 value) => 0;
    }
}
