using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gloomkeep.Desktop;

/// <summary>
/// With --timings: the seconds from the process's start to each step of the start-up, printed as one line when the
/// main menu first takes a press, so a slow start shows where it waited.
/// </summary>
sealed class StartupTimes
{
    readonly List<(string Step, DateTime At)> steps = new();
    DateTime? processStarted;

    // Asked for only at the end: reading it is no part of the start it measures.
    DateTime ProcessStarted
    {
        get
        {
            if (processStarted is null)
            {
                using var process = Process.GetCurrentProcess();
                processStarted = process.StartTime;
            }
            return processStarted.Value;
        }
    }

    public double SecondsSinceProcessStart() => (DateTime.Now - ProcessStarted).TotalSeconds;

    /// <summary>Notes a step (an earlier moment when it is given, e.g. the entry to Main).</summary>
    public void Mark(string step, DateTime? at = null) => steps.Add((step, at ?? DateTime.Now));

    public string Line()
    {
        var line = new StringBuilder("start-up:");
        foreach (var (step, at) in steps) line.Append(CultureInfo.InvariantCulture, $" {step} {(at - ProcessStarted).TotalSeconds:0.000}");
        return line.Append(" (s from the process's start)").ToString();
    }
}
