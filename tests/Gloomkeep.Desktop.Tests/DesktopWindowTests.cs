/*
 * Drives the built host as a separate process and checks it from outside, through its window on
 * the X server, its files, its output and its exit code. Start launches it with a data folder
 * private to the test and wraps it in Host, which collects both streams. Tests that need a live
 * window wait for log lines, geometry or the placement file, then end the run with Stop; the
 * others let a frame limit or a one-off option end it and read the result from Wait. Runs within
 * one test share the data folder, which is how a later run finds what an earlier one saved.
 */
using System.Diagnostics;
using System.Text.Json;
using Gloomkeep.Content.Art;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Imaging;

namespace Gloomkeep.Desktop.Tests;

/// <summary>
/// The host as a desktop program: fullscreen by the real F11 and Alt+Enter keys, the window put back where and as
/// it was, the icon on it, the log file, the crash report of a forced error and the version. The window's place,
/// size and icon are read from the X server, not from the game.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// The X server queries find the window by this title.
    /// </summary>
    const string Title = DesktopHost.WindowTitle;
    /// <summary>
    /// Limits each polling wait and each wait for the process to end, separately rather than for a
    /// whole test.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and X
    /// connection.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-desktop-").FullName;
    readonly XTest x = XTest.Open();

    public void Dispose()
    {
        x.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Not created here: a test that writes into it before the first run must create it itself.
    /// </summary>
    string DataDir => Path.Combine(folder, "data");
    string PlacementFile => Path.Combine(DataDir, WindowPlacement.FileName);
    string LogFolder => Gloomkeep.Engine.Platform.DataFolders.Portable(DataDir).LogFolder;

    [Fact]
    public void F11_and_alt_enter_switch_to_fullscreen_at_the_monitor_s_size_and_back_to_the_window_it_was()
    {
        var screen = x.ScreenSize();
        // The frame count is only a distant upper limit; the test ends the run itself.
        using var host = Start("--size", "540x960", "--frames", "100000");
        try
        {
            var windowed = WaitForOpenWindow(host);
            Assert.Equal((540, 960), (windowed.Width, windowed.Height));

            // Each chord has to work in both directions, so it is pressed once to enter fullscreen
            // and once more to leave.
            foreach (var chord in new[] { new[] { XTest.KeyF11 }, new[] { XTest.KeyAltLeft, XTest.KeyReturn } })
            {
                x.PressKeys(chord);
                WaitFor(() => x.Geometry(Title) == new XWindowGeometry(0, 0, screen.Width, screen.Height), "the fullscreen window", host);
                // The file is read while the host still runs, so the change must be saved at the
                // switch and not only on exit.
                WaitFor(() => ReadPlacement() is { Fullscreen: true }, "fullscreen remembered", host);

                x.PressKeys(chord);
                WaitFor(() => x.Geometry(Title) == windowed, $"the window back at {windowed}", host);
                // While fullscreen, the file must go on holding the windowed size; afterwards 540
                // x 960 shows that the monitor's size did not replace it.
                WaitFor(() => ReadPlacement() is { Fullscreen: false } p && p.Width == 540 && p.Height == 960, "the window remembered", host);
            }
        }
        finally
        {
            Stop(host);
        }
    }

    [Fact]
    public void The_window_opens_where_and_as_big_as_it_was_and_fullscreen_when_it_was_left_so()
    {
        var screen = x.ScreenSize();

        // First run: the player's size; the window system places it.
        XWindowGeometry first;
        using (var host = Start("--size", "600x900", "--frames", "180"))
        {
            // Geometry has to be taken before the run reaches its 180 frames, because the window
            // goes away with the process.
            first = WaitForOpenWindow(host);
            AssertExitsWith(0, host);
        }
        Assert.Equal((600, 900), (first.Width, first.Height));
        // Compares the whole record, so Fullscreen must also be at its default.
        Assert.Equal(new WindowPlacement { X = first.X, Y = first.Y, Width = 600, Height = 900 }, ReadPlacement());

        // Second run, nothing asked: the same size at the same place; then left fullscreen.
        using (var host = Start("--frames", "100000"))
        {
            // Without --size, the saved placement alone decides where the window opens and how big
            // it is.
            Assert.Equal(first, WaitForOpenWindow(host));
            x.PressKeys(XTest.KeyF11);
            WaitFor(() => x.Geometry(Title) is { Width: var w } && w == screen.Width, "fullscreen", host);
            // Waits for the saved flag before stopping, since the third run depends on it.
            WaitFor(() => ReadPlacement() is { Fullscreen: true }, "fullscreen remembered", host);
            Stop(host);
        }

        // Third run: fullscreen again, and leaving it gives back the window of the first run.
        using (var host = Start("--frames", "100000"))
        {
            // Only the log line is awaited here, and the geometry is polled afterwards, as the
            // window may take a moment to reach the monitor's size.
            WaitForLog(host, "The window opened fullscreen");
            WaitFor(() => x.Geometry(Title) == new XWindowGeometry(0, 0, screen.Width, screen.Height), "the fullscreen window", host);
            x.PressKeys(XTest.KeyF11);
            // This run has never been windowed, so the geometry of the first run can only come
            // from the saved file.
            WaitFor(() => x.Geometry(Title) == first, $"the window back at {first}", host);
            Stop(host);
        }
    }

    [Fact]
    public void A_window_left_where_no_monitor_is_now_comes_back_onto_the_screen_and_a_broken_file_is_set_aside()
    {
        var screen = x.ScreenSize();
        Directory.CreateDirectory(DataDir);
        // The position lies beyond the test screen while the size fits on it, so only the position
        // should change.
        File.WriteAllText(PlacementFile, """{ "x": 5000, "y": 4000, "width": 600, "height": 900, "fullscreen": false }""");
        using (var host = Start("--frames", "120"))
        {
            var opened = WaitForOpenWindow(host);
            Assert.Equal((600, 900), (opened.Width, opened.Height));
            Assert.True(opened.X >= 0 && opened.Y >= 0 && opened.X + opened.Width <= screen.Width && opened.Y + opened.Height <= screen.Height,
                $"the window at {opened} is not on the {screen.Width}x{screen.Height} screen");
            AssertExitsWith(0, host);
        }
        // The run has ended, so the newest log is its own.
        Assert.Contains("did not fit the monitors", ReadLog());

        File.WriteAllText(PlacementFile, "{ not json");
        using (var host = Start("--frames", "120"))
        {
            var opened = WaitForOpenWindow(host);
            Assert.Equal((HostOptions.DefaultWidth, HostOptions.DefaultHeight), (opened.Width, opened.Height));
            AssertExitsWith(0, host);
        }
        Assert.Contains("is ignored", ReadLog());
        // ReadPlacement gives null for text that is not JSON, so a value here means the host has
        // replaced the broken file with a readable one.
        Assert.NotNull(ReadPlacement());
    }

    [Fact]
    public void The_window_carries_the_game_s_icon_at_every_size_and_the_icon_file_is_the_large_one()
    {
        using (var host = Start("--frames", "100000"))
        {
            try
            {
                WaitForOpenWindow(host);
                // Compares the sizes in order, as square pairs.
                Assert.Equal(AppIcon.WindowSizes.Select(s => (s, s)), x.IconSizes(Title));
            }
            finally
            {
                Stop(host);
            }
        }

        string file = Path.Combine(folder, "icon.png");
        // With --icon the host writes the picture and ends by itself, so no window is awaited.
        var run = Run("--icon", file);
        Assert.True(run.ExitCode == 0, run.ToString());
        var icon = PngImage.Read(file);
        Assert.Equal((AppIcon.FileSize, AppIcon.FileSize), (icon.Width, icon.Height));
        // A blank or flat picture would have only a few colours.
        Assert.True(icon.DistinctColors() > 500, $"{icon.DistinctColors()} colours");
        // The corners lie outside the rounded tile.
        Assert.Equal(0, icon.PixelAt(0, 0).A);
    }

    [Fact]
    public void A_forced_error_writes_a_crash_report_shows_the_message_in_the_window_and_exits_with_3()
    {
        string shot = Path.Combine(folder, "crash.png");
        var run = Run("--crash-test", "--frames", "600", "--screenshot", shot);

        Assert.True(run.ExitCode == CommandLine.Crashed, run.ToString());
        // Fails on no report and also on more than one.
        string report = Assert.Single(Directory.GetFiles(LogFolder, CrashReporter.FilePrefix + "*" + CrashReporter.FileExtension));
        // The path of the report must be printed to standard error, where a player starting from a
        // terminal sees it.
        Assert.Contains(report, run.Errors);
        string text = File.ReadAllText(report);
        Assert.Contains($"Version: {HostInfo.Version}", text);
        Assert.Contains("--crash-test", text);
        Assert.Contains("CrashTest = True", text);
        // The report counts the frames up to the forced error, so it must agree with the frame
        // chosen for the crash.
        Assert.Contains($"Frames run: {DesktopHost.CrashTestFrame}", text);
        Assert.Contains("InvalidOperationException: The crash test", text);
        // The log's last lines, the error's own line among them.
        Assert.Matches(@"Last log lines:\r?\n.*\[Info\] Gloomkeep ", text);
        Assert.Contains("[Error] The game stopped on an error in the frame loop", text);

        // The window said so: its dark page with the gold first line.
        var image = PngImage.Read(shot);
        int gold = 0;
        // The column is named px because x is the X server connection.
        for (int y = 0; y < image.Height; y++)
            for (int px = 0; px < image.Width; px++)
                if (image.PixelAt(px, y) is { R: > 200, G: > 150 and < 210, B: < 110 }) gold++;
        // A loose colour range and a low count allow for smoothed glyph edges while still ruling
        // out a page without the gold line.
        Assert.True(gold > 50, $"{gold} gold pixels on the crash screen");
    }

    [Fact]
    public void A_normal_run_logs_to_a_file_beside_the_data_and_keeps_the_sound_library_s_own_lines_off_the_console()
    {
        var run = Run("--frames", "60");

        Assert.True(run.ExitCode == 0, run.ToString());
        string log = ReadLog();
        Assert.Contains($"[Info] Gloomkeep {HostInfo.Version}", log);
        Assert.Contains("The window opened at", log);
        Assert.DoesNotContain("ALSA lib", run.Errors);
        // A machine without a sound device may say so once, but not repeatedly.
        Assert.True(run.Errors.Split('\n').Count(l => l.Contains("sound device", StringComparison.Ordinal)) <= 1, run.Errors);

        var version = Run("--version");
        Assert.True(version.ExitCode == 0, version.ToString());
        Assert.Equal($"Gloomkeep {HostInfo.Version}", version.Output.Trim());
    }

    // ----- the host -----

    sealed record Finished(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";
    }

    /// <summary>A running host, its output read as it comes so a full pipe never stalls the game.</summary>
    sealed class Host : IDisposable
    {
        /// <summary>
        /// Filled from the process's reader callbacks on other threads, so each builder is locked
        /// whenever it is touched.
        /// </summary>
        readonly System.Text.StringBuilder output = new(), errors = new();

        public Host(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            // Reading begins only after both handlers are attached, so no early line is missed.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }
        public bool HasExited => Process.HasExited;

        /// <summary>
        /// Returns the exit code with all the output, or kills the whole process tree and throws
        /// once Patience runs out. It may be called again after the host has ended.
        /// </summary>
        public Finished Wait()
        {
            if (!Process.WaitForExit(Patience))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The host ran longer than {Patience}.");
            }
            // The timed wait can return before the redirected output has been fully delivered; the
            // wait without a limit also drains both streams.
            Process.WaitForExit();
            lock (output) lock (errors) return new Finished(Process.ExitCode, output.ToString(), errors.ToString());
        }

        /// <summary>
        /// Releases the process handle but does not end the process; that is the work of Stop or
        /// Wait.
        /// </summary>
        public void Dispose() => Process.Dispose();
    }

    /// <summary>
    /// Launches the host from the test output folder. ArgumentList passes each argument whole, so
    /// paths with spaces need no quoting.
    /// </summary>
    Host Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloomkeep.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return new Host(Process.Start(start)!);
    }

    /// <summary>
    /// For runs that end by themselves; a run without a limit would last until Patience is used up
    /// and then throw.
    /// </summary>
    Finished Run(params string[] args)
    {
        using var host = Start(args);
        return host.Wait();
    }

    static void AssertExitsWith(int code, Host host)
    {
        var finished = host.Wait();
        Assert.True(finished.ExitCode == code, finished.ToString());
    }

    // Asked to stop as a session's end asks (SIGTERM): the game quits as from its own menu and saves the window's place.
    static void Stop(Host host)
    {
        // A host that is already gone is left alone and its exit code is not checked here.
        if (host.HasExited) return;
        // Process.Kill would end the host at once and leave it no chance to save, so the signal is
        // sent with the kill command.
        using (var kill = Process.Start("kill", ["-TERM", host.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var finished = host.Wait();
        Assert.True(finished.ExitCode == 0, finished.ToString());
    }

    /// <summary>
    /// The log line comes first because the window cannot be looked up by title until it exists.
    /// </summary>
    XWindowGeometry WaitForOpenWindow(Host host)
    {
        WaitForLog(host, "The window opened");
        // Shown a moment after it is placed.
        Thread.Sleep(300);
        return x.Geometry(Title) ?? throw new InvalidOperationException("The host's window is not there.");
    }

    /// <summary>
    /// Looks only at the log of this process, so a line left by an earlier run in the same folder
    /// cannot satisfy the wait.
    /// </summary>
    void WaitForLog(Host host, string line) => WaitFor(() => ReadLog(host.Process.Id).Contains(line, StringComparison.Ordinal), $"\"{line}\" in the log", host);

    /// <summary>The log of the run with that process id, or else of the newest run.</summary>
    string ReadLog(int? processId = null)
    {
        if (!Directory.Exists(LogFolder)) return "";
        // With id 42 the name must end in "-42" before the extension, so the log of process 142
        // does not match.
        string pattern = HostLog.FilePrefix + "*" + (processId is { } id ? "-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + HostLog.FileExtension;
        // Newest means last by file name in ordinal order, not by file time.
        var newest = Directory.GetFiles(LogFolder, pattern).OrderByDescending(Path.GetFileName, StringComparer.Ordinal).FirstOrDefault();
        if (newest is null) return "";
        try
        {
            // The host may still be writing its log, so the file is opened with sharing that
            // tolerates a writer.
            using var stream = new FileStream(newest, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            // A log that cannot be read just now counts as empty, and a polling caller simply
            // tries again.
            return "";
        }
    }

    WindowPlacement? ReadPlacement()
    {
        try
        {
            // The web defaults match the lower-case names in the file to the record's properties.
            return File.Exists(PlacementFile)
                ? JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(PlacementFile), new JsonSerializerOptions(JsonSerializerDefaults.Web))
                : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // The host may be rewriting the file at this moment; null lets a polling caller read
            // it again.
            return null;
        }
    }

    /// <summary>
    /// Polls every 50 ms, testing the condition before anything else. A host that has exited fails
    /// the wait at once with its output, rather than after the full Patience.
    /// </summary>
    static void WaitFor(Func<bool> condition, string what, Host host)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (host.HasExited) throw new InvalidOperationException($"The host exited before {what}: {host.Wait()}");
            if (clock.Elapsed > Patience) throw new TimeoutException($"No sign of {what} after {Patience.TotalSeconds} s.");
            Thread.Sleep(50);
        }
    }
}
