using System.Runtime.InteropServices;

namespace Gloomkeep.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library crashes the process with no word
/// of why (an SSH shell, a container); this says so first, in one line with the way out.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What keeps a window from opening, or null when a display is there (or cannot be told apart).</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their desktop; the window library here draws through X11 elsewhere.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "there is no display to open the window on (DISPLAY is not set): set DISPLAY, or run the game under xvfb-run"
                : "the game's window needs an X display and DISPLAY is not set (start Xwayland, or set DISPLAY, or run under xvfb-run)";
        }
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0)
                return $"the display \"{display}\" cannot be opened: set DISPLAY to a running X server, or run the game under xvfb-run";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask: the window library will say what it can.
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
