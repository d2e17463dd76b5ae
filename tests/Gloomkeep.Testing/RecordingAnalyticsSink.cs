using Gloomkeep.Engine.Services.Analytics;

namespace Gloomkeep.Testing;

/// <summary>An analytics layer that keeps its events in a list, with the same enabling and session rules as the desktop's.</summary>
public sealed class RecordingAnalyticsSink(TimeProvider? clock = null) : AnalyticsSink(clock)
{
    public List<AnalyticsEvent> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    protected override void Write(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);
}
