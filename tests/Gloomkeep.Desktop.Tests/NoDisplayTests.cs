/*
 * Starts the built game in a child process whose display variables are removed and then set again
 * per case, and checks that it gives up with exit code 1 and a single line on standard error. That
 * line must carry the cause of the case as well as both ways out, setting DISPLAY and running
 * under xvfb-run.
 */
using System.Diagnostics;

namespace Gloomkeep.Desktop.Tests;

/// <summary>The built host where no window can be opened: one line that says why and what to do, and exit code 1.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(":77", null, "the display \":77\" cannot be opened")]
    [InlineData(null, "wayland-9", "needs an X display")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1(string? display, string? wayland, string cause)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloomkeep.dll"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        // The child inherits the tests' own environment, where a working display would let the
        // window open. Both variables go first, so a null in the case leaves its variable absent.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        if (wayland is not null) start.Environment["WAYLAND_DISPLAY"] = wayland;

        using var host = Process.Start(start)!;
        string errors = host.StandardError.ReadToEnd();
        Assert.True(host.WaitForExit(TimeSpan.FromMinutes(1)));

        Assert.Equal(1, host.ExitCode);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Gloomkeep: ", line);
        Assert.Contains(cause, line);
        Assert.Contains("set DISPLAY", line);
        Assert.Contains("xvfb-run", line);
    }
}
