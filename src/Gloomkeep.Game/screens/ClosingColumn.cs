using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Keeps a column of parts as the template laid them out, closing up around any part that is hidden so that no
/// hole is left where it was: each shown part keeps the gap the template gave it above, and the block keeps its
/// centre. With <see cref="fitted"/> set (a dialog's card) that rectangle gives up the hidden parts' room instead,
/// shrinking about its centre, so the card stays as tight as it was designed. The parts share one parent and are
/// placed by their centres from the same top anchor (as <c>Centre</c> places them in the templates).
/// </summary>
public sealed class ClosingColumn : Component
{
    readonly List<Part> parts = new();

    /// <summary>The rectangle that grows and shrinks with the column, or none to keep the block's centre.</summary>
    public RectLayout? fitted;

    float authoredCentre;
    float authoredBlock;
    float authoredFittedHeight;
    int laidOutMask = -1;

    readonly record struct Part(RectLayout Rect, float GapAbove);

    readonly List<(RectLayout Part, RectLayout Beside)> besides = new();

    /// <summary>Keeps <paramref name="beside"/> level with <paramref name="part"/>: a second button of the same row.</summary>
    public void Beside(RectLayout part, RectLayout beside) => besides.Add((part, beside));

    /// <summary>
    /// Takes the parts as they stand now, top to bottom, all of them shown: their gaps and the block's centre are
    /// what later layouts keep. Called by the template once it has placed them.
    /// </summary>
    public void Take(params RectLayout[] column)
    {
        parts.Clear();
        for (int i = 0; i < column.Length; i++)
        {
            float gap = i == 0 ? 0f : Bottom(column[i - 1]) - Top(column[i]);
            parts.Add(new Part(column[i], gap));
        }
        if (parts.Count == 0) return;
        authoredCentre = (Top(column[0]) + Bottom(column[^1])) / 2f;
        authoredBlock = Top(column[0]) - Bottom(column[^1]);
        authoredFittedHeight = fitted?.Size.Y ?? 0f;
        laidOutMask = Mask();
    }

    static float Top(RectLayout rect) => rect.AnchorShift.Y + rect.Size.Y / 2f;

    static float Bottom(RectLayout rect) => rect.AnchorShift.Y - rect.Size.Y / 2f;

    int Mask()
    {
        int mask = 0;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].Rect.IsAlive() && parts[i].Rect.Object.ActiveSelf) mask |= 1 << i;
        return mask;
    }

    protected override void LateUpdate()
    {
        if (Mask() != laidOutMask) LayOut();
    }

    /// <summary>Places the shown parts now.</summary>
    public void LayOut()
    {
        laidOutMask = Mask();
        float block = 0f;
        bool first = true;
        foreach (var part in Shown())
        {
            block += part.Rect.Size.Y + (first ? 0f : part.GapAbove);
            first = false;
        }
        if (first) return;

        float top;
        if (fitted is not null)
        {
            // The card loses what the hidden parts took; the parts hang from its top, which moves with it.
            fitted.Size = fitted.Size with { Y = authoredFittedHeight - (authoredBlock - block) };
            top = authoredCentre + authoredBlock / 2f;
        }
        else top = authoredCentre + block / 2f;

        first = true;
        foreach (var part in Shown())
        {
            if (!first) top -= part.GapAbove;
            first = false;
            var rect = part.Rect;
            rect.AnchorShift = rect.AnchorShift with { Y = top - rect.Size.Y / 2f };
            foreach (var (row, beside) in besides)
                if (row == rect && beside.IsAlive()) beside.AnchorShift = beside.AnchorShift with { Y = rect.AnchorShift.Y };
            top -= rect.Size.Y;
        }
    }

    IEnumerable<Part> Shown() => parts.Where(p => p.Rect.IsAlive() && p.Rect.Object.ActiveSelf);
}
