namespace Gloomkeep.Engine.Services.Analytics;

/// <summary>
/// Where analytics events go. Collection starts disabled: events logged before it is enabled are dropped.
/// Events belong to a session; coming back from the background after at least <see cref="SessionTimeout"/>
/// starts a new one. No call reports failure or throws into the game. Called on the game thread.
/// </summary>
public interface IAnalyticsSink
{
    bool IsCollectionEnabled { get; }

    TimeSpan SessionTimeout { get; }

    /// <summary>The current session, or none before collection was first enabled.</summary>
    string? SessionId { get; }

    void SetCollectionEnabled(bool enabled);

    void SetSessionTimeout(TimeSpan timeout);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>The application went to the background (true) or came back (false).</summary>
    void ApplicationPaused(bool paused);
}
