using System.Runtime.InteropServices;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Desktop;

/// <summary>
/// The primary button's presses and releases as the X server reports them, every one, however short: the raw
/// button events of the X input extension on a connection of our own, listened to on the root window (which
/// takes nothing from the window library's own connection). Where there is no X server or no such extension,
/// there is nothing to read and the host does without.
/// </summary>
public sealed unsafe partial class X11RawButtons : IDisposable
{
    const string Xlib = "libX11.so.6";
    const string XInput = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIAllDevices = 0;
    const int XIRawButtonPress = 15;
    const int XIRawButtonRelease = 16;
    const int PrimaryButton = 1;

    nint display;
    readonly int opcode;

    X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader on the display the window opens on, or null (with the reason in the log) when there is none.</summary>
    public static X11RawButtons? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                log.Warning("The X server has no input extension 2: clicks shorter than a frame may be lost.");
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            // Every device: the master pointer does not report raw releases, its physical and virtual devices do.
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The X input library could not be loaded ({ex.Message}): clicks shorter than a frame may be lost.");
            return null;
        }
    }

    /// <summary>The primary button's presses and releases since the last call.</summary>
    public (int Presses, int Releases) Take()
    {
        int presses = 0, releases = 0;
        if (display == 0) return (0, 0);
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->Data;
            // Each physical press comes once from its own device (device and source the same).
            if (raw->Detail == PrimaryButton && raw->DeviceId == raw->SourceId)
            {
                if (cookie->EvType == XIRawButtonPress) presses++;
                else if (cookie->EvType == XIRawButtonRelease) releases++;
            }
            XFreeEventData(display, cookie);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    const int XEventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(Xlib)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib)]
    private static partial int XPending(nint display);

    [LibraryImport(Xlib)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(Xlib)]
    private static partial int XFlush(nint display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
