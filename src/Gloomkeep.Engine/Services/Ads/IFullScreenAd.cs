namespace Gloomkeep.Engine.Services.Ads;

/// <summary>
/// An ad that covers the whole view once shown. Showing uses the loaded ad up: another one has to be loaded
/// before the next show. Showing with nothing loaded raises <see cref="ShowFailed"/>.
/// </summary>
public interface IFullScreenAd : IAdHandle
{
    void Show();

    event Action<AdError>? ShowFailed;
}
