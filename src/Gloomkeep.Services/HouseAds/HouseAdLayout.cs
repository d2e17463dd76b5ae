namespace Gloomkeep.Services.HouseAds;

/// <summary>Where the desktop ads sit in a view of a given size (view pixels, origin bottom-left, y up).</summary>
public static class HouseAdLayout
{
    /// <summary>The banner's height as a share of the view's width.</summary>
    public const float BannerHeightShare = 0.12f;

    /// <summary>The close control's least side in view pixels, so a tiny window still has something to hit.</summary>
    public const float MinCloseSide = 12f;

    /// <summary>
    /// A full-width strip along the bottom or top edge, <see cref="BannerHeightShare"/> of the width tall. It scales
    /// with the view, never with the window's pixels, so it covers the same part of the game in a small window as in
    /// a large one (the screens keep their buttons clear of it).
    /// </summary>
    public static ViewRect Banner(int viewWidth, int viewHeight, bool atTop)
    {
        float height = MathF.Max(1, MathF.Round(viewWidth * BannerHeightShare));
        return new ViewRect(0, atTop ? viewHeight - height : 0, viewWidth, height);
    }

    /// <summary>The banner's call-to-action button, at the strip's right end.</summary>
    public static ViewRect BannerAction(ViewRect strip)
    {
        float h = strip.Height;
        float pad = h * 0.14f;
        float width = MathF.Min(strip.Width * 0.3f, h * 2.6f);
        return new ViewRect(strip.Right - pad - width, strip.Y + h * 0.24f, width, h * 0.52f);
    }

    /// <summary>A card's call-to-action button, across the card above its footer.</summary>
    public static ViewRect CardAction(ViewRect card)
    {
        float unit = card.Width / 100f;
        return new ViewRect(card.X + unit * 6, card.Y + unit * 12, card.Width - unit * 12, unit * 15);
    }

    /// <summary>The card, inset from the view's edges by 6 % of its width.</summary>
    public static ViewRect Card(int viewWidth, int viewHeight)
    {
        float margin = MathF.Round(viewWidth * 0.06f);
        return new ViewRect(margin, margin, MathF.Max(0, viewWidth - 2 * margin), MathF.Max(0, viewHeight - 2 * margin));
    }

    /// <summary>
    /// A square in the card's top-right corner, a tenth of the view's width. Like everything else on the card it
    /// scales with the view: a floor in pixels made it swallow the card's corner (and the reward chip) in small windows.
    /// </summary>
    public static ViewRect CloseButton(int viewWidth, int viewHeight)
    {
        var card = Card(viewWidth, viewHeight);
        float size = MathF.Max(MinCloseSide, MathF.Round(viewWidth * 0.1f));
        float inset = MathF.Round(size / 4);
        return new ViewRect(card.Right - size - inset, card.Top - size - inset, size, size);
    }
}
