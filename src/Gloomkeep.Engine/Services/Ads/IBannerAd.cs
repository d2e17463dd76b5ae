namespace Gloomkeep.Engine.Services.Ads;

public enum BannerSize
{
    /// <summary>The full width of the view, with a height the network picks for the device.</summary>
    FullWidth,
}

public enum BannerPosition
{
    Top,
    Bottom,
}

/// <summary>A strip ad at an edge of the view. A loaded banner is on screen unless it has been hidden.</summary>
public interface IBannerAd : IAdHandle
{
    BannerSize Size { get; }
    BannerPosition Position { get; }

    void Show();

    void Hide();
}
