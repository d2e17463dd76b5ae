namespace Gloomkeep.Engine.Services.Ads;

/// <summary>Why an ad did not load or could not be shown.</summary>
public sealed record AdError(string Message);

/// <summary>
/// One ad placement created with an ad unit identifier. Loading is asynchronous: <see cref="Loaded"/> or
/// <see cref="LoadFailed"/> follows each <see cref="Load"/>. Events are raised on a worker thread.
/// After <see cref="Destroy"/> the handle does nothing and raises nothing.
/// </summary>
public interface IAdHandle
{
    string AdUnitId { get; }

    /// <summary>True while an ad has loaded and has not been shown or destroyed since.</summary>
    bool IsLoaded { get; }

    bool IsDestroyed { get; }

    void Load(AdRequest request);

    void Destroy();

    event Action? Loaded;
    event Action<AdError>? LoadFailed;

    /// <summary>The ad took over the view (a full-screen ad appeared, or a banner was followed).</summary>
    event Action? Opening;

    /// <summary>The ad gave the view back.</summary>
    event Action? Closed;

    /// <summary>
    /// The player pressed the advert: a banner anywhere, a full-screen ad's call to action. The text is where the
    /// advert points: a web address, or a place in the game that the game itself names.
    /// </summary>
    event Action<string>? Clicked;
}
