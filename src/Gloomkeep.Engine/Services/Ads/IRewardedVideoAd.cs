namespace Gloomkeep.Engine.Services.Ads;

/// <summary>What the player earned by watching a rewarded video to its end.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>
/// A full-screen video that earns a reward when watched to its end. <see cref="RewardEarned"/> and
/// <see cref="IAdHandle.Closed"/> are separate callbacks, in the order the network delivers them;
/// a video closed early raises only Closed.
/// </summary>
public interface IRewardedVideoAd : IFullScreenAd
{
    event Action<AdReward>? RewardEarned;
}
