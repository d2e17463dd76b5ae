using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gloomkeep.Content.Hosting;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// The stages of drawing a frame, timed for --bench-stages: at the end of each the driver is made to finish
/// everything asked of it, so a stage's time is its own work (the graphics driver's included) rather than
/// whatever of it ran ahead. The stages no longer overlap, so the frame as a whole is slower while they are timed.
/// </summary>
public sealed unsafe class DrawStages
{
    public enum Stage
    {
        /// <summary>Clearing the view and drawing the world's sprites (cached layers, outlines, lines).</summary>
        Scene,

        /// <summary>Drawing the light map and the haze.</summary>
        LightMaps,

        /// <summary>Laying the light and the haze over the scene.</summary>
        Light,

        /// <summary>Glows, particles and the lines' shine over the lit scene.</summary>
        Shines,

        /// <summary>The interface and the ads.</summary>
        Interface,

        /// <summary>Showing the frame in the window (the buffer swap).</summary>
        Show,
    }

    /// <summary>Work a frame may do now and then, counted per frame so the slowest frames can say what they did.</summary>
    public enum Work
    {
        /// <summary>A still-sprite or outline cache drawn because what it holds changed (or it had none).</summary>
        CacheDrawn,

        /// <summary>A cache begun to be drawn again onto whole pixels after the camera stood still.</summary>
        CacheSettled,

        /// <summary>A part of such a drawing (or of its reading back) done.</summary>
        SettlePart,

        /// <summary>Such a drawing dropped because the camera moved on.</summary>
        SettleDropped,

        /// <summary>A cache's texture given back after going unshown.</summary>
        CacheReleased,

        /// <summary>A light's triangles built again.</summary>
        LightBuilt,
    }

    static readonly Stage[] All = Enum.GetValues<Stage>();
    static readonly Work[] AllWork = Enum.GetValues<Work>();

    /// <summary>How many of the slowest frames the summary lists.</summary>
    const int SlowestListed = 8;

    readonly List<double>[] times = All.Select(_ => new List<double>()).ToArray();
    readonly List<int>[] work = AllWork.Select(_ => new List<int>()).ToArray();
    readonly int[] pending = new int[AllWork.Length];
    // The processor time of the whole frame's drawing, over all threads (the software renderer's included): less
    // swayed by other programs on the machine than the time it took.
    readonly List<double> processor = new();
    TimeSpan processorAtStart;
    readonly delegate* unmanaged<void> finish;
    long last;
    bool counting;

    public DrawStages(int frames)
    {
        foreach (var list in times) list.Capacity = frames;
        foreach (var list in work) list.Capacity = frames;
        finish = (delegate* unmanaged<void>)RenderTargets.GlFunction("glFinish");
    }

    /// <summary>Whether the frames being drawn are counted (the bench's own frames).</summary>
    public bool Counting
    {
        get => counting;
        set => counting = value;
    }

    /// <summary>Marks the start of a frame's drawing.</summary>
    public void Start()
    {
        Array.Clear(pending);
        if (!counting) return;
        Finish();
        processorAtStart = Environment.CpuUsage.TotalTime;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of a stage.</summary>
    public void End(Stage stage)
    {
        if (!counting) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        times[(int)stage].Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
        if (stage != Stage.Show) return;
        for (int i = 0; i < pending.Length; i++) work[i].Add(pending[i]);
        processor.Add((Environment.CpuUsage.TotalTime - processorAtStart).TotalMilliseconds);
    }

    /// <summary>Counts work done in this frame.</summary>
    public void Did(Work what, int times = 1) => pending[(int)what] += times;

    void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (finish != null)
        {
            finish();
            return;
        }
        // Reading a pixel back waits for the drawing too.
        Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1));
    }

    /// <summary>
    /// "stage scene: median 1.20 ms, p95 ..." for each stage that was timed, then the slowest frames, each with
    /// its stages' times and the occasional work it did.
    /// </summary>
    public string Summary()
    {
        var lines = All.Where(s => times[(int)s].Count > 0).Select(s => string.Create(CultureInfo.InvariantCulture,
            $"stage {s.ToString().ToLowerInvariant()}: median {FrameTimes.Percentile(times[(int)s], 50):0.00} ms, p95 {FrameTimes.Percentile(times[(int)s], 95):0.00} ms, p99 {FrameTimes.Percentile(times[(int)s], 99):0.00} ms")).ToList();
        int frames = times[(int)Stage.Show].Count;
        var timed = All.Where(s => times[(int)s].Count == frames).ToArray();
        double Total(int frame) => timed.Sum(s => times[(int)s][frame]);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"processor: median {FrameTimes.Percentile(processor, 50):0.00} ms, p95 {FrameTimes.Percentile(processor, 95):0.00} ms, p99 {FrameTimes.Percentile(processor, 99):0.00} ms a frame over all threads"));
        foreach (var w in AllWork)
        {
            var with = Enumerable.Range(0, frames).Where(f => work[(int)w][f] > 0).ToList();
            if (with.Count == 0) continue;
            var without = Enumerable.Range(0, frames).Where(f => work[(int)w][f] == 0).ToList();
            double Median(List<int> some, Func<int, double> of) => some.Count > 0 ? FrameTimes.Percentile(some.Select(of).ToList(), 50) : 0;
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"frames with {w}: {with.Count}, median {Median(with, Total):0.00} ms, processor {Median(with, f => processor[f]):0.00} ms (without: {Median(without, Total):0.00} ms, processor {Median(without, f => processor[f]):0.00} ms)"));
        }
        foreach (int frame in Enumerable.Range(0, frames).OrderByDescending(Total).Take(SlowestListed))
        {
            string stageTimes = string.Join(", ", timed.Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.ToString().ToLowerInvariant()} {times[(int)s][frame]:0.0}")));
            string done = string.Join(", ", AllWork.Where(w => work[(int)w][frame] > 0).Select(w => $"{w} {work[(int)w][frame]}"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"slow frame {frame}: {Total(frame):0.0} ms ({stageTimes}) {done}"));
        }
        return string.Join(Environment.NewLine, lines);
    }
}
