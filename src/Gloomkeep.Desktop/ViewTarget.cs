using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.UI;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// Where the view is drawn: straight into the window's back buffer, in the view's rectangle of it (the bars
/// round a letterboxed view are cleared once a frame and never drawn over). The renderers switch away to their
/// own textures (caches, light maps) and come back with <see cref="Begin"/>; the view is never read as a texture,
/// so nothing is copied to show it. Screenshots read it back before the frame is shown.
/// </summary>
public sealed class ViewTarget
{
    ViewFrame frame;
    int surfaceHeight;
    // The texture drawn into instead of the window (a view shown scaled), or none.
    RenderTexture2D texture;

    /// <summary>The view's size in pixels.</summary>
    public int Width => frame.Width;
    public int Height => frame.Height;

    /// <summary>Follows the window: the view's rectangle in a drawing surface <paramref name="surfaceHeight"/> pixels tall.</summary>
    public void Place(ViewFrame viewFrame, int surfaceHeightPixels)
    {
        frame = viewFrame;
        surfaceHeight = surfaceHeightPixels;
        texture = default;
    }

    /// <summary>Draws the view into the whole of a texture instead, which the host shows in the window itself.</summary>
    public void PlaceIn(RenderTexture2D target)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        frame = ViewFrame.Fit(width, height, width, height);
        surfaceHeight = height;
        texture = target;
    }

    /// <summary>Whether the view leaves bars in the window, which the frame clears first.</summary>
    public bool Letterboxed(int surfaceWidth) => frame.Left != 0 || frame.Top != 0 || frame.Width != surfaceWidth || frame.Height != surfaceHeight;

    /// <summary>Draws into the view from here on: its rectangle of the back buffer, raylib's top-left coordinates in its pixels.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        if (texture.Id != 0) Rlgl.EnableFramebuffer(texture.Id);
        else Rlgl.DisableFramebuffer();
        // GL counts the rectangle from the surface's bottom.
        int bottom = surfaceHeight - frame.Top - frame.Height;
        Rlgl.Viewport(frame.Left, bottom, frame.Width, frame.Height);
        // Clearing ignores the viewport: the scissor keeps the view's clear off the bars.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(frame.Left, bottom, frame.Width, frame.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, frame.Width, frame.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Keeps what is drawn next inside a rectangle of the view (in its pixels, y up), or, without one, inside the view.</summary>
    public void Clip(RectF? area)
    {
        Rlgl.DrawRenderBatchActive();
        int bottom = surfaceHeight - frame.Top - frame.Height;
        var (left, low, width, height) = area is { } rect ? Pixels(rect, frame.Width, frame.Height) : (0, 0, frame.Width, frame.Height);
        Rlgl.Scissor(frame.Left + left, bottom + low, width, height);
    }

    /// <summary>The whole pixels a rectangle (y up) touches inside a surface of that size: left, bottom, width, height.</summary>
    public static (int Left, int Bottom, int Width, int Height) Pixels(RectF area, int width, int height)
    {
        int left = Math.Clamp((int)MathF.Floor(area.Min.X), 0, width), right = Math.Clamp((int)MathF.Ceiling(area.Max.X), 0, width);
        int bottom = Math.Clamp((int)MathF.Floor(area.Min.Y), 0, height), top = Math.Clamp((int)MathF.Ceiling(area.Max.Y), 0, height);
        return (left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    /// <summary>Ends drawing into the view, before switching to a texture of one's own.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Back to raylib's own way of drawing into the whole window, whatever a frame left half done.</summary>
    public static void Reset()
    {
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
    }

    // Saved as it is shown: its colours, whatever opacity see-through paint left in the texture.
    static unsafe void MakeOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }

    /// <summary>The view as drawn so far (call before the frame is shown), rows from the top, fully opaque.</summary>
    public Image Capture()
    {
        Rlgl.DrawRenderBatchActive();
        if (texture.Id != 0)
        {
            // A texture's rows run bottom-up.
            var drawn = Raylib.LoadImageFromTexture(texture.Texture);
            Raylib.ImageFlipVertical(ref drawn);
            MakeOpaque(drawn);
            return drawn;
        }
        var image = Raylib.LoadImageFromScreen();
        if (image.Width != frame.Width || image.Height != frame.Height)
            Raylib.ImageCrop(ref image, new Rectangle(frame.Left, frame.Top, frame.Width, frame.Height));
        return image;
    }
}
