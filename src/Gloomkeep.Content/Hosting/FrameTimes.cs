using System.Globalization;

namespace Gloomkeep.Content.Hosting;

/// <summary>
/// Update and draw durations of a run of frames (the --bench-frames option), summarised as percentiles, with the
/// bytes the frame loop's thread allocated per frame and the peak resident memory of the process.
/// </summary>
public sealed class FrameTimes
{
    readonly List<double> update = new();
    readonly List<double> draw = new();
    long updateBytes;
    long drawBytes;
    int updateAllocating;
    int drawAllocating;

    public int Count => update.Count;

    /// <summary>The most frames the figures hold; <see cref="Add"/> allocates nothing until then.</summary>
    public FrameTimes(int capacity = 0)
    {
        update.Capacity = capacity;
        draw.Capacity = capacity;
    }

    public void Add(double updateMilliseconds, double drawMilliseconds, long updateAllocated = 0, long drawAllocated = 0)
    {
        update.Add(updateMilliseconds);
        draw.Add(drawMilliseconds);
        updateBytes += updateAllocated;
        drawBytes += drawAllocated;
        if (updateAllocated != 0) updateAllocating++;
        if (drawAllocated != 0) drawAllocating++;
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

    /// <summary>
    /// "update: median 1.20 ms, p95 ...", the same for drawing, then the bytes allocated per frame by each (with
    /// how many frames allocated at all and their bytes in all, so a rare allocation shows in a long run) and,
    /// when known, the processor time the whole process spent per frame (every thread: the graphics driver's too)
    /// and the peak resident memory.
    /// </summary>
    public string Summary(long? peakResidentBytes = null, long? residentBytes = null, TimeSpan? processorTime = null)
    {
        string Line(string what, List<double> values) => string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {Percentile(values, 50):0.00} ms, p95 {Percentile(values, 95):0.00} ms, p99 {Percentile(values, 99):0.00} ms over {values.Count} frames");
        var lines = new List<string> { Line("update", update), Line("draw", draw) };
        if (Count > 0)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"allocated: update {updateBytes / (double)Count:0} B/frame, draw {drawBytes / (double)Count:0} B/frame (update in {updateAllocating} frames, {updateBytes} B; draw in {drawAllocating} frames, {drawBytes} B)"));
        if (processorTime is { } processor && Count > 0)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"processor: {processor.TotalMilliseconds / Count:0.00} ms/frame over all threads"));
        if (peakResidentBytes is { } peak)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"peak memory: {peak / (1024.0 * 1024.0):0.0} MB resident")
                + (residentBytes is { } now ? string.Create(CultureInfo.InvariantCulture, $", {now / (1024.0 * 1024.0):0.0} MB now") : ""));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The process's peak resident set (VmHWM on Linux, else the peak working set).</summary>
    public static long PeakResidentBytes() => ResidentBytes("VmHWM:", peak: true);

    /// <summary>The process's resident set now (VmRSS on Linux, else the working set).</summary>
    public static long CurrentResidentBytes() => ResidentBytes("VmRSS:", peak: false);

    static long ResidentBytes(string field, bool peak)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes)) return kilobytes * 1024;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return peak ? process.PeakWorkingSet64 : process.WorkingSet64;
    }
}
