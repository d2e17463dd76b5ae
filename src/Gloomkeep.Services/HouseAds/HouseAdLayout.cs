namespace Gloomkeep.Services.HouseAds;

/// <summary>Where the desktop ads sit in a view of a given size (view pixels, origin bottom-left, y up).</summary>
public static class HouseAdLayout
{
    /// <summary>A full-width strip along the bottom or top edge, about an eighth of the width tall (at least 50 px).</summary>
    public static ViewRect Banner(int viewWidth, int viewHeight, bool atTop)
    {
        float height = MathF.Max(50, MathF.Round(viewWidth * 0.12f));
        return new ViewRect(0, atTop ? viewHeight - height : 0, viewWidth, height);
    }

    /// <summary>The card, inset from the view's edges by 6 % of its width.</summary>
    public static ViewRect Card(int viewWidth, int viewHeight)
    {
        float margin = MathF.Round(viewWidth * 0.06f);
        return new ViewRect(margin, margin, MathF.Max(0, viewWidth - 2 * margin), MathF.Max(0, viewHeight - 2 * margin));
    }

    /// <summary>A square in the card's top-right corner, a tenth of the view's width (at least 48 px).</summary>
    public static ViewRect CloseButton(int viewWidth, int viewHeight)
    {
        var card = Card(viewWidth, viewHeight);
        float size = MathF.Max(48, MathF.Round(viewWidth * 0.1f));
        float inset = MathF.Round(size / 4);
        return new ViewRect(card.Right - size - inset, card.Top - size - inset, size, size);
    }
}
