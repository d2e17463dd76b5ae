using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class RunOutcomeTests
{
    [Fact]
    public void A_death_with_an_advert_ready_offers_the_rescue_a_second_later_and_a_rescue_brings_the_player_back_where_it_fell()
    {
        using var l = new LevelHarness(7, TestMaps.Corridor).Start();
        int died = 0;
        PlayerController.OnPlayerDied += () => died++;
        // Held on to, because l.Player gives the new player once the rescue has worked.
        var first = l.Player!;

        // The hero stands at (-4, 0) and the near zombie at (-2, 0), so the way to (2, 0) leads
        // straight into it.
        l.Tap(2, 0);
        l.H.StepUntil(() => first.IsDestroyed, 3f, "the death");
        var fell = PlayerController.Instance!.playerLastPosition;
        Assert.Equal(1, died);
        Assert.True(Constants.isGameOver);
        Assert.Contains(l.World, o => o.Name == "PlayerDestroy");
        // While a rescue is still possible, play does not count as stopped.
        Assert.Equal(0, l.Stopped);

        l.H.Advance(1.05f);
        Assert.Equal(new[] { "RescueScreen" }, l.Opened);
        Assert.Equal(0, l.Stopped);
        Assert.Equal("RescueScreen", l.H.TopScreen);
        Assert.True(l.Run.gameplayRoot.IsAlive());

        // The rescue: the player is back on the spot, and the sweep clears the zombie that killed it.
        var spawned = new List<SceneObject>();
        PlayerController.OnPlayerSpawned += spawned.Add;
        var killer = l.Zombies.lstLevelZombies[0];
        // Called directly, in place of the rescue screen that would report a watched advert.
        l.Run.SucessfulRescue();
        Assert.False(Constants.isGameOver);
        var second = l.Player!;
        Assert.Equal(fell, second.Position);
        Assert.True(second.Find(PlayerRescue.ObjectName)!.ActiveSelf);
        l.H.Advance(0.15f);
        Assert.True(killer.IsDestroyed);
        Assert.False(second.Find(PlayerRescue.ObjectName)!.ActiveSelf);
        // The player exists at once, but OnPlayerSpawned waits: nothing after 0.15 s, then the
        // event by 0.15 + 0.9 = 1.05 s.
        Assert.Empty(spawned);
        l.H.Advance(0.9f);
        Assert.Equal(new[] { second }, spawned);
    }

    [Fact]
    public void The_rescue_sweep_clears_only_the_zombies_inside_it_during_its_first_tenth_of_a_second()
    {
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#.........#",
            "#.........#",
            "#.........#",
            "#H.0.1...2#",
            "#.........#",
            "#........K#",
            "#.........#",
            "###########",
        }).Start();
        var (near, middle, far) = (l.Zombies.lstLevelZombies[0], l.Zombies.lstLevelZombies[1], l.Zombies.lstLevelZombies[2]);
        // The spot is set by hand and the player removed without a zombie's touch, so the test
        // chooses where the sweep happens. The step lets the removal take effect before the
        // rescue.
        PlayerController.Instance!.playerLastPosition = new Vector3(-2, 0, 0);
        l.Player!.Destroy();
        l.H.Step();

        l.Run.SucessfulRescue();
        l.H.Advance(0.05f);
        Assert.True(near.IsDestroyed);  // 1 unit away
        Assert.True(middle.IsDestroyed); // 2 units away, inside the 2.5 sweep
        // One effect for each zombie cleared; removing the player with Destroy left none of its
        // own.
        Assert.Equal(2, l.World.Count(o => o.Name == "PlayerDestroy"));
        l.H.Advance(0.1f);

        // Too late: a zombie walking in now stays.
        far.Position = new Vector3(-1, 0, 0);
        l.H.Advance(0.1f);
        Assert.True(far.IsAlive());
    }

    [Fact]
    public void A_second_death_after_a_rescue_goes_to_game_over_without_a_second_offer()
    {
        using var l = new LevelHarness(7, TestMaps.Corridor);
        // One loss is stored beforehand so that the count can be seen going from 1 to 2, and only
        // at the real game over.
        l.H.Preferences.SetInt("LastLevelRetry", 1);
        l.Start();
        l.Tap(2, 0);
        l.H.StepUntil(() => l.Opened.Contains("RescueScreen"), 4f);
        l.Run.SucessfulRescue();
        // Past the second after which the rescued player counts as spawned, before it is sent to
        // the far zombie's tile at (4, 0).
        l.H.Advance(1.2f);

        l.Tap(4, 0);
        l.H.StepUntil(() => Constants.isGameOver, 8f, "the second death");
        // Adverts still fill, yet play stops at once: the rescue already used is what rules out
        // another offer. The failure is reported only with the main screen, a second later.
        Assert.Equal(1, l.Stopped);
        Assert.Equal(new[] { "RescueScreen" }, l.Opened);
        Assert.DoesNotContain(l.H.Analytics.Events, e => e.Parameters.Any(p => p.Name == "level_failed"));

        l.H.Advance(1.05f);
        Assert.Equal(new[] { "RescueScreen", "MainScreen" }, l.Opened);
        Assert.Equal("level_7", l.H.Analytics.Events.Single(e => e.Parameters.Any(p => p.Name == "level_failed")).Parameters.Single().Value);
        Assert.Equal(2, Constants.LastLevelRetry);
        Assert.Equal(2, l.H.Preferences.GetInt("LastLevelRetry", 0));
    }

    [Fact]
    public void Without_an_advert_a_death_is_game_over_at_once_and_later_reports_change_nothing()
    {
        using var l = new LevelHarness(7, TestMaps.Corridor, adsFill: false).Start();
        // The level must begin with a light other than white, or the check for white at the end
        // would prove nothing.
        Assert.NotEqual(Color.White, l.Runtime.Rendering.AmbientLight);
        l.Tap(2, 0);
        l.H.StepUntil(() => Constants.isGameOver, 3f);
        Assert.Equal(1, l.Stopped);

        // Both reports arrive after the run has ended. They must neither stop it again, nor mark
        // the level as completed, nor raise the retry count beyond 1.
        l.Run.CallGameOver(false);
        l.Run.CallLevelComplete(false);
        l.H.Advance(1.1f);
        Assert.Equal(1, l.Stopped);
        Assert.Equal(new[] { "MainScreen" }, l.Opened);
        Assert.False(Constants.isLevelCompleted);
        Assert.Equal(1, Constants.LastLevelRetry);

        // The main menu replaced the HUD, and with it went the level's world.
        l.H.Step();
        Assert.False(l.Run.gameplayRoot.IsAlive());
        Assert.Equal(Color.White, l.Runtime.Rendering.AmbientLight);
        Assert.Equal(new[] { "level_started", "level_failed" },
            l.H.Analytics.Events.Where(e => e.Name == "level").Select(e => e.Parameters.Single().Name));
    }

    [Fact]
    public void The_back_key_over_the_HUD_opens_the_pause_dialog_a_quarter_second_later_and_over_the_dialog_restores_time()
    {
        using var l = new LevelHarness(7, TestMaps.Corridor).Start();
        l.H.HoldBack();
        l.H.Step();
        l.H.ReleaseBack();
        // 0.2 s is short of the quarter second and 0.27 s is past it.
        l.H.Advance(0.2f);
        Assert.Empty(l.Opened);
        l.H.Advance(0.07f);
        Assert.Equal(new[] { "PauseScreen" }, l.Opened);

        // As the pause dialog does when it shows; the next back press (once the gate reopens) puts time back.
        l.Runtime.Clock.TimeScale = 0f;
        // Long enough for the input gate to reopen, which it has to do even at a time scale of 0.
        l.H.Advance(0.5f);
        l.H.PressBack();
        Assert.Equal(1f, l.Runtime.Clock.TimeScale);
        Assert.Single(l.Opened);
    }

    [Fact]
    public void The_pause_button_goes_through_the_input_gate()
    {
        using var l = new LevelHarness(7, TestMaps.Corridor).Start();
        Assert.NotNull(l.H.ClickButton("GameplayHUD/Pause"));
        Assert.False(InputManager.isTouchAvailable);
        l.H.ClickButton("GameplayHUD/Pause"); // inside the gate's half second: dropped
        l.H.Advance(0.3f);
        Assert.Equal(new[] { "PauseScreen" }, l.Opened);
        // Still on its starting tile: the clicks on the button did not send the player walking.
        Assert.Equal(new Vector3(-4, 0, 0), l.Player!.Position);
    }

    [Fact]
    public void Two_zombies_touching_in_the_same_moment_kill_the_player_once()
    {
        // Without adverts the death ends the run at once, so a second kill would show in Stopped
        // as well as in the event and the effects.
        using var l = new LevelHarness(7, TestMaps.Corridor, adsFill: false).Start();
        int died = 0;
        PlayerController.OnPlayerDied += () => died++;
        foreach (var zombie in l.Zombies.lstLevelZombies) zombie.Position = l.Player!.Position;

        l.H.Advance(0.1f);

        Assert.Equal(1, died);
        Assert.Single(l.World, o => o.Name == "PlayerDestroy");
        Assert.Equal(1, l.Stopped);
    }
}
