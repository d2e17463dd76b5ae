/*
 * Checks what FirebaseController hands to the analytics service. Reading Instance creates the
 * controller, which outside a debug build enables collection and sets the session length, so each
 * test builds its harness first and touches Instance after. Events are then logged directly or
 * caused by a pause and resume of the runtime, and read back from the harness with their
 * parameters and sessions.
 */
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void In_a_debug_build_nothing_is_reported_and_collection_is_never_enabled()
    {
        using var h = new ServicesHarness(debugBuild: true);
        var analytics = FirebaseController.Instance;
        analytics.LogEvent("screen_change", "open", "main");
        analytics.LogEvent("rewards", "goal_rewards", 1);
        analytics.LogEvent("speed", "extra", 0.5f);
        analytics.LogEvent("plain");
        // A resume logs app_open in other builds, so the pair checks that this path is silent too.
        h.Runtime.NotifyApplicationPause(true);
        h.Runtime.NotifyApplicationPause(false);

        Assert.False(h.Analytics.IsCollectionEnabled);
        Assert.Empty(h.Analytics.Events);
    }

    [Fact]
    public void Creating_the_controller_enables_collection_with_a_thirty_minute_session()
    {
        using var h = new ServicesHarness();
        // A different length is set first, so the thirty minutes found below can only come from
        // the controller.
        h.Analytics.SetSessionTimeout(TimeSpan.FromMinutes(1));
        h.Analytics.LogEvent("before");

        _ = FirebaseController.Instance;

        Assert.True(h.Analytics.IsCollectionEnabled);
        Assert.Equal(TimeSpan.FromMinutes(30), h.Analytics.SessionTimeout);
        Assert.Empty(h.Analytics.Events); // logged before start-up: not reported
    }

    [Fact]
    public void Each_overload_passes_its_parameter_with_its_type()
    {
        using var h = new ServicesHarness();
        var analytics = FirebaseController.Instance;
        analytics.LogEvent("level", "level_started", "level_" + 12);
        analytics.LogEvent("rewards", "double_rewards", 1);
        analytics.LogEvent("boost", "speed", 0.1f);
        analytics.LogEvent("plain");

        Assert.Equal(["level", "rewards", "boost", "plain"], h.Analytics.Names);
        Assert.Equal(AnalyticsParameter.Text("level_started", "level_12"), h.Analytics.Events[0].Parameters.Single());
        Assert.Equal(AnalyticsParameter.Integer("double_rewards", 1), h.Analytics.Events[1].Parameters.Single());
        // The float is widened, not parsed again: 0.1f as a double is about 0.1000000015, so
        // comparing with a plain 0.1 would fail.
        Assert.Equal(AnalyticsParameter.Number("speed", (double)0.1f), h.Analytics.Events[2].Parameters.Single());
        Assert.Empty(h.Analytics.Events[3].Parameters);
    }

    [Fact]
    public void Every_resume_logs_the_app_open_event_and_going_to_the_background_logs_nothing()
    {
        using var h = new ServicesHarness();
        _ = FirebaseController.Instance;
        for (int i = 0; i < 3; i++)
        {
            h.Runtime.NotifyApplicationPause(true);
            h.Runtime.NotifyApplicationPause(false);
        }

        Assert.Equal(["app_open", "app_open", "app_open"], h.Analytics.Names);
    }

    /// <summary>
    /// The limit belongs to the new session: 29 minutes away keeps the old one, exactly 30 already
    /// opens another.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void The_app_open_after_thirty_minutes_in_the_background_opens_a_new_session(int minutesAway, bool newSession)
    {
        using var h = new ServicesHarness();
        var analytics = FirebaseController.Instance;
        analytics.LogEvent("screen_change", "open", "main");

        h.Runtime.NotifyApplicationPause(true);
        // The clock moves between pause and resume, so the time counts as spent in the background.
        h.Clock.Advance(TimeSpan.FromMinutes(minutesAway));
        h.Runtime.NotifyApplicationPause(false);

        var (before, appOpen) = (h.Analytics.Events[0], h.Analytics.Events[1]);
        Assert.Equal("app_open", appOpen.Name);
        Assert.Equal(newSession, before.SessionId != appOpen.SessionId);
    }
}
