/*
 * Covers the level select screen, its replays and the records file behind its marks and best
 * times. Most tests set the saved level and the maps, start at the main menu, open the grid and
 * click a tile: one below the current level starts a replay, the current one plays as usual and
 * one above is locked. The helpers carry out those steps and the win, and the tests then compare
 * progress, events and marks. Files and preferences have to be in place before the menu starts the
 * game, and a restart is played by copying the saved files into a second harness.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

using Key = Gloomkeep.Engine.Input.Key;

/// <summary>
/// The level select from the main menu through replays and back: a replay pays and counts like a win but leaves
/// the saved progress alone, the records it earns survive a restart, and a damaged records file costs only the records.
/// </summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// Tiles are named by their level number, so Grid + 4 is the path of level 4's tile, with its
    /// caption, marks and lock beneath it.
    /// </summary>
    const string Grid = LevelsScreen.ScreenName + "/Grid/Content/";

    /// <summary>On the one-key room: takes the key, walks into the door and collects on the level-complete screen.</summary>
    static void WinOneKeyRoom(PlayedLevel l)
    {
        // The key has to be taken first, as it opens the door. The method stops at the collect
        // click, since the next screen differs: the grid after a replay, the main menu after a
        // normal win.
        l.WalkTo(3, 0);
        l.Tap(0, 3);
        l.StepUntilTop("LevelComplete", 5f);
        l.Step(2);
        l.Click("LevelComplete/MainPanel/Collect");
    }

    static void OpenLevels(PlayedLevel l)
    {
        l.Click("MainScreen/Levels");
        l.StepUntilTop(LevelsScreen.ScreenName, 2f);
        l.H.Settle();
    }

    static void Replay(PlayedLevel l, int level)
    {
        // The grid must already be open, and the level needs a map from UseMap or the constructor.
        // Returns once the player is in the level and can be sent about.
        l.Click(Grid + level);
        l.StepUntilTop("GameplayHUD", 2f);
        l.WaitForPlayer();
    }

    static int Events(GameHarness h, string what) =>
        h.Analytics.Events.Count(e => e.Name == "level" && e.Parameters.Single().Name == what);

    /// <summary>
    /// A mark that is held is painted gold, so the tests tell held from not held by comparing with
    /// Palette.Gold.
    /// </summary>
    static Color MarkColour(GameHarness h, int level, string mark) => h.Find(Grid + level + "/Marks/" + mark)!.GetComponent<Picture>()!.Color;

    /// <summary>
    /// Goes through EnsurePersistentDataPath so that a test can write the records before the game
    /// has started.
    /// </summary>
    static string RecordsPath(GameHarness h) => Path.Combine(h.Runtime.Platform.EnsurePersistentDataPath(), LevelRecords.FileName);

    [Fact]
    public void Winning_level_3_then_losing_a_replay_of_level_1_leaves_the_saved_level_and_the_retries_and_play_starts_level_4()
    {
        // Without ads there is no video to offer a rescue with, so the catch in the replay leads
        // straight back to the grid.
        using var l = new PlayedLevel(3, TestMaps.OneKey, ads: false);
        // The tutorial sends the player only to a key or the door, so the zombie on the way catches it.
        l.H.UseMap(1, TestMaps.CaughtOnTheWay);
        l.H.UseMap(4, TestMaps.OneKey);
        l.FromMenu();
        WinOneKeyRoom(l);
        l.StepUntilTop("MainScreen", 3f);
        l.Step(2);
        // Taken after the win on level 3: the replay must leave this count alone, and the normal
        // play at the end must raise it by one.
        int games = Constants.TotalGames;
        // The default of -1 tells a saved 0 from a value that was never saved.
        Assert.Equal((4, 0), (l.H.Preferences.GetInt("CurrentLevel", 0), l.H.Preferences.GetInt("LastLevelRetry", -1)));

        OpenLevels(l);
        Assert.Equal("PLAY", l.H.Text(Grid + "4/Caption"));
        Replay(l, 1);
        // The level being played and the saved one part ways here: PlayedLevel is 1 while
        // CurrentLevel stays 4.
        Assert.Equal((1, true), (Constants.PlayedLevel, Constants.IsReplay));
        Assert.Equal("1", l.H.Text("GameplayHUD/LevelNumber"));
        l.Tap(3, 0);
        l.StepUntilTop(LevelsScreen.ScreenName, 5f);
        l.Step(2);

        Assert.Equal(["GameplayHUD", LevelsScreen.ScreenName], l.Tops.TakeLast(2));
        Assert.Equal([LevelsScreen.ScreenName], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        Assert.Equal((4, 0, 4, 0), (Constants.CurrentLevel, Constants.LastLevelRetry,
            l.H.Preferences.GetInt("CurrentLevel", 0), l.H.Preferences.GetInt("LastLevelRetry", -1)));
        Assert.Equal(games, Constants.TotalGames);
        // Replays report under event names of their own, so a lost one adds nothing to
        // level_failed.
        Assert.Equal((1, 0, 1), (Events(l.H, "replay_failed"), Events(l.H, "level_failed"), Events(l.H, "replay_started")));
        // The flag has to be down again by now, or the Play click below would start level 4 as a
        // replay.
        Assert.False(Constants.IsReplay);

        l.Back();
        l.StepUntilTop("MainScreen", 2f);
        l.H.Settle();
        l.Click("MainScreen/Play");
        l.StepUntilTop("GameplayHUD", 2f);
        l.WaitForPlayer();

        Assert.Equal((4, false), (Constants.PlayedLevel, Constants.IsReplay));
        Assert.Equal("4", l.H.Text("GameplayHUD/LevelNumber"));
        Assert.Equal(games + 1, Constants.TotalGames);
        Assert.Contains(l.H.Analytics.Events, e => e.Name == "level" && e.Parameters.Single() is { Name: "level_started" } p && Equals(p.Value, "level_4"));
    }

    [Fact]
    public void A_replayed_fifth_level_pays_its_keys_and_feeds_the_goals_without_a_gift_and_returns_to_the_grid()
    {
        // Level 5 would bring a gift on a first win; with level 8 and two retries saved, any
        // change to the progress would show.
        using var l = new PlayedLevel(8, TestMaps.OneKey, retries: 2);
        l.H.UseMap(5, TestMaps.OneKey);
        l.H.AtMainMenu();
        int games = Constants.TotalGames, coins = Constants.TotalCoins;
        var goals = GoalsManager.Instance!.lstcurrentGoals;
        // The counts are copied as numbers because the goal objects are updated in place and read
        // again through the same list after the replay.
        float keys = goals.Single(g => g.type == GoalType.Collect).userCount, levels = goals.Single(g => g.type == GoalType.Complete).userCount;
        OpenLevels(l);

        Replay(l, 5);
        WinOneKeyRoom(l);
        l.StepUntilTop(LevelsScreen.ScreenName, 3f);
        l.Step(2);

        Assert.DoesNotContain("GiftScreen", l.Tops);
        Assert.Equal(coins + Constants.CoinsPerKey, Constants.TotalCoins);
        Assert.Equal((keys + 1, levels + 1), (goals.Single(g => g.type == GoalType.Collect).userCount, goals.Single(g => g.type == GoalType.Complete).userCount));
        // Unlike a first win, which moves the level on and sets the retries to 0, the replay
        // leaves 8 and 2 both in memory and in the preferences.
        Assert.Equal((8, 2, 8, 2), (Constants.CurrentLevel, Constants.LastLevelRetry,
            l.H.Preferences.GetInt("CurrentLevel", 0), l.H.Preferences.GetInt("LastLevelRetry", -1)));
        Assert.Equal(games, Constants.TotalGames);
        Assert.Equal((1, 0), (Events(l.H, "replay_completed"), Events(l.H, "level_completed")));
        // Equality also rules out the par mark: this map was set up without a par time.
        Assert.Equal(LevelMarks.Escaped | LevelMarks.Untouched, LevelRecords.Instance!.MarksOf(5));
        Assert.Equal(Palette.Gold, MarkColour(l.H, 5, "Untouched"));
        // The grid comes back on the level just played, with the focus there.
        Assert.Equal("5", l.H.Runtime.UI.Focus.Current?.Name);
    }

    [Theory]
    [InlineData(0, "GameplayHUD")]
    [InlineData(3, "BoostScreen")]
    public void The_current_level_s_tile_plays_it_as_the_play_button_does(int retries, string opens)
    {
        using var l = new PlayedLevel(4, TestMaps.OneKey, retries: retries);
        l.H.AtMainMenu();
        int games = Constants.TotalGames;
        OpenLevels(l);

        l.Click(Grid + 4);
        l.StepUntilTop(opens, 2f);
        // For the row with three retries the boost offer is the whole check; the rest applies to a
        // level that starts directly.
        if (opens == "BoostScreen") return;
        l.WaitForPlayer();
        // Played from its tile, the current level counts as a normal game, so TotalGames rises and
        // the win below saves level 5.
        Assert.Equal((4, false, games + 1), (Constants.PlayedLevel, Constants.IsReplay, Constants.TotalGames));
        WinOneKeyRoom(l);
        l.StepUntilTop("MainScreen", 3f);
        Assert.Equal(5, l.H.Preferences.GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void A_locked_tile_plays_nothing_and_close_and_the_back_key_return_to_the_main_menu()
    {
        using var l = new PlayedLevel(2, TestMaps.OneKey);
        l.H.AtMainMenu();
        OpenLevels(l);
        Assert.Equal("Locked", l.H.Text(Grid + "3/Caption"));
        Assert.True(l.H.Find(Grid + "3/Lock")!.ActiveSelf);

        // The click must find a button: otherwise staying on the grid would prove nothing about
        // the lock.
        Assert.NotNull(l.H.ClickButton(Grid + 3));
        l.H.Settle();
        Assert.Equal(LevelsScreen.ScreenName, l.H.TopScreen);

        l.Click(LevelsScreen.ScreenName + "/btn-close");
        l.StepUntilTop("MainScreen", 2f);
        l.H.Settle();
        // Opened a second time so that the back key is tried as well as the close button.
        OpenLevels(l);
        l.Back();
        l.StepUntilTop("MainScreen", 2f);
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
    }

    [Fact]
    public void A_replay_that_earns_marks_shows_them_on_the_grid_after_a_restart_from_the_saved_files()
    {
        string saved;
        using (var l = new PlayedLevel(5, TestMaps.OneKey))
        {
            // Sixty seconds leaves ample time for the short walk, so the replay earns the par mark
            // too.
            l.H.UseMap(2, TestMaps.OneKey, parSeconds: 60f);
            // Level 2 was won once, caught on the way (a rescue) and slowly.
            File.WriteAllText(RecordsPath(l.H), """{ "version": 1, "levels": [ { "level": 2, "best": 95.5, "untouched": false, "withinPar": false } ] }""");
            l.H.AtMainMenu();
            // With level 5 saved, levels 1 to 4 count as won and bring one escape mark each. Level
            // 2's record adds nothing, as both its other marks are false.
            Assert.Equal("4 / 360", l.H.Text("MainScreen/Marks/Text"));
            OpenLevels(l);
            // 95.5 seconds is shown as 96, that is 1:36.
            Assert.Equal("Best 1:36", l.H.Text(Grid + "2/Caption"));
            Assert.NotEqual(Palette.Gold, MarkColour(l.H, 2, "Untouched"));

            Replay(l, 2);
            WinOneKeyRoom(l);
            l.StepUntilTop(LevelsScreen.ScreenName, 3f);
            l.Step(2);
            saved = File.ReadAllText(RecordsPath(l.H));
        }

        using var again = new GameHarness().WithConsent();
        again.Preferences.SetInt("CurrentLevel", 5);
        // Both the saved level and the records are needed before the start: the first gives the
        // escape marks, the second the other marks and the best times.
        File.WriteAllText(RecordsPath(again), saved);
        again.AtMainMenu();
        // The replay added the untouched and par marks of level 2, so 4 becomes 6; its escape mark
        // was counted before.
        Assert.Equal("6 / 360", again.Text("MainScreen/Marks/Text"));
        again.ClickButton("MainScreen/Levels");
        again.StepUntilTop(LevelsScreen.ScreenName, 2f);
        again.Settle();

        Assert.Equal((Palette.Gold, Palette.Gold, Palette.Gold),
            (MarkColour(again, 2, "Escaped"), MarkColour(again, 2, "Untouched"), MarkColour(again, 2, "Par")));
        // The exact time depends on the walk, so the pattern only asks for less than ten seconds,
        // which shows that the faster run replaced 95.5.
        Assert.Matches(@"^Best 0:0\d$", again.Text(Grid + "2/Caption"));
        // Won before records were kept: escaped, nothing more.
        Assert.Equal((Palette.Gold, ""), (MarkColour(again, 1, "Escaped"), again.Text(Grid + "1/Caption")));
        Assert.NotEqual(Palette.Gold, MarkColour(again, 1, "Untouched"));
    }

    /// <summary>
    /// Three kinds of damage: valid JSON with text where the best time should be a number, JSON cut
    /// off midway, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 2, \"best\": \"fast\", \"untouched\": true, \"withinPar\": true } ] }")]
    [InlineData("{ \"version\": 1, \"lev")]
    [InlineData("\u0000\u0001 not json at all")]
    public void A_damaged_records_file_is_set_aside_with_a_warning_and_the_grid_starts_without_records(string damaged)
    {
        using var h = new GameHarness().WithConsent();
        h.Preferences.SetInt("CurrentLevel", 4);
        string path = RecordsPath(h);
        File.WriteAllText(path, damaged);
        h.AtMainMenu();

        Assert.Contains(h.Log, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(LevelRecords.FileName, StringComparison.Ordinal));
        // Exactly one copy may exist, and it must hold the damaged text unchanged, so nothing of
        // the player's file is lost.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(SetAsideCopies.Of(path))));
        Assert.False(File.Exists(path));
        // The escape marks come from the saved level, not from the records, so levels 1 to 3 still
        // give 3.
        Assert.Equal("3 / 360", h.Text("MainScreen/Marks/Text"));
        h.ClickButton("MainScreen/Levels");
        h.StepUntilTop(LevelsScreen.ScreenName, 2f);
        h.Step(2);
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal("", h.Text(Grid + level + "/Caption"));
            Assert.NotEqual(Palette.Gold, MarkColour(h, level, "Untouched"));
        }
        Assert.Equal("PLAY", h.Text(Grid + "4/Caption"));
    }

    [Fact]
    public void The_keys_start_on_the_current_level_move_between_neighbours_scroll_the_grid_and_play_a_won_level()
    {
        using var l = new PlayedLevel(30, TestMaps.OneKey);
        l.H.UseMap(22, TestMaps.OneKey);
        l.H.Preferences.SetInt("RateUs", 1);
        l.H.AtMainMenu();
        var feed = l.H.Runtime.InputFeed;
        // One step after each key lets the focus move before the next key arrives; Down and then
        // Right lead from the menu's starting focus to the Levels button.
        feed.TapKey(Key.Down);
        l.Step();
        feed.TapKey(Key.Right);
        l.Step();
        Assert.Equal("Levels", l.H.Runtime.UI.Focus.Current?.Name);
        feed.TapKey(Key.Enter);
        l.StepUntilTop(LevelsScreen.ScreenName, 2f);
        l.Step(2);

        var focus = l.H.Runtime.UI.Focus;
        var window = l.H.Find(LevelsScreen.ScreenName + "/Grid")!.GetComponent<RectLayout>()!.ScreenRect;
        // True only if the whole height of the tile lies inside the grid's window; a tile cut off
        // at an edge counts as out of sight.
        bool Shown(string level)
        {
            var rect = l.H.Find(Grid + level)!.GetComponent<RectLayout>()!.ScreenRect;
            return rect.Min.Y >= window.Min.Y && rect.Max.Y <= window.Max.Y;
        }
        Assert.Equal("30", focus.Current?.Name);
        Assert.True(Shown("30"));
        Assert.False(Shown("1"));

        // Rows are four tiles wide, so Down adds 4: 31, 35, 39, 43. The focus may also pass over
        // locked levels, here those above 30.
        foreach (var (key, expected) in new[] { (Key.Right, "31"), (Key.Down, "35"), (Key.Down, "39"), (Key.Down, "43"), (Key.Left, "42") })
        {
            feed.TapKey(key);
            l.Step();
            Assert.Equal(expected, focus.Current?.Name);
            Assert.True(Shown(expected), $"tile {expected} is out of sight");
        }
        // Five rows up from 42 is 42 - 20 = 22, the level given a map above.
        for (int i = 0; i < 5; i++)
        {
            feed.TapKey(Key.Up);
            l.Step();
        }
        Assert.Equal("22", focus.Current?.Name);
        Assert.True(Shown("22"));

        l.H.Settle();
        feed.TapKey(Key.Enter);
        l.StepUntilTop("GameplayHUD", 2f);
        l.WaitForPlayer();
        // Enter on a focused tile does what a click does: level 22 starts as a replay and the
        // saved level remains 30.
        Assert.Equal((22, true, 30), (Constants.PlayedLevel, Constants.IsReplay, Constants.CurrentLevel));
    }
}
