using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// The surface interface objects are placed on, in canvas units: reference pixels of a 1080 × 1920 portrait
/// layout, origin at the canvas's lower-left corner, y up. The canvas covers the whole view; its scale (screen
/// pixels per canvas unit) follows <see cref="ScaleMode"/>. The canvas owns its object's placement: it keeps the
/// object's rectangle at the canvas size with the pivot at its centre, and the object at the world position of
/// that centre, so world positions of objects below it are canvas units (as long as the canvas's own parents
/// sit at the origin unscaled, as a root does). Later canvases, and higher <see cref="SortOrder"/>s, draw on top.
/// </summary>
public sealed class UiCanvas : Component, IScreenSpaceRoot
{
    public static readonly Vector2 DefaultReferenceSize = new(1080f, 1920f);

    RectLayout? rect;
    Vector2 referenceSize = DefaultReferenceSize;
    CanvasScaleMode scaleMode;
    int sortOrder;
    int seenWidth = -1;
    int seenHeight = -1;
    float scale = 1f;
    Vector2 size = DefaultReferenceSize;

    /// <summary>Creation order among canvases; breaks ties of <see cref="SortOrder"/>.</summary>
    internal int Sequence { get; set; } = -1;

    public RectLayout Rect => rect ??= Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    public Vector2 ReferenceSize
    {
        get => referenceSize;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "A reference size is positive.");
            referenceSize = value;
            Refresh(force: true);
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            Refresh(force: true);
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (IsActiveAndEnabled) Runtime.UI.SortCanvases();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get { Refresh(); return scale; }
    }

    /// <summary>The canvas's width and height in canvas units: the view's size divided by <see cref="Scale"/>.</summary>
    public Vector2 Size
    {
        get { Refresh(); return size; }
    }

    /// <summary>The map from the canvas object's own space (origin at the canvas centre) to canvas units.</summary>
    internal Matrix3x2 LocalToCanvas
    {
        get
        {
            var s = Size;
            return Matrix3x2.CreateTranslation(s * 0.5f);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale;

    /// <summary>A world point in canvas units (an identity map while the canvas is a root).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var local = Object.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y) + Size * 0.5f;
    }

    public Vector3 CanvasToWorld(Vector2 canvasPoint, float z = 0f)
    {
        var local = canvasPoint - Size * 0.5f;
        return Object.TransformPoint(new Vector3(local, z));
    }

    protected override void Awake() => Refresh(force: true);

    protected override void OnEnable() => Runtime.UI.AddCanvas(this);

    protected override void OnDisable() => Runtime.UI.RemoveCanvas(this);

    /// <summary>Follows the view's size; cheap when nothing changed.</summary>
    internal void Refresh(bool force = false)
    {
        int width = Runtime.ScreenWidth, height = Runtime.ScreenHeight;
        if (!force && width == seenWidth && height == seenHeight) return;
        seenWidth = width;
        seenHeight = height;
        // A minimised window reports no size; keep the last layout rather than divide by zero.
        if (width > 0 && height > 0)
        {
            float byWidth = width / referenceSize.X;
            scale = scaleMode == CanvasScaleMode.MatchWidth ? byWidth : MathF.Min(byWidth, height / referenceSize.Y);
            size = new Vector2(width / scale, height / scale);
        }
        Place();
    }

    void Place()
    {
        var obj = Object;
        obj.LocalRotation = 0f;
        obj.LocalScale = Vector3.One;
        obj.Position = new Vector3(size * 0.5f, obj.Position.Z);
        var r = Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.ExtraSize = size;
    }
}
