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
    // A replay recorded at another size than the window's view is drawn at its own size into this, then shown
    // scaled into the view's rectangle of the window.
    RenderTexture2D scaledView;

    ViewFrame CurrentFrame() =>
        ViewFrame.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    // Follows the window's size. The view is drawn at the engine's screen size: the window's view in play, the
    // recorded one in a replay; the caches and the fonts' raster follow it.
    void Refit()
    {
        var next = CurrentFrame();
        // A minimised window has no size; the game keeps the view it had.
        if (next.IsEmpty) return;
        frame = next;
        if (replayPlayer is null)
        {
            runtime.ScreenWidth = frame.Width;
            runtime.ScreenHeight = frame.Height;
        }
        if (!PlaceView()) return;
        worldRenderer.ReleaseCaches();
        interfaceRenderer.Release();
        adRenderer.Release();
        fonts.Rasterise(FontLibrary.RasterSizeFor(view.Width));
        runtime.UI.TextMeasurer = fonts.Measurer;
    }

    // The view straight into the window, or into a texture of the engine's size when that is not the window's;
    // answers whether the view's size changed.
    bool PlaceView()
    {
        int width = runtime.ScreenWidth, height = runtime.ScreenHeight;
        bool resized = width != view.Width || height != view.Height;
        if (width == frame.Width && height == frame.Height)
        {
            ReleaseScaledView();
            view.Place(frame, Raylib.GetRenderHeight());
            return resized;
        }
        if (scaledView.Texture.Width != width || scaledView.Texture.Height != height)
        {
            ReleaseScaledView();
            scaledView = RenderTargets.Create(width, height);
            Raylib.SetTextureFilter(scaledView.Texture, TextureFilter.Bilinear);
        }
        view.PlaceIn(scaledView);
        return resized;
    }

    void ReleaseScaledView()
    {
        if (scaledView.Id != 0) Raylib.UnloadRenderTexture(scaledView);
        scaledView = default;
    }

    /// <summary>Draws the frame and shows it; <paramref name="capture"/> keeps the view's picture for the screenshots saved after it.</summary>
    void Draw(bool capture)
    {
        stages?.Start();
        Raylib.BeginDrawing();
        // A scaled view leaves bars wherever its shape is not the window's.
        if (scaledView.Id != 0 || view.Letterboxed(Raylib.GetRenderWidth())) Raylib.ClearBackground(BarColor);
        interfaceRenderer.Prepare(runtime.UI.BuildDrawList(), view);
        // A screen that covers the whole view (the menus) leaves nothing of the world to draw.
        if (!interfaceRenderer.HidesWorld) worldRenderer.Draw(runtime.Rendering.DrawList, view);

        view.Begin();
        painter.Begin(view.Width, view.Height);
        interfaceRenderer.Draw(view);
        if (ads is not null) adRenderer.Draw(ads.Display, runtime.Clock.UnscaledTime, view);
        if (replayPlayer is not null) DrawReplayMarker();
        if (capture) captured = view.Capture();
        view.End();
        if (scaledView.Id != 0) ShowScaledView();
        stages?.End(DrawStages.Stage.Interface);
        Raylib.EndDrawing();
        stages?.End(DrawStages.Stage.Show);
    }

    // The view's texture over the view's rectangle of the window, as it is (its opacity does not blend).
    void ShowScaledView()
    {
        // Back to the window's own surface, viewport and projection.
        Raylib.EndTextureMode();
        var (x, y, width, height) = frame.InWindowUnits;
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(scaledView.Texture, new Rectangle(0, 0, scaledView.Texture.Width, -scaledView.Texture.Height),
            new Rectangle(x, y, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
