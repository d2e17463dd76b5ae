using Gloomkeep.Engine.Core;

namespace Gloomkeep.Services.HouseAds;

/// <summary>
/// One of the things the house ads advertise: its name (the host draws it by this) and where a press on the advert
/// takes the player.
/// </summary>
public sealed record HouseAdCreative(string Id, string Link)
{
    /// <summary>
    /// Whether the game still has this to offer the player (a thing bought for good is not advertised again); none
    /// means always. Asked with the network's runtime whenever an advert picks its creative.
    /// </summary>
    public Func<Runtime, bool>? IsOffered { get; init; }
}
