using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A component the world pass draws: sprites, lines and particle effects. While it is active and enabled it is
/// on the runtime's draw list, ordered by sorting layer, then <see cref="OrderInLayer"/>, then depth (larger z
/// farther), then creation. Subclasses that override the hooks call the base.
/// </summary>
public abstract class Drawable : Component
{
    string sortingLayer = SortingLayerTable.Default;
    string? reportedLayer;
    SortingLayerTable? resolvedIn;
    int resolvedVersion;
    int resolvedIndex;

    internal long Sequence { get; private set; }
    internal int SlotIndex { get; set; } = -1;

    /// <summary>The name of a layer in <see cref="RenderingSystem.SortingLayers"/>; an unknown name draws in "Default".</summary>
    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            sortingLayer = value;
            resolvedIn = null;
        }
    }

    public int OrderInLayer { get; set; }

    /// <summary>
    /// Stays as it is once its level is built (floor, walls, the ground): the host may draw it once into a cached
    /// layer with its still neighbours instead of every frame. A change to it still shows; the host notices and
    /// draws that layer again.
    /// </summary>
    public bool IsStatic { get; set; }

    internal abstract DrawKind Kind { get; }

    /// <summary>Fills in what the host draws; false when there is nothing to draw this frame.</summary>
    internal abstract bool Describe(out SpriteDraw sprite);

    internal int ResolveLayer(SortingLayerTable table)
    {
        if (resolvedIn == table && resolvedVersion == table.Version) return resolvedIndex;
        resolvedIn = table;
        resolvedVersion = table.Version;
        resolvedIndex = LookUpLayer(table);
        return resolvedIndex;
    }

    int LookUpLayer(SortingLayerTable table)
    {
        int index = table.IndexOf(sortingLayer);
        if (index >= 0) return index;
        // Said once per name so a bad template does not flood the log every frame.
        if (reportedLayer != sortingLayer)
        {
            reportedLayer = sortingLayer;
            Runtime.Log.Error($"{this} uses the sorting layer \"{sortingLayer}\", which does not exist; it is drawn in \"{SortingLayerTable.Default}\".");
        }
        return table.DefaultIndex;
    }

    protected override void Awake() => Sequence = Runtime.Rendering.NextSequence();

    protected override void OnEnable() => Runtime.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Rendering.Unregister(this);
}
