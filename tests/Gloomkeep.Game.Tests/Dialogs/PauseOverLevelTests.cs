/*
 * Plays the pause dialog over a real running level, following the screen stack, the clock's time
 * scale and the analytics events. StartLevel puts the level on top, and each test then pauses it
 * and leaves the pause by another way.
 */
namespace Gloomkeep.Game.Tests.Dialogs;

public sealed class PauseOverLevelTests : IDisposable
{
    readonly DialogHarness h = new();

    public void Dispose() => h.Dispose();

    // As the main menu's play button does; the player is placed a second later.
    void StartLevel()
    {
        h.Stack.SpawanUIScreen("GameplayHUD", true, true, true);
        h.Advance(1.5f);
    }

    [Fact]
    public void The_back_key_pauses_a_running_level_and_closes_the_pause_again_with_time_running()
    {
        StartLevel();

        h.PressBack();
        h.Advance(0.4f); // the level opens its pause after the button delay
        Assert.Equal(["PauseScreen", "GameplayHUD"], h.Stacked);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        // With the 0.4 s above, 0.7 s lie between the two presses, longer than the half-second
        // input gate.
        h.Advance(0.3f);

        h.PressBack();

        Assert.Equal(["GameplayHUD"], h.Stacked);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Home_from_a_paused_level_returns_to_the_menu_without_a_failed_level()
    {
        StartLevel();
        h.TapAndSettle("GameplayHUD/Pause");
        Assert.Equal("PauseScreen", h.TopScreen);

        h.TapAndSettle("PauseScreen/MainPanel/btn-home");

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        // Shows that level events do get logged, so the missing level_failed below means
        // something.
        Assert.Contains(h.LoggedEvents, e => e.StartsWith("level/level_started/", StringComparison.Ordinal));
        Assert.DoesNotContain(h.LoggedEvents, e => e.StartsWith("level/level_failed/", StringComparison.Ordinal));
    }
}
