using Raylib_cs;

using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Desktop;

// The drawing of a frame straight into the window, and screenshots of the view.
public sealed partial class DesktopHost
{
    static readonly Raylib_cs.Color BarColor = new(6, 4, 10, 255);

    readonly List<string> pendingScreenshots = new();
    readonly ViewTarget view = new();
    ViewFrame frame;
    Image? captured;

    ViewFrame CurrentFrame() =>
        ViewFrame.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    // Follows the window's size: the view's place, the engine's screen size and the fonts' raster size.
    void Refit()
    {
        var next = CurrentFrame();
        // A minimised window has no size; the game keeps the view it had.
        if (next.IsEmpty) return;
        bool resized = next.Width != frame.Width || next.Height != frame.Height;
        frame = next;
        view.Place(frame, Raylib.GetRenderHeight());
        if (!resized) return;
        worldRenderer.ReleaseCaches();
        interfaceRenderer.Release();
        runtime.ScreenWidth = frame.Width;
        runtime.ScreenHeight = frame.Height;
        fonts.Rasterise(FontLibrary.RasterSizeFor(frame.Width));
        runtime.UI.TextMeasurer = fonts.Measurer;
    }

    /// <summary>Draws the frame and shows it; <paramref name="capture"/> keeps the view's picture for the screenshots saved after it.</summary>
    void Draw(bool capture)
    {
        stages?.Start();
        Raylib.BeginDrawing();
        if (view.Letterboxed(Raylib.GetRenderWidth())) Raylib.ClearBackground(BarColor);
        worldRenderer.Draw(runtime.Rendering.DrawList, view);

        view.Begin();
        painter.Begin(frame.Width, frame.Height);
        interfaceRenderer.Draw(runtime.UI.BuildDrawList(), view);
        adRenderer.Draw(ads.Display, runtime.Clock.UnscaledTime);
        if (capture) captured = view.Capture();
        view.End();
        stages?.End(DrawStages.Stage.Interface);
        Raylib.EndDrawing();
        stages?.End(DrawStages.Stage.Show);
    }

    bool SavePendingScreenshots()
    {
        bool ok = true;
        foreach (string file in pendingScreenshots) ok &= SaveScreenshot(file);
        pendingScreenshots.Clear();
        return ok;
    }

    /// <summary>Saves the view as the last frame drew it (not the window's bars) as a PNG; reports a failure and answers false.</summary>
    bool SaveScreenshot(string file)
    {
        string full = Path.GetFullPath(file);
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot save the screenshot \"{full}\": {ex.Message}");
            return false;
        }
        bool saved = captured is { } image && Raylib.ExportImage(image, full);
        if (!saved) Console.Error.WriteLine($"Cannot save the screenshot \"{full}\".");
        return saved;
    }

    // The picture kept for this frame's screenshots goes once they are saved.
    void ReleaseCapture()
    {
        if (captured is { } image) Raylib.UnloadImage(image);
        captured = null;
    }
}
