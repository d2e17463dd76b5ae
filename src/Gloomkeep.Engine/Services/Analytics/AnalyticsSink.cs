namespace Gloomkeep.Engine.Services.Analytics;

/// <summary>
/// The enabling, session and timestamp rules every analytics sink shares; a sink only says where an event goes.
/// Time comes from the given clock (the system's by default).
/// </summary>
public abstract class AnalyticsSink : IAnalyticsSink
{
    public static readonly TimeSpan DefaultSessionTimeout = TimeSpan.FromMinutes(30);

    DateTimeOffset? backgroundSince;

    protected AnalyticsSink(TimeProvider? clock) => Clock = clock ?? TimeProvider.System;

    public TimeProvider Clock { get; }
    public bool IsCollectionEnabled { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = DefaultSessionTimeout;
    public string? SessionId { get; private set; }

    public void SetCollectionEnabled(bool enabled)
    {
        IsCollectionEnabled = enabled;
        if (enabled && SessionId is null) StartSession();
    }

    public void SetSessionTimeout(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero) SessionTimeout = timeout;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!IsCollectionEnabled || string.IsNullOrEmpty(name) || SessionId is null) return;
        Write(new AnalyticsEvent(name, parameters?.ToArray() ?? [], Clock.GetUtcNow(), SessionId));
    }

    public void ApplicationPaused(bool paused)
    {
        var now = Clock.GetUtcNow();
        if (paused)
        {
            backgroundSince ??= now;
            return;
        }
        if (backgroundSince is { } since && now - since >= SessionTimeout && SessionId is not null) StartSession();
        backgroundSince = null;
    }

    void StartSession() => SessionId = Guid.NewGuid().ToString("N");

    /// <summary>Keeps one event. Must not throw: a sink that cannot keep it drops it.</summary>
    protected abstract void Write(AnalyticsEvent analyticsEvent);
}
