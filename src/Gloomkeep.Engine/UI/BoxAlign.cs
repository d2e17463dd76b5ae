namespace Gloomkeep.Engine.UI;

/// <summary>Where content sits inside a box: one of nine positions.</summary>
public enum BoxAlign
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    Middle,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

public static class BoxAlignExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right: the share of the free width placed before the content.</summary>
    public static float HorizontalShare(this BoxAlign align) => (int)align % 3 * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom: the share of the free height placed above the content.</summary>
    public static float VerticalShareFromTop(this BoxAlign align) => (int)align / 3 * 0.5f;
}
