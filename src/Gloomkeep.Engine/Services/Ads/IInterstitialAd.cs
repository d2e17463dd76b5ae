namespace Gloomkeep.Engine.Services.Ads;

/// <summary>A full-screen ad shown between screens; the player closes it.</summary>
public interface IInterstitialAd : IFullScreenAd;
