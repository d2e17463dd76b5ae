using System.Globalization;
using Gloomkeep.Content.Art;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Input;
using Raylib_cs;

namespace Gloomkeep.Desktop;

// The window as the player left it: opened at the size and place it had (moved back onto a monitor when the
// monitors changed), fullscreen or not; F11 and Alt+Enter switch fullscreen (borderless at the monitor's size,
// the view letterboxed in it as in any window); the game's icon on it.
public sealed partial class DesktopHost
{
    /// <summary>How long after the window changes size by itself (opening, fullscreen) its reported size may lag behind.</summary>
    const double SettleSeconds = 0.5;

    string placementFile = "";
    WindowPlacement placement = new();
    double settledAt;

    // Where the window will open, read beside the rest of the start (the first JSON read is slow to get going) and
    // known before the window opens, so that what is made meanwhile is made for its size.
    Task<WindowPlacement> ReadPlacement(string file)
    {
        placementFile = file;
        return Task.Run(StartingPlacement);
    }

    // The view a window of that placement shows, before it is open (no high-DPI surface, no fullscreen known yet).
    static ViewFrame ExpectedFrame(WindowPlacement placement) =>
        ViewFrame.Fit(placement.Width, placement.Height, placement.Width, placement.Height);

    void OpenWindow(Task<WindowPlacement> starting, Task<ArtImage[]> icons)
    {
        placement = starting.GetAwaiter().GetResult();
        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Warning : TraceLogLevel.Error);
        // Hidden until it is where it belongs, so it does not jump about as it opens.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        // Bench runs measure the work of a frame, not the wait for the display.
        if (options.BenchFrames is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(placement.Width, placement.Height, WindowTitle);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        SetIcon(icons.GetAwaiter().GetResult());

        var fitted = placement.FitOnto(Monitors());
        if (fitted.Width != placement.Width || fitted.Height != placement.Height) Raylib.SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.Rect is { } rect) Raylib.SetWindowPosition(rect.X, rect.Y);
        if (fitted != placement && placement.Rect is not null) log.Info($"The window did not fit the monitors there are now; it opens at {Describe(fitted)}.");
        placement = fitted;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
        settledAt = playing.Elapsed.TotalSeconds + SettleSeconds;
        var opened = Raylib.GetWindowPosition();
        log.Info(placement.Fullscreen
            ? $"The window opened fullscreen on a {Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor())}x{Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())} monitor."
            : string.Create(CultureInfo.InvariantCulture, $"The window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at ({(int)opened.X}, {(int)opened.Y})."));

        wasFocused = Raylib.IsWindowFocused();
        wasMinimized = Raylib.IsWindowMinimized();
    }

    // Last time's placement, with what this run's command line asks for over it.
    WindowPlacement StartingPlacement()
    {
        var remembered = WindowPlacement.Load(placementFile, out string? problem);
        if (problem is not null) log.Warning($"The window's last place in \"{placementFile}\" is ignored: {problem}.");
        var start = remembered ?? new WindowPlacement();
        if (options.SizeChosen || remembered is null) start = start with { Width = options.WindowWidth, Height = options.WindowHeight };
        if (options.Fullscreen is { } fullscreen) start = start with { Fullscreen = fullscreen };
        return start;
    }

    static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i), height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0) monitors.Add(new ScreenRect((int)at.X, (int)at.Y, width, height));
        }
        return monitors;
    }

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // F11, or Enter with Alt, as the device reports them: they work over an advert too.
    void FollowWindowKeys()
    {
        var input = runtime.Input;
        if (input.RawWentDown(Key.F11) || (input.RawWentDown(Key.Enter) && input.RawModifierHeld(Key.Alt))) ToggleFullscreen();
        else NoteWindowedPlaceIfWindowed();
    }

    void NoteWindowedPlaceIfWindowed()
    {
        if (!IsFullscreen && !Raylib.IsWindowMinimized()) NoteWindowedPlace();
    }

    void ToggleFullscreen()
    {
        bool toFullscreen = !IsFullscreen;
        if (toFullscreen) NoteWindowedPlace();
        Raylib.ToggleBorderlessWindowed();
        settledAt = playing.Elapsed.TotalSeconds + SettleSeconds;
        placement = placement with { Fullscreen = toFullscreen };
        int monitor = Raylib.GetCurrentMonitor();
        log.Info(toFullscreen
            ? $"Fullscreen at {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}."
            : $"In a window again at {Describe(placement)}.");
        SavePlacement();
    }

    // The size and place to come back to: the window's own while it is not fullscreen (and not still changing).
    void NoteWindowedPlace()
    {
        if (playing.Elapsed.TotalSeconds < settledAt) return;
        var at = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width < 1 || height < 1) return;
        // Asked every frame: a new placement only when the window did move or change size.
        if (placement.X == (int)at.X && placement.Y == (int)at.Y && placement.Width == width && placement.Height == height) return;
        placement = placement with { X = (int)at.X, Y = (int)at.Y, Width = width, Height = height };
    }

    void SavePlacement()
    {
        if (!Raylib.IsWindowReady()) return;
        try
        {
            placement.Save(placementFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's place could not be saved to \"{placementFile}\": {ex.Message}");
        }
    }

    static unsafe void SetIcon(ArtImage[] sizes)
    {
        var handles = new System.Runtime.InteropServices.GCHandle[sizes.Length];
        var images = new Image[sizes.Length];
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(sizes[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i].Width,
                    Height = sizes[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var handle in handles)
                if (handle.IsAllocated) handle.Free();
        }
    }

    string DescribeWindow() => Raylib.IsWindowReady()
        ? (IsFullscreen ? $"fullscreen {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" : Describe(placement))
        : "not open";

    static string Describe(WindowPlacement p) =>
        $"{p.Width}x{p.Height}" + (p.Rect is { } r ? string.Create(CultureInfo.InvariantCulture, $" at ({r.X}, {r.Y})") : "");
}
