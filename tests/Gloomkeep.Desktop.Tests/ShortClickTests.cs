/*
 * Sends synthetic mouse and key input to the built game in a real X window and judges the outcome
 * by what the game leaves behind: events in its analytics log, or its exit code. Both tests here
 * write the consent first, start the host on that same folder, wait for the main menu's event, and
 * only then find the window and send input. The places to click come from a headless copy of the
 * game, laid out at the size the host is started with.
 */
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
            // The view's y counts up from the bottom and the window's counts down from the top, so
            // it is flipped against the height: a control at y 200 is clicked 760 pixels below the
            // top edge.
            x.Click(window.X + (int)play.X, window.Y + 960 - (int)play.Y);

            WaitFor(() => Logged(events).Any(e => e.Contains("\"gameplay\"")), "the level the play button opens", host);
        }
        finally
        {
            // A failed wait leaves the game running. It is killed and waited for here, so that
            // Dispose does not delete the folder under a live process.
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
        // The headless game opens the exit dialog itself and is advanced before the button's place
        // is read, so the point is not taken at the very moment of opening.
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
            // Without a window manager, X by default sends keys to the window under the pointer,
            // so the pointer first goes to the middle of the 540 × 960 view.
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
        // The same size as the host's --size, so the point holds in the real window without
        // scaling.
        using var h = new GameHarness(screenWidth: 540, screenHeight: 960).WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);
        string path = open(h);
        return h.Runtime.UI.ScreenPointOf(path);
    }

    static string[] Logged(string file)
    {
        // The host may be writing this file while it is polled, so it is opened with writing and
        // deleting shared. A file or folder that does not exist yet raises a kind of IOException
        // and gives an empty array, which the callers take as nothing logged so far.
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

    /// <summary>
    /// Tests the condition before the host's state, so an event already logged counts even if the
    /// host has since exited. A host that exits too early fails the wait at once, with its errors,
    /// instead of after 30 s.
    /// </summary>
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
}
