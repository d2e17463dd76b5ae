
namespace Gloomkeep.Content.Hosting;

/// <summary>
/// Where the 9 : 16 game view sits in the window: the largest such rectangle that fits, centred, with bars on the
/// other sides. The view is rendered at the size it covers in physical pixels, so a high-DPI display gets a sharp
/// view. Window coordinates are the window's screen units (top-left origin, as the mouse reports them); view
/// coordinates are the view's pixels with the origin at the bottom-left, y up, as the engine reads them.
/// </summary>
public readonly record struct ViewFrame
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    ViewFrame(float pixelsPerUnitX, float pixelsPerUnitY, int left, int top, int width, int height)
    {
        PixelsPerUnitX = pixelsPerUnitX;
        PixelsPerUnitY = pixelsPerUnitY;
        Left = left;
        Top = top;
        Width = width;
        Height = height;
    }

    /// <summary>Physical pixels per window unit (2 on a typical high-DPI display).</summary>
    public float PixelsPerUnitX { get; }
    public float PixelsPerUnitY { get; }

    /// <summary>The view's top-left corner in physical pixels of the window's drawing surface.</summary>
    public int Left { get; }
    public int Top { get; }

    /// <summary>The view's size in physical pixels: the size of its render texture and of the engine's screen.</summary>
    public int Width { get; }
    public int Height { get; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Fits the view into a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> units whose
    /// drawing surface is <paramref name="surfaceWidth"/> × <paramref name="surfaceHeight"/> pixels. A window with
    /// no area (minimised) gives an empty frame.
    /// </summary>
    public static ViewFrame Fit(int windowWidth, int windowHeight, int surfaceWidth, int surfaceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || surfaceWidth <= 0 || surfaceHeight <= 0) return default;
        float scaleX = (float)surfaceWidth / windowWidth;
        float scaleY = (float)surfaceHeight / windowHeight;
        int width, height;
        if ((long)surfaceWidth * AspectHeight > (long)surfaceHeight * AspectWidth)
        {
            height = surfaceHeight;
            width = Math.Max(1, (int)Math.Round(surfaceHeight * (double)AspectWidth / AspectHeight));
        }
        else
        {
            width = surfaceWidth;
            height = Math.Max(1, (int)Math.Round(surfaceWidth * (double)AspectHeight / AspectWidth));
        }
        return new ViewFrame(scaleX, scaleY, (surfaceWidth - width) / 2, (surfaceHeight - height) / 2, width, height);
    }

    /// <summary>The view's rectangle in window units (what the window is drawn in): left, top, width, height.</summary>
    public (float X, float Y, float Width, float Height) InWindowUnits =>
        (Left / PixelsPerUnitX, Top / PixelsPerUnitY, Width / PixelsPerUnitX, Height / PixelsPerUnitY);

    /// <summary>The view point under a window point, or null when the point lies in the bars or outside the window.</summary>
    public Vector2? WindowToView(Vector2 windowPoint)
    {
        if (IsEmpty) return null;
        float x = windowPoint.X * PixelsPerUnitX - Left;
        float y = windowPoint.Y * PixelsPerUnitY - Top;
        if (x < 0 || y < 0 || x >= Width || y >= Height) return null;
        return new Vector2(x, Height - y);
    }

    /// <summary>
    /// A point in canvas units (origin bottom-left) of a canvas whose reference width fills the view, as a view point.
    /// </summary>
    public Vector2 CanvasToView(Vector2 canvasPoint, float referenceWidth) => canvasPoint * (Width / referenceWidth);
}
