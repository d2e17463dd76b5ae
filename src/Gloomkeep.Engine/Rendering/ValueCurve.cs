/*
 * Checks and sorts the points once at construction, so each evaluation can scan them in time order
 * and blend the two around the requested time.
 */
namespace Gloomkeep.Engine.Rendering;

/// <summary>A value at a time 0..1 along a <see cref="ValueCurve"/>.</summary>
public readonly record struct CurvePoint(float Time, float Value);

/// <summary>A number that changes over a span 0..1, straight between its points and held outside them.</summary>
public sealed class ValueCurve
{
    readonly CurvePoint[] points;

    public ValueCurve(params CurvePoint[] curvePoints)
    {
        if (curvePoints.Length == 0) throw new ArgumentException("A curve has at least one point.", nameof(curvePoints));
        foreach (var p in curvePoints)
        {
            if (float.IsNaN(p.Time) || p.Time < 0f || p.Time > 1f)
                throw new ArgumentOutOfRangeException(nameof(curvePoints), p.Time, "A curve point's time lies in [0, 1].");
            if (!float.IsFinite(p.Value))
                throw new ArgumentOutOfRangeException(nameof(curvePoints), p.Value, "A curve point's value is finite.");
        }
        // The sort copies the caller's array and is stable, so points sharing a time keep their
        // given order and form a step.
        points = curvePoints.OrderBy(p => p.Time).ToArray();
    }

    public static ValueCurve Constant(float value) => new(new CurvePoint(0f, value));

    public static ValueCurve Linear(float start, float end) => new(new CurvePoint(0f, start), new CurvePoint(1f, end));

    public IReadOnlyList<CurvePoint> Points => points;

    public float Evaluate(float time)
    {
        // NaN reads the curve's start, since Math.Clamp would pass it through.
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        if (t <= points[0].Time) return points[0].Value;
        for (int i = 1; i < points.Length; i++)
        {
            // The first point at or after t ends the segment, so exactly at a step the earlier
            // point's value holds.
            if (t > points[i].Time) continue;
            var (a, b) = (points[i - 1], points[i]);
            float span = b.Time - a.Time;
            // From (0.2, 10) to (0.6, 30), t = 0.3 gives 10 + 20 * 0.1 / 0.4 = 15.
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * (t - a.Time) / span;
        }
        return points[^1].Value;
    }
}
