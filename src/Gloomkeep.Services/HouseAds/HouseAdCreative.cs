namespace Gloomkeep.Services.HouseAds;

/// <summary>
/// One of the things the house ads advertise: its name (the host draws it by this) and where a press on the advert
/// takes the player.
/// </summary>
public sealed record HouseAdCreative(string Id, string Link);
