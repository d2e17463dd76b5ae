using System.Diagnostics;
using System.Runtime.InteropServices;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.Desktop.Tests;

/// <summary>
/// The built host in a real window, clicked as a touchpad tap or a remote desktop clicks: the button goes down
/// and up again at once, between two of the window's frames. The click must still press the button under it.
/// </summary>
public sealed partial class ShortClickTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-clicks-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_presses_the_play_button()
    {
        // Consent already given, so the game goes straight to its menu.
        var prefs = new JsonFilePreferences(DataFolders.Portable(folder).PreferencesFile, new Log());
        prefs.SetInt("PrivacyAccepted", 1);
        string events = Path.Combine(DataFolders.Portable(folder).PersistentDataPath, "analytics", "events.jsonl");

        using var x = XTest.Open();
        using var host = Start("--data-dir", folder, "--size", "540x960", "--frames", "3000");
        try
        {
            WaitFor(() => Logged(events).Any(e => e.Contains("\"main\"")), "the main menu", host);
            Thread.Sleep(1000); // the menu's input gate and fade
            var window = x.FindWindow(DesktopHost.WindowTitle) ?? throw new InvalidOperationException("The host's window is not there.");
            var play = PlayButtonInView();
            x.Click(window.X + (int)play.X, window.Y + 960 - (int)play.Y);

            WaitFor(() => Logged(events).Any(e => e.Contains("\"gameplay\"")), "the level the play button opens", host);
        }
        finally
        {
            if (!host.HasExited) host.Kill();
            host.WaitForExit();
        }
    }

    [Fact]
    public void A_back_key_pressed_and_let_go_between_two_frames_opens_the_exit_dialog_and_a_short_click_quits()
    {
        var prefs = new JsonFilePreferences(DataFolders.Portable(folder).PreferencesFile, new Log());
        prefs.SetInt("PrivacyAccepted", 1);
        string events = Path.Combine(DataFolders.Portable(folder).PersistentDataPath, "analytics", "events.jsonl");
        var quit = InView(h =>
        {
            StackManager.Instance.SpawanUIScreen("ExitScreen", false, true, true);
            h.Advance(0.5f);
            return "ExitScreen/MainPanel/btn-home";
        });

        using var x = XTest.Open();
        using var host = Start("--data-dir", folder, "--size", "540x960", "--frames", "3000");
        try
        {
            WaitFor(() => Logged(events).Any(e => e.Contains("\"main\"")), "the main menu", host);
            Thread.Sleep(1000);
            var window = x.FindWindow(DesktopHost.WindowTitle) ?? throw new InvalidOperationException("The host's window is not there.");
            x.MoveTo(window.X + 270, window.Y + 480);
            x.TapKey(0xff1b); // Escape
            Thread.Sleep(1000);
            x.Click(window.X + (int)quit.X, window.Y + 960 - (int)quit.Y);

            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(10)), "The exit dialog's quit did not end the game.");
            Assert.Equal(0, host.ExitCode);
        }
        finally
        {
            if (!host.HasExited) host.Kill();
            host.WaitForExit();
        }
    }

    // Where the menu's play button is in a 540 × 960 view, as the game lays it out.
    static System.Numerics.Vector2 PlayButtonInView() => InView(_ => "MainScreen/Play");

    // Where a control is in a 540 × 960 view: the game, headless, at its menu, then whatever the caller opens.
    static System.Numerics.Vector2 InView(Func<GameHarness, string> open)
    {
        using var h = new GameHarness(screenWidth: 540, screenHeight: 960).WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);
        string path = open(h);
        return h.Runtime.UI.ScreenPointOf(path);
    }

    static string[] Logged(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            return [];
        }
    }

    static void WaitFor(Func<bool> condition, string what, Process host)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (host.HasExited) throw new InvalidOperationException($"The host exited ({host.ExitCode}) before {what}: {host.StandardError.ReadToEnd()}");
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"No sign of {what} after 30 s.");
            Thread.Sleep(50);
        }
    }

    static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloomkeep.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>The X server's test extension, as xdotool uses it: a pointer moved and clicked with no hold at all.</summary>
    sealed partial class XTest : IDisposable
    {
        nint display;

        XTest(nint display) => this.display = display;

        public static XTest Open()
        {
            nint display = XOpenDisplay(0);
            if (display == 0) throw new InvalidOperationException("No X display to click on: the window tests run under a display (test.sh uses xvfb-run).");
            return new XTest(display);
        }

        public (int X, int Y)? FindWindow(string title)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                nint root = XDefaultRootWindow(display);
                if (XQueryTree(display, root, out _, out _, out nint children, out uint count) != 0)
                {
                    try
                    {
                        for (int i = 0; i < count; i++)
                        {
                            nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                            if (XFetchName(display, window, out nint name) == 0 || name == 0) continue;
                            string? found = Marshal.PtrToStringUTF8(name);
                            XFree(name);
                            if (found != title) continue;
                            XTranslateCoordinates(display, window, root, 0, 0, out int x, out int y, out _);
                            return (x, y);
                        }
                    }
                    finally
                    {
                        if (children != 0) XFree(children);
                    }
                }
                Thread.Sleep(100);
            }
            return null;
        }

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XSync(display, 0);
            Thread.Sleep(200);
        }

        public void Click(int x, int y)
        {
            MoveTo(x, y);
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
        }

        /// <summary>A click as a hand makes it: the button held down for a while.</summary>
        public void Press(int x, int y, TimeSpan held)
        {
            MoveTo(x, y);
            XTestFakeButtonEvent(display, 1, 1, 0);
            XSync(display, 0);
            Thread.Sleep(held);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
        }

        public void TapKey(uint keysym)
        {
            uint code = XKeysymToKeycode(display, (nuint)keysym);
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
            XSync(display, 0);
        }

        public void Dispose()
        {
            if (display != 0) XCloseDisplay(display);
            display = 0;
        }

        [LibraryImport("libX11.so.6")]
        private static partial nint XOpenDisplay(nint name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial nint XDefaultRootWindow(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

        [LibraryImport("libX11.so.6")]
        private static partial int XFetchName(nint display, nint window, out nint name);

        [LibraryImport("libX11.so.6")]
        private static partial int XFree(nint data);

        [LibraryImport("libX11.so.6")]
        private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(nint display, int discard);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

        [LibraryImport("libX11.so.6")]
        private static partial byte XKeysymToKeycode(nint display, nuint keysym);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
    }
}
