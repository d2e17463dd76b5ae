using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// Everything the host draws of the world in one frame, back to front: clear to <see cref="ClearColor"/>, look
/// through <see cref="Camera"/>, draw <see cref="Items"/> in order, then darken by <see cref="AmbientLight"/> and
/// add <see cref="Lights"/>. The list is rebuilt in place each frame; its buffers only grow.
/// </summary>
public sealed class WorldDrawList
{
    DrawItem[] items = new DrawItem[64];
    DrawItem[] unsorted = new DrawItem[64];
    SortKey[] keys = new SortKey[64];
    LightDraw[] lights = new LightDraw[16];
    int itemCount;
    int lightCount;

    /// <summary>False when no main camera is active; the host then only clears the view.</summary>
    public bool HasCamera { get; private set; }

    public CameraView Camera { get; private set; }

    public Color ClearColor => HasCamera ? Camera.Background : Color.Black;

    /// <summary>The light the whole world gets before the lights are added; white leaves it undarkened.</summary>
    public Color AmbientLight { get; private set; } = Color.White;

    /// <summary>The frame the list was built in.</summary>
    public long Frame { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, itemCount);

    public ReadOnlySpan<LightDraw> Lights => lights.AsSpan(0, lightCount);

    internal void Begin(ViewCamera? camera, Color ambient, long frame)
    {
        itemCount = 0;
        lightCount = 0;
        HasCamera = camera is not null;
        Camera = camera?.View ?? default;
        AmbientLight = ambient;
        Frame = frame;
    }

    internal void Add(in DrawItem item)
    {
        if (itemCount == unsorted.Length)
        {
            Array.Resize(ref unsorted, unsorted.Length * 2);
            Array.Resize(ref keys, unsorted.Length);
            Array.Resize(ref items, unsorted.Length);
        }
        keys[itemCount] = new SortKey(item.LayerIndex, item.OrderInLayer, item.Depth, item.Sequence, itemCount);
        unsorted[itemCount++] = item;
    }

    internal void AddLight(in LightDraw light)
    {
        if (lightCount == lights.Length) Array.Resize(ref lights, lights.Length * 2);
        lights[lightCount++] = light;
    }

    // The items are large; sorting small keys and copying each item once is several times faster.
    internal void Sort()
    {
        var span = keys.AsSpan(0, itemCount);
        span.Sort(BackToFront);
        for (int i = 0; i < span.Length; i++) items[i] = unsorted[span[i].Index];
    }

    readonly record struct SortKey(int Layer, int Order, float Depth, long Sequence, int Index);

    // Cached, so sorting allocates no delegate.
    static readonly Comparison<SortKey> BackToFront = (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        // Farther (larger z) first, so nearer things cover it.
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
