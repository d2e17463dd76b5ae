using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// Stacks the active children that carry a rectangle from top to bottom inside the padding, <see cref="Spacing"/>
/// apart, the block and each child placed by <see cref="ChildAlignment"/>. Children keep their own size unless the
/// layout controls it: the full inner width, or equal shares of the inner height. Each placed child is anchored at
/// the parent's upper-left corner. The layout runs at the end of every frame in which its children, their sizes or
/// its settings changed, and at once on <see cref="Rebuild"/>; a disabled layout moves nothing.
/// </summary>
public sealed class ColumnLayout : UiElement
{
    Padding padding;
    float spacing;
    BoxAlign childAlignment = BoxAlign.TopLeft;
    bool controlChildWidth;
    bool controlChildHeight;
    bool laidOut;
    int signature;

    public Padding Padding
    {
        get => padding;
        set { padding = value; laidOut = false; }
    }

    public float Spacing
    {
        get => spacing;
        set { spacing = value; laidOut = false; }
    }

    public BoxAlign ChildAlignment
    {
        get => childAlignment;
        set { childAlignment = value; laidOut = false; }
    }

    /// <summary>Children get the inner width (the width inside the padding).</summary>
    public bool ControlChildWidth
    {
        get => controlChildWidth;
        set { controlChildWidth = value; laidOut = false; }
    }

    /// <summary>Children share the inner height equally, after the spacing.</summary>
    public bool ControlChildHeight
    {
        get => controlChildHeight;
        set { controlChildHeight = value; laidOut = false; }
    }

    protected override void OnEnable()
    {
        laidOut = false;
        Runtime.UI.AddLayout(this);
    }

    protected override void OnDisable() => Runtime.UI.RemoveLayout(this);

    /// <summary>Lays the children out now (nothing when the layout is disabled).</summary>
    public void Rebuild()
    {
        if (!Enabled || IsDestroyed) return;
        var box = Rect.Size;
        float innerWidth = box.X - padding.Left - padding.Right;
        float innerHeight = box.Y - padding.Top - padding.Bottom;

        int count = 0;
        float total = 0f;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (LaidOutChild(children[i]) is not { } child) continue;
            count++;
            if (!controlChildHeight) total += child.Size.Y;
        }
        if (count == 0)
        {
            signature = ComputeSignature();
            laidOut = true;
            return;
        }
        float gaps = spacing * (count - 1);
        float sharedHeight = MathF.Max(0f, (innerHeight - gaps) / count);
        if (controlChildHeight) total = sharedHeight * count;
        total += gaps;

        float cursor = padding.Top + (innerHeight - total) * childAlignment.VerticalShareFromTop();
        float horizontalShare = childAlignment.HorizontalShare();
        for (int i = 0; i < children.Count; i++)
        {
            if (LaidOutChild(children[i]) is not { } child) continue;
            var size = child.Size;
            float width = controlChildWidth ? innerWidth : size.X;
            float height = controlChildHeight ? sharedHeight : size.Y;
            float left = padding.Left + (innerWidth - width) * horizontalShare;
            child.PlaceFromParentTopLeft(left, cursor, width, height);
            cursor += height + spacing;
        }
        signature = ComputeSignature();
        laidOut = true;
    }

    /// <summary>Lays out when anything the layout depends on changed since the last time; true when it did.</summary>
    internal bool LayOutIfChanged()
    {
        if (laidOut && ComputeSignature() == signature) return false;
        Rebuild();
        return true;
    }

    static RectLayout? LaidOutChild(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed ? child.GetComponent<RectLayout>() : null;

    int ComputeSignature()
    {
        var hash = new HashCode();
        hash.Add(Rect.Size);
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            hash.Add(child.InstanceId);
            if (LaidOutChild(child) is not { } rect) continue;
            hash.Add(rect.Size);
            hash.Add(rect.Pivot);
        }
        return hash.ToHashCode();
    }
}
