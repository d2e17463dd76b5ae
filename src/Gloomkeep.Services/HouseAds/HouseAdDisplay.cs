namespace Gloomkeep.Services.HouseAds;

public enum HouseAdCard
{
    None,
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// What the desktop ad network has on screen at this moment, for the host to draw over the game: the banner
/// strip, and the full-screen card with its close control and, for a rewarded video, the countdown.
/// Rectangles are in view pixels, origin bottom-left, y up. A value, as the host asks for it every frame.
/// </summary>
public readonly record struct HouseAdDisplay
{
    /// <summary>The banner strip, or none when no banner is on screen.</summary>
    public ViewRect? Banner { get; init; }

    /// <summary>What the banner advertises now (they take turns), or none without creatives.</summary>
    public HouseAdCreative? BannerCreative { get; init; }

    /// <summary>What the card advertises, or none without creatives.</summary>
    public HouseAdCreative? CardCreative { get; init; }

    /// <summary>The card's call to action (a press on it follows the creative's link).</summary>
    public ViewRect CardAction { get; init; }

    public HouseAdCard Card { get; init; }

    /// <summary>The whole view, darkened behind a card.</summary>
    public ViewRect Backdrop { get; init; }

    public ViewRect CardArea { get; init; }
    public ViewRect CloseButton { get; init; }
    public bool CloseVisible { get; init; }

    /// <summary>Whole seconds left before a rewarded video earns its reward, as shown to the player; 0 once earned.</summary>
    public int CountdownSeconds { get; init; }

    public bool RewardEarned { get; init; }

    /// <summary>The ad unit of the card on screen.</summary>
    public string? AdUnitId { get; init; }
}
