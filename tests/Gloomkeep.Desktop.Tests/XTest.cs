using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gloomkeep.Desktop.Tests;

/// <summary>A top-level window as the X server has it: its place on the screen and its size.</summary>
readonly record struct XWindowGeometry(int X, int Y, int Width, int Height);

/// <summary>
/// The X server as the window tests see it, through Xlib and its test extension (as xdotool uses it): the host's
/// window found by its title, where it is and how big, the icon it set, and a pointer and keys pressed as a
/// player's are, at once or held together.
/// </summary>
sealed partial class XTest : IDisposable
{
    public const uint KeyF11 = 0xFFC8;
    public const uint KeyReturn = 0xFF0D;
    public const uint KeyAltLeft = 0xFFE9;

    nint display;

    XTest(nint display) => this.display = display;

    public static XTest Open()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("No X display to click on: the window tests run under a display (test.sh uses xvfb-run).");
        return new XTest(display);
    }

    /// <summary>The size of the X screen, which is the one monitor under xvfb.</summary>
    public (int Width, int Height) ScreenSize()
    {
        XGetGeometry(display, XDefaultRootWindow(display), out _, out _, out _, out uint width, out uint height, out _, out _);
        return ((int)width, (int)height);
    }

    /// <summary>Where the window with that title is on the screen, waiting up to ten seconds for it; null when it never comes.</summary>
    public (int X, int Y)? FindWindow(string title) => Find(title, TimeSpan.FromSeconds(10)) is { } window ? Origin(window) : null;

    /// <summary>The window's place and size now, or null when there is no such window (looked for once).</summary>
    public XWindowGeometry? Geometry(string title)
    {
        if (Find(title, TimeSpan.Zero) is not { } window) return null;
        if (XGetGeometry(display, window, out _, out _, out _, out uint width, out uint height, out _, out _) == 0) return null;
        var (x, y) = Origin(window);
        return new XWindowGeometry(x, y, (int)width, (int)height);
    }

    /// <summary>The sizes of the pictures in the window's icon property (_NET_WM_ICON), in the order they were given.</summary>
    public List<(int Width, int Height)> IconSizes(string title)
    {
        var sizes = new List<(int, int)>();
        if (Find(title, TimeSpan.FromSeconds(10)) is not { } window) return sizes;
        nint atom = XInternAtom(display, "_NET_WM_ICON", 1);
        if (atom == 0) return sizes;
        if (XGetWindowProperty(display, window, atom, 0, 1 << 24, 0, 0, out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
            return sizes;
        try
        {
            // Format 32 comes back as C longs, whatever their width on this machine.
            if (format != 32) return sizes;
            long count = (long)items;
            long Item(long i) => IntPtr.Size == 8 ? Marshal.ReadInt64(data, (int)(i * 8)) : Marshal.ReadInt32(data, (int)(i * 4));
            for (long i = 0; i + 1 < count;)
            {
                int width = (int)Item(i), height = (int)Item(i + 1);
                if (width <= 0 || height <= 0) break;
                sizes.Add((width, height));
                i += 2 + (long)width * height;
            }
            return sizes;
        }
        finally
        {
            XFree(data);
        }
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

    /// <summary>The key down and up again at once, between two of the window's frames.</summary>
    public void TapKey(uint keysym)
    {
        uint code = XKeysymToKeycode(display, (nuint)keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>The keys go down in order, stay a moment, and come up the other way round: a chord such as Alt+Enter.</summary>
    public void PressKeys(params uint[] keysyms)
    {
        var codes = keysyms.Select(k => (uint)XKeysymToKeycode(display, (nuint)k)).ToArray();
        foreach (uint code in codes) XTestFakeKeyEvent(display, code, 1, 0);
        XSync(display, 0);
        // Held long enough for a frame of the game to see the chord together.
        Thread.Sleep(100);
        foreach (uint code in codes.Reverse()) XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    nint? Find(string title, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (true)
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
                        if (found == title) return window;
                    }
                }
                finally
                {
                    if (children != 0) XFree(children);
                }
            }
            if (clock.Elapsed >= patience) return null;
            Thread.Sleep(100);
        }
    }

    (int X, int Y) Origin(nint window)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out int x, out int y, out _);
        return (x, y);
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
    private static partial int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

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
