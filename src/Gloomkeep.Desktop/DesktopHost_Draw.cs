using Raylib_cs;

using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Desktop;

// The view's render textures, the drawing of a frame, and screenshots of the view.
public sealed partial class DesktopHost
{
    static readonly Raylib_cs.Color BarColor = new(6, 4, 10, 255);
    const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;

    readonly List<string> pendingScreenshots = new();
    ViewFrame frame;
    int viewWidth;
    int viewHeight;
    RenderTexture2D view;
    RenderTexture2D lightMap;

    ViewFrame CurrentFrame() =>
        ViewFrame.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    // Follows the window's size. The view is drawn at the engine's screen size: the window's view in play, the
    // recorded one in a replay (shown scaled into the window's view); the textures and the fonts' raster follow it.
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
        if (runtime.ScreenWidth == viewWidth && runtime.ScreenHeight == viewHeight) return;
        ReleaseTextures();
        CreateTextures();
        fonts.Rasterise(FontLibrary.RasterSizeFor(viewWidth));
        runtime.UI.TextMeasurer = fonts.Measurer;
    }

    void CreateTextures()
    {
        viewWidth = runtime.ScreenWidth;
        viewHeight = runtime.ScreenHeight;
        view = Raylib.LoadRenderTexture(viewWidth, viewHeight);
        lightMap = Raylib.LoadRenderTexture(viewWidth, viewHeight);
        Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
    }

    void ReleaseTextures()
    {
        worldRenderer.ReleaseCaches();
        if (view.Id != 0) Raylib.UnloadRenderTexture(view);
        if (lightMap.Id != 0) Raylib.UnloadRenderTexture(lightMap);
        view = default;
        lightMap = default;
    }

    void Draw()
    {
        worldRenderer.Draw(runtime.Rendering.DrawList, view, lightMap);

        Raylib.BeginTextureMode(view);
        painter.Begin(viewWidth, viewHeight);
        interfaceRenderer.Draw(runtime.UI.BuildDrawList());
        if (ads is not null) adRenderer.Draw(ads.Display, runtime.Clock.UnscaledTime);
        if (replayPlayer is not null) DrawReplayMarker();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        var (x, y, width, height) = frame.InWindowUnits;
        // See-through paint lowers the view's own opacity as it blends; the window shows its colours as they are.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, viewWidth, -viewHeight), new Rectangle(x, y, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    // The view is saved as it is shown: its colours, whatever opacity see-through paint left in it.
    static unsafe void MakeOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }

    bool SavePendingScreenshots()
    {
        bool ok = true;
        foreach (string file in pendingScreenshots) ok &= SaveScreenshot(file);
        pendingScreenshots.Clear();
        return ok;
    }

    /// <summary>Saves the view (the render texture, not the window) as a PNG; reports a failure and answers false.</summary>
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
        var image = Raylib.LoadImageFromTexture(view.Texture);
        Raylib.ImageFlipVertical(ref image);
        MakeOpaque(image);
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved) Console.Error.WriteLine($"Cannot save the screenshot \"{full}\".");
        return saved;
    }
}
