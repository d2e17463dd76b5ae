namespace Gloomkeep.Engine.UI;

/// <summary>The entries of one canvas within a <see cref="UiDrawList"/>.</summary>
public readonly record struct UiCanvasDraw(UiCanvas Canvas, int First, int Count);

/// <summary>
/// What the interface pass draws, in order: canvases bottom first, and within each canvas its entries in drawing
/// order (a parent before its children, earlier siblings before later ones). The same lists are refilled on each
/// build, so holding on to the entries past the next build sees the new frame.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawEntry> entries = new();
    internal readonly List<UiCanvasDraw> canvases = new();

    public IReadOnlyList<UiDrawEntry> Entries => entries;
    public IReadOnlyList<UiCanvasDraw> Canvases => canvases;

    internal void Clear()
    {
        entries.Clear();
        canvases.Clear();
    }
}
