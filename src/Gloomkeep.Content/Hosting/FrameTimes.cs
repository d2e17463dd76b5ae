using System.Globalization;

namespace Gloomkeep.Content.Hosting;

/// <summary>Update and draw durations of a run of frames (the --bench-frames option), summarised as percentiles.</summary>
public sealed class FrameTimes
{
    readonly List<double> update = new();
    readonly List<double> draw = new();

    public int Count => update.Count;

    public void Add(double updateMilliseconds, double drawMilliseconds)
    {
        update.Add(updateMilliseconds);
        draw.Add(drawMilliseconds);
    }

    /// <summary>The nearest-rank percentile: the smallest value that at least <paramref name="percent"/> % of the values do not exceed.</summary>
    public static double Percentile(IReadOnlyList<double> values, double percent)
    {
        if (values.Count == 0) throw new ArgumentException("There are no values.", nameof(values));
        if (percent is <= 0 or > 100 || double.IsNaN(percent)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "A percentile lies in (0, 100].");
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>Two lines, "update: median 1.20 ms, p95 ..." and the same for drawing.</summary>
    public string Summary()
    {
        string Line(string what, List<double> values) => string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {Percentile(values, 50):0.00} ms, p95 {Percentile(values, 95):0.00} ms, p99 {Percentile(values, 99):0.00} ms over {values.Count} frames");
        return Line("update", update) + Environment.NewLine + Line("draw", draw);
    }
}
