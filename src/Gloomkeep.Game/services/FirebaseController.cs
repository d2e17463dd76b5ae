using Gloomkeep.Engine.Services.Analytics;

namespace Gloomkeep.Game;

/// <summary>
/// Sends the game's analytics events, each with at most one parameter, to the runtime's analytics layer.
/// A debug build sends nothing and never enables collection. Every resume logs the app-open event.
/// </summary>
public sealed class FirebaseController : Singleton<FirebaseController>
{
    static readonly TimeSpan SessionTimeout = new(0, 30, 0);

    /// <summary>Its own creation step in place of the base's: analytics start here, once per component.</summary>
    protected override void Awake()
    {
        if (Runtime.Platform.IsDebugBuild || Runtime.Analytics is not { } analytics) return;
        analytics.SetCollectionEnabled(true);
        analytics.SetSessionTimeout(SessionTimeout);
    }

    public void LogEvent(string eventName) => Send(eventName);

    public void LogEvent(string eventName, string parameterName, string parameterValue) =>
        Send(eventName, AnalyticsParameter.Text(parameterName, parameterValue));

    public void LogEvent(string eventName, string parameterName, float parameterValue) =>
        Send(eventName, AnalyticsParameter.Number(parameterName, parameterValue));

    public void LogEvent(string eventName, string parameterName, int parameterValue) =>
        Send(eventName, AnalyticsParameter.Integer(parameterName, parameterValue));

    void Send(string eventName, params AnalyticsParameter[] parameters)
    {
        if (Runtime.Platform.IsDebugBuild) return;
        Runtime.Analytics?.LogEvent(eventName, parameters);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) LogEvent(AnalyticsEvents.AppOpen);
    }
}
