/*
 * Plays levels from the main menu's play button to the screens that end them, on small text maps,
 * with PlayedLevel driving the taps, walks and clock. A win passes through the level-complete
 * screen, on some levels after a gift, while a catch leads to a rescue offer and then back into
 * the run or to the menu. Each route is checked through Tops, the record of screens that came on
 * top, and its effects through the coins, saved level, goals and analytics events.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>Whole runs: from the main menu into a level and back, through the screens that end it.</summary>
public sealed class LevelFlowTests
{
    // The door at (0, 4): walking to (0, 3) once it is open completes the level.
    static readonly string[] SevenKeys =
    {
        "#####D#####",
        "#.........#",
        "#.K.K.K.K.#",
        "#.........#",
        "#....H....#",
        "#.........#",
        "#.K.K.K...#",
        "#.........#",
        "###########",
    };

    /// <summary>
    /// Only sends the player off; reaching that tile ends the level, so the caller waits for
    /// whichever screen comes next.
    /// </summary>
    static void EnterDoor(PlayedLevel l) => l.Tap(0, 3);

    /// <summary>
    /// Counts the "level" events whose one parameter has this name. Single throws if such an event
    /// carries no parameter or several, so the shape of the event is checked along the way.
    /// </summary>
    static int LevelEvents(PlayedLevel l, string what) =>
        l.H.Analytics.Events.Count(e => e.Name == "level" && e.Parameters.Single().Name == what);

    [Fact]
    public void Winning_pays_ten_coins_a_key_advances_and_saves_the_level_once_feeds_the_goals_and_returns_to_the_menu()
    {
        // Starting with two retries makes the later check for 0 prove that the win clears them.
        using var l = new PlayedLevel(4, SevenKeys, retries: 2).FromMenu();
        int coins = Constants.TotalCoins;
        // Coordinates count from the H in the middle of the map, with y upwards: the first K
        // stands three columns left and two rows up, at (-3, 2). The route takes the upper row
        // from left to right and the lower one back.
        foreach (var (x, y) in new[] { (-3, 2), (-1, 2), (1, 2), (3, 2), (1, -2), (-1, -2), (-3, -2) }) l.WalkTo(x, y);
        EnterDoor(l);
        l.StepUntilTop("LevelComplete", 5f);
        l.Step(2);

        Assert.Equal("Level-4", l.H.Text("LevelComplete/MainPanel/Level"));
        Assert.Equal("70", l.H.Text("LevelComplete/MainPanel/Reward/Coins"));
        Assert.Equal(5, Constants.CurrentLevel);
        Assert.Equal(5, l.H.Preferences.GetInt("CurrentLevel", 0));
        Assert.Equal(0, Constants.LastLevelRetry);
        Assert.Equal(1, LevelEvents(l, "level_completed"));
        var goals = GoalsManager.Instance!.lstcurrentGoals;
        Assert.Equal(7, goals.Single(g => g.type == GoalType.Collect).userCount);
        Assert.Equal(1, goals.Single(g => g.type == GoalType.Complete).userCount);

        l.Click("LevelComplete/MainPanel/Collect");
        Assert.Equal(coins + 70, Constants.TotalCoins);
        l.StepUntilTop("MainScreen", 2f);
        l.Step(2);

        // SkipWhile drops the screens shown before the run began, so the list covers just the run
        // and its way back.
        Assert.Equal(["GameplayHUD", "LevelComplete", "MainScreen"], l.Tops.SkipWhile(t => t != "GameplayHUD"));
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        Assert.False(l.Run.gameplayRoot.IsAlive());
        Assert.Equal("Level - 5", l.H.Text("MainScreen/Level"));
        Assert.Equal((coins + 70).ToString(), l.H.Text("MainScreen/Coins/Text"));
        // Checked a second time because collecting and returning to the menu must not advance the
        // level again.
        Assert.Equal(5, Constants.CurrentLevel);
    }

    // The key goal's progress after a win, with the level goal finished and waiting to be collected, or collected
    // and replaced by a goal of another kind: either way the file keeps the keys, and a restart shows them.
    [Theory]
    [InlineData("<Goal id=\"2\" desc=\"Escape 5 crypts\" count=\"5\" usercount=\"5\" type=\"Complete\" rewards=\"200\" />")]
    [InlineData("<Goal id=\"4\" desc=\"Open 1 gift box\" count=\"1\" usercount=\"0\" type=\"Open\" rewards=\"200\" />")]
    public void Keys_won_count_towards_the_key_goal_after_a_restart_whatever_level_goal_is_shown(string levelGoal)
    {
        // Declared outside the block because the file has to be read while the first harness still
        // exists and is needed after it is disposed.
        string saved;
        using (var l = new PlayedLevel(4, SevenKeys))
        {
            // Written before FromMenu starts the game, which takes its current goals from this
            // file. The key goal begins at 2 of 15.
            l.H.WithCurrentGoals(
                "<Goal id=\"1\" desc=\"Collect 15 keys\" count=\"15\" usercount=\"2\" type=\"Collect\" rewards=\"150\" />" + levelGoal +
                "<Goal id=\"3\" desc=\"Watch 1 video for a bonus\" count=\"1\" usercount=\"0\" type=\"Ad\" rewards=\"100\" />");
            l.FromMenu();
            foreach (var (x, y) in new[] { (-3, 2), (-1, 2), (1, 2), (3, 2), (1, -2), (-1, -2), (-3, -2) }) l.WalkTo(x, y);
            EnterDoor(l);
            l.StepUntilTop("LevelComplete", 5f);
            l.Step(2);
            saved = l.H.GoalsFile();
        }

        // A new start of the game on the same file.
        using var again = new GameHarness().WithConsent();
        // The saved goals must be in the new harness's data folder before Launch, or the game
        // would start with the packaged ones.
        File.WriteAllText(Path.Combine(again.Runtime.Platform.EnsurePersistentDataPath(), GoalsManager.PersistentFileName), saved);
        again.Launch();
        again.StepUntilTop("MainScreen");
        again.Step(2);

        // The 2 keys from the file and the 7 from the level make 9.
        Assert.Equal("Collect 15 keys\n9/15", again.Text("MainScreen/Goals/List/1/Text"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_fifth_level_with_a_video_loaded_the_gift_comes_first_and_the_level_still_advances_once(bool watched)
    {
        using var l = new PlayedLevel(5, TestMaps.OneKey).FromMenu();
        int coins = Constants.TotalCoins;
        l.WalkTo(3, 0);
        EnterDoor(l);
        l.StepUntilTop("GiftScreen", 5f);
        l.Step(2);
        // While the gift is open the win has not been counted: no completed event yet, and the
        // level is still 5.
        Assert.Equal(0, LevelEvents(l, "level_completed"));
        Assert.Equal(5, Constants.CurrentLevel);

        if (watched)
        {
            l.Click("GiftScreen/MainPanel/Gift/Watch");
            l.Advance(0.3f);
            l.H.Ads.RewardedVideo.EarnReward();
            l.Advance(0.3f);
            l.Click("GiftScreen/MainPanel/Rewards/Collect");
        }
        else
        {
            l.Back();
        }
        l.StepUntilTop("LevelComplete", 5f);
        l.Step(2);

        // Only the gift's 500 has been paid at this point; the 10 for the single key is added by
        // Collect, which makes 510 in the watched case.
        Assert.Equal(coins + (watched ? 500 : 0), Constants.TotalCoins);
        Assert.Equal("Level-5", l.H.Text("LevelComplete/MainPanel/Level"));
        Assert.Equal("10", l.H.Text("LevelComplete/MainPanel/Reward/Coins"));
        Assert.Equal(1, LevelEvents(l, "level_completed"));
        Assert.Equal(6, Constants.CurrentLevel);

        l.Click("LevelComplete/MainPanel/Collect");
        l.StepUntilTop("MainScreen", 2f);
        // The HUD comes back on top between the gift and the level-complete screen, whether the
        // gift was taken or declined.
        Assert.Equal(["GameplayHUD", "GiftScreen", "GameplayHUD", "LevelComplete", "MainScreen"], l.Tops.SkipWhile(t => t != "GameplayHUD"));
        Assert.Equal(6, Constants.CurrentLevel);
        Assert.Equal(6, l.H.Preferences.GetInt("CurrentLevel", 0));
        Assert.Equal(coins + (watched ? 500 : 0) + 10, Constants.TotalCoins);
    }

    [Fact]
    public void A_video_rescue_goes_on_where_the_player_fell_and_a_second_death_is_game_over()
    {
        using var l = new PlayedLevel(7, TestMaps.Corridor).FromMenu();
        // Kept because the rescue brings in a new player, and l.Player then refers to that one.
        var first = l.Player!;
        l.Tap(2, 0);
        l.StepUntilTop("RescueScreen", 4f);
        l.Step(2);
        // Read before the rescue, as the place where the new player has to appear.
        var fell = PlayerController.Instance!.playerLastPosition;
        Assert.True(first.IsDestroyed);
        Assert.Equal("0/1", l.H.Text("RescueScreen/MainPanel/Keys/Count"));

        // The video button ignores taps until this time has passed since the offer appeared; the
        // two frames stepped above also count towards it.
        l.Advance(RescueScreen.VideoSettleSeconds);
        l.Click("RescueScreen/MainPanel/Actions/Video");
        l.Advance(0.3f);
        l.H.Ads.RewardedVideo.EarnReward();
        l.Step();
        Assert.Equal("GameplayHUD", l.H.TopScreen);
        Assert.False(Constants.isGameOver);
        Assert.Equal(["rescue/status=ad_watch"], l.H.Logged("rescue"));
        l.WaitForPlayer();
        Assert.Equal(fell, l.Player!.Position);
        l.Advance(1f);

        l.Tap(4, 0);
        // The second death brings no new offer, so the wait is for the game-over flag and then the
        // menu. Tops below confirms that the rescue screen came up once.
        l.StepUntil(() => Constants.isGameOver, 8f, "the second death");
        l.StepUntilTop("MainScreen", 2f);

        Assert.Equal(["GameplayHUD", "RescueScreen", "GameplayHUD", "MainScreen"], l.Tops.SkipWhile(t => t != "GameplayHUD"));
        // Two catches but one failure: the rescued one is not counted as a failed level or a
        // retry.
        Assert.Equal(1, LevelEvents(l, "level_failed"));
        Assert.Equal(1, Constants.LastLevelRetry);
        Assert.Equal(7, Constants.CurrentLevel);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("failed video")]
    public void A_declined_or_failed_rescue_ends_the_run_at_once(string how)
    {
        using var l = new PlayedLevel(7, TestMaps.Corridor).FromMenu();
        l.Tap(2, 0);
        l.StepUntilTop("RescueScreen", 4f);
        switch (how)
        {
            case "close":
                // Close is clicked after 2.6 seconds on the offer, while the back key below is
                // tried after only 0.2.
                l.Advance(2.6f);
                l.Click("RescueScreen/MainPanel/Actions/Close");
                break;
            case "back":
                l.Advance(0.2f);
                l.Back();
                break;
            default:
                // The video button takes taps a moment after the offer's first frame.
                l.Advance(RescueScreen.VideoSettleSeconds + 0.05f);
                l.Click("RescueScreen/MainPanel/Actions/Video");
                l.Advance(0.3f);
                l.H.Ads.RewardedVideo.FailShow();
                break;
        }

        // The half-second limit is what holds the run to ending "at once", with no second offer or
        // further play.
        l.StepUntilTop("MainScreen", 0.5f);
        Assert.Single(l.Tops, "RescueScreen");
        Assert.Equal(1, LevelEvents(l, "level_failed"));
        Assert.Equal(1, Constants.LastLevelRetry);
        Assert.Equal([how == "failed video" ? "rescue/status=ad_fail" : "rescue/status=cancel"], l.H.Logged("rescue"));
    }

    [Fact]
    public void After_the_third_failure_a_watched_boost_makes_the_next_player_a_tenth_faster_once()
    {
        using var l = new PlayedLevel(7, TestMaps.Corridor, retries: 3);
        // The menu is stepped through by hand here because, after three failures, Play opens the
        // boost offer instead of the level.
        l.H.Launch();
        l.StepUntilTop("MainScreen");
        l.Step(2);
        l.Click("MainScreen/Play");
        l.StepUntilTop("BoostScreen", 1f);
        l.Advance(0.6f);
        l.Click("BoostScreen/MainPanel/Watch");
        l.Advance(0.3f);
        l.H.Ads.RewardedVideo.EarnReward();
        l.StepUntilTop("GameplayHUD", 1f);
        l.WaitForPlayer();

        // A tenth on top of a speed of 3 gives 3.3, compared to four decimals.
        Assert.Equal(3.3f, l.Player!.GetComponent<PathAgent>()!.MaxSpeed, 4);
        // The boost is cleared once this player has it, so the following player would not get it.
        Assert.Equal(0f, Constants.ExtraSpeed);
    }
}
