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

    static readonly Stage[] All = Enum.GetValues<Stage>();

    readonly List<double>[] times = All.Select(_ => new List<double>()).ToArray();
    readonly delegate* unmanaged<void> finish;
    long last;
    bool counting;

    public DrawStages(int frames)
    {
        foreach (var list in times) list.Capacity = frames;
        finish = (delegate* unmanaged<void>)FindFinish();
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
        if (!counting) return;
        Finish();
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
    }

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

    /// <summary>"stage scene: median 1.20 ms, p95 ..." for each stage that was timed.</summary>
    public string Summary() => string.Join(Environment.NewLine, All.Where(s => times[(int)s].Count > 0).Select(s =>
        string.Create(CultureInfo.InvariantCulture,
            $"stage {s.ToString().ToLowerInvariant()}: median {FrameTimes.Percentile(times[(int)s], 50):0.00} ms, p95 {FrameTimes.Percentile(times[(int)s], 95):0.00} ms")));

    // The driver's glFinish, from the system's OpenGL library.
    static nint FindFinish()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFinish", out var address) ? address : 0;
    }
}
