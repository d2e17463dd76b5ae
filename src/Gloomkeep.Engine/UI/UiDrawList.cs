namespace Gloomkeep.Engine.UI;

/// <summary>
/// What the interface pass draws, in order: canvases bottom first, and within each canvas its entries in drawing
/// order (a parent before its children, earlier siblings before later ones). The same lists are refilled on each
/// build, so holding on to the entries past the next build sees the new frame.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawEntry> EntryBuffer = new();
    internal readonly List<UiCanvasDraw> CanvasBuffer = new();

    public IReadOnlyList<UiDrawEntry> Entries => EntryBuffer;
    public IReadOnlyList<UiCanvasDraw> Canvases => CanvasBuffer;

    internal void Clear()
    {
        EntryBuffer.Clear();
        CanvasBuffer.Clear();
    }
}
