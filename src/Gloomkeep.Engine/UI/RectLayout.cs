using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// The rectangle of an interface object, placed against its parent's rectangle in canvas units.
/// <para>
/// The anchors are two points given as fractions of the parent's rectangle; the pivot is a fraction of this
/// rectangle. <see cref="AnchorShift"/> is where the pivot sits relative to the anchors' reference point (the
/// point between the two anchors at the pivot's fractions), and <see cref="ExtraSize"/> is how much larger this
/// rectangle is than the span between the anchors. <see cref="LowerLeftOffset"/> and <see cref="UpperRightOffset"/>
/// say the same thing as the distances of the corners from the anchors; setting either view updates the other.
/// </para>
/// <para>
/// The scene object's local position is kept at the pivot (in the parent's space, whose origin is the parent's
/// pivot), so under a canvas an object's world position is its pivot point in canvas units, and its scale and
/// rotation scale and turn its drawing and hit area about the pivot. Moving the scene object directly (a tween, a
/// world position) or giving it another parent is taken in at the next read: the object stays where it was put and
/// the shift is worked out again. A parent whose rectangle changes size moves and stretches its children at once.
/// </para>
/// </summary>
public sealed partial class RectLayout : Component
{
    static readonly Vector2 Half = new(0.5f);

    Vector2 anchorLow = Half;
    Vector2 anchorHigh = Half;
    Vector2 pivot = Half;
    Vector2 shift;
    Vector2 extraSize = new(100f, 100f);

    // Derived state, recomputed on change.
    Vector2 size;
    Vector2 writtenLocal;
    SceneObject? syncedParent;
    RectLayout? parentLayout;
    bool initialised;

    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/>, carrying a rectangle.</summary>
    public static RectLayout CreateUnder(SceneObject? parent, string name)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectLayout>();
    }

    /// <summary>The lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorLow
    {
        get { EnsureSynced(); return anchorLow; }
        set { EnsureSynced(); anchorLow = value; Recompute(false); }
    }

    /// <summary>The upper-right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorHigh
    {
        get { EnsureSynced(); return anchorHigh; }
        set { EnsureSynced(); anchorHigh = value; Recompute(false); }
    }

    /// <summary>The point the object turns and scales about, as fractions of this rectangle ((0, 0) lower-left).</summary>
    public Vector2 Pivot
    {
        get { EnsureSynced(); return pivot; }
        set { EnsureSynced(); pivot = value; Recompute(true); }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchorShift
    {
        get { EnsureSynced(); return shift; }
        set { EnsureSynced(); shift = value; WriteLocalPosition(); }
    }

    /// <summary><see cref="AnchorShift"/> with the object's local depth as z.</summary>
    public Vector3 AnchorShift3
    {
        get { EnsureSynced(); return new Vector3(shift, Object.LocalPosition.Z); }
        set
        {
            EnsureSynced();
            shift = new Vector2(value.X, value.Y);
            var local = Object.LocalPosition;
            Object.LocalPosition = new Vector3(local.X, local.Y, value.Z);
            WriteLocalPosition();
        }
    }

    /// <summary>How much larger the rectangle is than the span between its anchors (its size when both anchors meet).</summary>
    public Vector2 ExtraSize
    {
        get { EnsureSynced(); return extraSize; }
        set { EnsureSynced(); extraSize = value; Recompute(false); }
    }

    /// <summary>The rectangle's width and height in canvas units (before the object's scale). Setting it keeps the pivot in place.</summary>
    public Vector2 Size
    {
        get { EnsureSynced(); return size; }
        set { EnsureSynced(); extraSize = value - AnchorSpan(); Recompute(false); }
    }

    /// <summary>The lower-left corner's distance from the lower-left anchor.</summary>
    public Vector2 LowerLeftOffset
    {
        get { EnsureSynced(); return shift - pivot * extraSize; }
        set
        {
            EnsureSynced();
            var upperRight = shift + (Vector2.One - pivot) * extraSize;
            SetOffsets(value, upperRight);
        }
    }

    /// <summary>The upper-right corner's distance from the upper-right anchor.</summary>
    public Vector2 UpperRightOffset
    {
        get { EnsureSynced(); return shift + (Vector2.One - pivot) * extraSize; }
        set
        {
            EnsureSynced();
            var lowerLeft = shift - pivot * extraSize;
            SetOffsets(lowerLeft, value);
        }
    }

    /// <summary>The rectangle in its own space: the origin is the pivot, before scale and rotation.</summary>
    public RectF LocalRect
    {
        get
        {
            EnsureSynced();
            return new RectF(-pivot * size, (Vector2.One - pivot) * size);
        }
    }

    /// <summary>The rectangle in the parent's space (whose origin is the parent's pivot), before this object's scale.</summary>
    public RectF RectInParent
    {
        get
        {
            var local = LocalRect;
            return new RectF(local.Min + writtenLocal, local.Max + writtenLocal);
        }
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 low, Vector2 high)
    {
        EnsureSynced();
        anchorLow = low;
        anchorHigh = high;
        Recompute(false);
    }

    /// <summary>Fills the parent's rectangle exactly: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        EnsureSynced();
        anchorLow = Vector2.Zero;
        anchorHigh = Vector2.One;
        extraSize = Vector2.Zero;
        shift = Vector2.Zero;
        Recompute(false);
    }

    void SetOffsets(Vector2 lowerLeft, Vector2 upperRight)
    {
        extraSize = upperRight - lowerLeft;
        shift = lowerLeft + pivot * extraSize;
        Recompute(false);
    }

    /// <summary>
    /// Places the rectangle with its upper-left corner at (<paramref name="left"/>, <paramref name="top"/>) measured
    /// right and down from the parent's upper-left corner, anchored there, at the given size (the layout groups' way).
    /// </summary>
    internal void PlaceFromParentTopLeft(float left, float top, float width, float height)
    {
        EnsureSynced();
        anchorLow = new Vector2(0f, 1f);
        anchorHigh = new Vector2(0f, 1f);
        extraSize = new Vector2(width, height);
        shift = new Vector2(left + pivot.X * width, -top - height + pivot.Y * height);
        Recompute(false);
    }

    // ----- keeping the scene object and the children in step -----

    /// <summary>Takes in a new parent or a direct move of the scene object since the last read.</summary>
    internal void EnsureSynced()
    {
        var parent = Object.Parent;
        if (!initialised || parent != syncedParent || parentLayout is { IsDestroyed: true } || ParentGainedRect(parent))
        {
            initialised = true;
            syncedParent = parent;
            parentLayout = parent?.GetComponent<RectLayout>();
            parentLayout?.EnsureSynced();
            AbsorbLocalPosition();
            Recompute(true);
            return;
        }
        parentLayout?.EnsureSynced();
        if (LocalXY() != writtenLocal)
        {
            AbsorbLocalPosition();
            WriteLocalPosition();
        }
    }

    bool ParentGainedRect(SceneObject? parent) => parentLayout is null && parent is not null && parent.GetComponent<RectLayout>() is not null;

    /// <summary>The parent's rectangle changed size or pivot, or the parent gained a rectangle.</summary>
    void ParentChanged()
    {
        if (!initialised)
        {
            EnsureSynced();
            return;
        }
        parentLayout = syncedParent?.GetComponent<RectLayout>();
        if (LocalXY() != writtenLocal) AbsorbLocalPosition();
        Recompute(false);
    }

    Vector2 LocalXY()
    {
        var local = Object.LocalPosition;
        return new Vector2(local.X, local.Y);
    }

    Vector2 ParentSize => parentLayout?.size ?? Vector2.Zero;

    Vector2 AnchorSpan() => (anchorHigh - anchorLow) * ParentSize;

    // The point between the anchors at the pivot's fractions, in the parent's space.
    Vector2 AnchorReference()
    {
        if (parentLayout is null) return Vector2.Zero;
        var parentSize = parentLayout.size;
        var parentMin = -parentLayout.pivot * parentSize;
        return parentMin + (anchorLow + (anchorHigh - anchorLow) * pivot) * parentSize;
    }

    void AbsorbLocalPosition() => shift = LocalXY() - AnchorReference();

    void WriteLocalPosition()
    {
        var local = AnchorReference() + shift;
        writtenLocal = local;
        Object.LocalPosition = new Vector3(local, Object.LocalPosition.Z);
    }

    void Recompute(bool tellChildren)
    {
        var newSize = AnchorSpan() + extraSize;
        tellChildren |= newSize != size;
        size = newSize;
        WriteLocalPosition();
        if (!tellChildren) return;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GetComponent<RectLayout>()?.ParentChanged();
    }
}
