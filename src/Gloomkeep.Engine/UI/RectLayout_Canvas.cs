
namespace Gloomkeep.Engine.UI;

// Where the rectangle lands on its canvas and on the screen, after every scale and rotation above it.
public sealed partial class RectLayout
{
    /// <summary>The canvas this object is drawn on (its own, or the nearest above it), or null.</summary>
    public UiCanvas? Canvas => Object.GetComponentInParent<UiCanvas>();

    /// <summary>
    /// The map from this rectangle's own space to canvas units (origin at the canvas's lower-left corner);
    /// without a canvas, to world space.
    /// </summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            EnsureSynced();
            var canvas = Canvas;
            var matrix = Matrix3x2.Identity;
            for (var node = Object; node is not null; node = node.Parent)
            {
                if (canvas is not null && node == canvas.Object) return matrix * canvas.LocalToCanvas;
                matrix *= UiMath.LocalMatrix(node);
            }
            return matrix;
        }
    }

    /// <summary>The map from this rectangle's own space to screen pixels (origin lower-left, y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = Canvas;
            var toCanvas = LocalToCanvas;
            return canvas is null ? toCanvas : toCanvas * Matrix3x2.CreateScale(canvas.Scale);
        }
    }

    /// <summary>The rectangle's bounds in canvas units, scale and rotation included.</summary>
    public RectF CanvasRect => LocalRect.Transformed(LocalToCanvas);

    /// <summary>The rectangle's bounds in screen pixels, scale and rotation included.</summary>
    public RectF ScreenRect => LocalRect.Transformed(LocalToScreen);

    /// <summary>The rectangle's centre in canvas units.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(LocalRect.Center, LocalToCanvas);

    /// <summary>The rectangle's centre in screen pixels: where a tap lands on it.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(LocalRect.Center, LocalToScreen);

    /// <summary>True when the screen point falls inside the rectangle as drawn (turned and scaled).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        Matrix3x2.Invert(LocalToScreen, out var toLocal) && LocalRect.Contains(Vector2.Transform(screenPoint, toLocal));
}
