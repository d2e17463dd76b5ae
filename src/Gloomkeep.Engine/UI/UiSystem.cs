using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// The interface's part of the frame: the registry of canvases (in drawing order), pointer routing to buttons
/// (see UiSystem_Pointer.cs), the column layouts, the text measurer and the draw list for the host
/// (see UiSystem_Draw.cs), and the keyboard and gamepad focus (<see cref="UiFocus"/>). Reached through <c>Runtime.UI</c>.
/// <para>
/// In the frame: before the fixed steps, canvases follow the view's size, the pointer is routed and then the
/// focus follows the keys and the pad, so button handlers run before any component's update; after the late updates, layouts whose children changed are redone,
/// so the host draws the frame's final arrangement.
/// </para>
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    // Nested layouts settle within a few passes; the cap keeps a layout that never settles from stalling the frame.
    const int MaxLayoutPasses = 4;

    readonly Runtime runtime;
    readonly List<UiCanvas> canvases = new();
    readonly List<ColumnLayout> layouts = new();
    readonly List<ColumnLayout> layoutPass = new();
    ITextMeasurer textMeasurer = ApproximateTextMeasurer.Instance;
    int nextCanvasSequence;

    public UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Focus = new UiFocus(this, runtime);
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiFocus Focus { get; }

    /// <summary>The active canvases, bottom first.</summary>
    public IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>Font metrics for text layout; the host sets one backed by its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The fonts the host has; the host replaces the headless answer (every font) with its own.</summary>
    public IFontCatalog Fonts
    {
        get => fonts;
        set => fonts = value ?? EveryFontCatalog.Instance;
    }

    IFontCatalog fonts = EveryFontCatalog.Instance;

    /// <summary>The canvas of an object (its own or the nearest above it), or null when it is not on one.</summary>
    public static UiCanvas? CanvasOf(SceneObject obj) => obj.GetComponentInParent<UiCanvas>();

    void IFrameSystem.BeforeFixedSteps()
    {
        RefreshCanvases();
        RoutePointer();
        Focus.Route();
    }

    void IFrameSystem.AfterLateUpdate(float scaledDelta, float unscaledDelta)
    {
        RefreshCanvases();
        RunLayouts();
    }

    void IFrameSystem.ObjectDestroyed(SceneObject obj)
    {
        if (pressed is not null && pressed.Object == obj) pressed = null;
        Focus.Forget(obj);
    }

    void IFrameSystem.ComponentDestroyed(Component component)
    {
        if (component == pressed) pressed = null;
    }

    // ----- canvases -----

    internal void AddCanvas(UiCanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        if (canvas.Sequence < 0) canvas.Sequence = nextCanvasSequence++;
        canvases.Add(canvas);
        SortCanvases();
    }

    internal void RemoveCanvas(UiCanvas canvas) => canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list holds a handful.
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], item) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    static int Compare(UiCanvas a, UiCanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    void RefreshCanvases()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].Refresh();
    }

    // ----- layouts -----

    internal void AddLayout(ColumnLayout layout)
    {
        if (!layouts.Contains(layout)) layouts.Add(layout);
    }

    internal void RemoveLayout(ColumnLayout layout) => layouts.Remove(layout);

    void RunLayouts()
    {
        for (int pass = 0; pass < MaxLayoutPasses; pass++)
        {
            layoutPass.Clear();
            layoutPass.AddRange(layouts);
            bool changed = false;
            foreach (var layout in layoutPass)
                if (layout.IsActiveAndEnabled) changed |= layout.LayOutIfChanged();
            if (!changed) return;
        }
    }
}
