/*
 * Drives GoalsManager from the first launch on the packaged list, through progress, payment and
 * replacement of finished goals, to loading Goals.xml in sound, damaged and foreign-culture forms.
 * The constructor packages five known goals and adds a PowersManager, but no GoalsManager: each
 * test adds its own, and since that loads the goals, any goal file or other packaged list must be
 * in place before. Results are checked in memory and often by parsing the saved file again,
 * because progress may be held in memory until a call that saves.
 */
using System.Xml.Linq;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game.Tests.Data;

public sealed class GoalsManagerTests : IDisposable
{
    /// <summary>
    /// Three goals are shown at a time, so 4 and 5 wait as spares, and 4 is an Ad goal, the kind
    /// that starts out finished. The ### marks where the target number goes once a goal is offered.
    /// </summary>
    const string FiveGoals = """
        <Goals>
          <Goal id="1" desc="Collect ### keys" count="10" usercount="0" type="Collect" rewards="100" />
          <Goal id="2" desc="Win ### levels" count="3" usercount="0" type="Complete" rewards="150" />
          <Goal id="3" desc="Open ### box" count="1" usercount="0" type="Open" rewards="200" />
          <Goal id="4" desc="Watch ### ad" count="1" usercount="0" type="Ad" rewards="50" />
          <Goal id="5" desc="Collect ### more keys" count="20" usercount="0" type="Collect" rewards="300" />
        </Goals>
        """;

    readonly DataHarness h = new();
    readonly PowersManager powers;

    public GoalsManagerTests()
    {
        h.Package(GoalsManager.PackagedListPath, FiveGoals);
        powers = h.Add<PowersManager>();
    }

    public void Dispose() => h.Dispose();

    /// <summary>The saved goals as (id, usercount) pairs, in file order.</summary>
    List<(string Id, string UserCount)> SavedGoals() =>
        XDocument.Load(h.GoalsFile).Root!.Elements().Select(e => (e.Attribute("id")!.Value, e.Attribute("usercount")!.Value)).ToList();

    /// <summary>
    /// The type is a string so that a row can name one the enum lacks. Numbers are formatted in the
    /// current culture: under de-DE a count of 2.5 would come out as 2,5, so tests that switch
    /// culture pass whole numbers here.
    /// </summary>
    static string Goal(int id, string type, float count, float userCount, int rewards = 100) =>
        $"""<Goal id="{id}" desc="goal {id}" count="{count}" usercount="{userCount}" type="{type}" rewards="{rewards}" />""";

    /// <summary>
    /// Call this before adding the manager, which reads the file as it is added.
    /// </summary>
    void SaveGoalsFile(params string[] goals) => h.WritePersistent("Goals.xml", "<Goals>" + string.Concat(goals) + "</Goals>");

    [Fact]
    public void A_first_launch_offers_the_first_three_packaged_goals_and_saves_them()
    {
        var goals = h.Add<GoalsManager>();

        Assert.Equal([1, 2, 3], goals.lstcurrentGoals.Select(g => g.id));
        Assert.Equal(["Collect 10 keys", "Win 3 levels", "Open 1 box"], goals.lstcurrentGoals.Select(g => g.desc));
        // The full list keeps the packaged descriptions with their ### mark; only the offered
        // goals have it filled in.
        Assert.Equal([1, 2, 3, 4, 5], goals.lstGoals.Select(g => g.id));
        Assert.Equal("Watch ### ad", goals.lstGoals[3].desc);
        // An Ad goal counts as finished without any progress, even while it is only a definition.
        Assert.True(goals.lstGoals[3].isGoalCompleted);
        Assert.Equal([("1", "0"), ("2", "0"), ("3", "0")], SavedGoals());
    }

    [Fact]
    public void A_completed_level_with_4_keys_advances_one_goal_of_each_kind_and_saves_once_at_the_end()
    {
        var goals = h.Add<GoalsManager>();

        goals.UpdateGoal(4, GoalType.Collect, false);
        // The last argument of UpdateGoal decides whether the file is written. With false the 4
        // keys are counted in memory only; the next call passes true and saves them together with
        // the win.
        Assert.Equal([("1", "0"), ("2", "0"), ("3", "0")], SavedGoals());
        goals.UpdateGoal(1, GoalType.Complete, true);

        Assert.Equal([4f, 1f, 0f], goals.lstcurrentGoals.Select(g => g.userCount));
        Assert.Equal([("1", "4"), ("2", "1"), ("3", "0")], SavedGoals());
    }

    [Fact]
    public void Progress_is_capped_at_the_target_and_a_finished_goal_takes_no_more()
    {
        var goals = h.Add<GoalsManager>();

        // 25 keys against a target of 10 stop at 10, and the 5 that follow find no unfinished
        // Collect goal to go to. Finishing alone pays nothing, so the coin mark stays false.
        goals.UpdateGoal(25, GoalType.Collect, true);
        goals.UpdateGoal(5, GoalType.Collect, true);

        var collect = goals.lstcurrentGoals[0];
        Assert.Equal((10f, true, false), (collect.userCount, collect.isGoalCompleted, collect.isCoinCollected));
        Assert.Equal(("1", "10"), SavedGoals()[0]);
    }

    [Fact]
    public void With_two_goals_of_one_type_only_the_first_unfinished_one_advances()
    {
        // File order decides which goal is first: goal 5 stands before goal 2 here and keeps its
        // place after loading.
        SaveGoalsFile(Goal(1, "Collect", 10, 0), Goal(5, "Collect", 20, 0), Goal(2, "Complete", 3, 0));
        var goals = h.Add<GoalsManager>();

        goals.UpdateGoal(3, GoalType.Collect, false);
        Assert.Equal([3f, 0f], goals.lstcurrentGoals.Take(2).Select(g => g.userCount));
        // The surplus of the goal that finishes is not carried over.
        goals.UpdateGoal(12, GoalType.Collect, false);
        // Goal 1 had 3 and takes 12, which would be 15; it stops at 10 and the other 5 keys are
        // dropped, so goal 5 is still at 0.
        Assert.Equal([10f, 0f], goals.lstcurrentGoals.Take(2).Select(g => g.userCount));
        goals.UpdateGoal(2, GoalType.Collect, false);
        Assert.Equal([10f, 2f], goals.lstcurrentGoals.Take(2).Select(g => g.userCount));
    }

    [Fact]
    public void Collected_goals_are_replaced_in_place_by_the_first_definition_not_shown()
    {
        var goals = h.Add<GoalsManager>();
        var offered = new List<Goals>();
        // Subscribed after the manager is added, so the list records replacements and not the
        // goals of the first launch.
        GoalsManager.OnNewGoalAdded += offered.Add;
        Constants.CurrentLevel = 12;

        // Three wins meet goal 2's target of 3. With 1, 2 and 3 on show, the first definition not
        // shown is 4, so it takes the middle place.
        goals.UpdateGoal(3, GoalType.Complete, false);
        goals.CollectGoal("Complete");

        Assert.Equal([1, 4, 3], goals.lstcurrentGoals.Select(g => g.id));
        var ad = goals.lstcurrentGoals[1];
        Assert.Equal(("Watch 1 ad", 1f, true), (ad.desc, ad.count, ad.isGoalCompleted));
        // The reward of 150 is added to a starting balance of 1000 and is in the preferences as
        // soon as the call returns.
        Assert.Equal(1150, Constants.TotalCoins);
        Assert.Equal(1150, h.Preferences.GetInt("TotalCoins"));
        Assert.Equal([ad], offered);
        Assert.Equal(["1", "4", "3"], SavedGoals().Select(g => g.Id));

        // Goal 2 is no longer shown, so it comes back in the place of goal 4, with a target for today's level.
        goals.CollectGoal("Ad");

        Assert.Equal([1, 2, 3], goals.lstcurrentGoals.Select(g => g.id));
        var again = goals.lstcurrentGoals[1];
        // The packaged target of 3 is not used again: a goal that is offered anew takes its target
        // from GetGoalCount, 5 for Complete, has its description filled in to match, and starts
        // from no progress.
        Assert.Equal(("Win 5 levels", 5f, 0f, false), (again.desc, again.count, again.userCount, again.isGoalCompleted));
        Assert.Equal(1200, Constants.TotalCoins);
        Assert.Equal([ad, again], offered);
        var saved = XDocument.Load(h.GoalsFile).Root!.Elements().ElementAt(1);
        // The file holds the filled-in description and the new target, so a restart shows the same
        // goal and not the packaged one.
        Assert.Equal(("2", "Win 5 levels", "5", "Complete"), (saved.Attribute("id")!.Value, saved.Attribute("desc")!.Value, saved.Attribute("count")!.Value, saved.Attribute("type")!.Value));
    }

    /// <summary>
    /// Collect and Complete exist but are unfinished in the file below, Bogus names no goal type,
    /// and open differs only in case from the type of a finished goal, so names are matched
    /// case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("Collect")]
    [InlineData("Complete")]
    [InlineData("Bogus")]
    [InlineData("open")]
    public void Collecting_with_no_finished_unpaid_goal_of_that_name_changes_nothing(string type)
    {
        // Goal 3 is finished and unpaid at 1 of 1, so a match that ignored case would pay it and
        // fail the test.
        SaveGoalsFile(Goal(1, "Collect", 10, 3), Goal(2, "Complete", 3, 0), Goal(3, "Open", 1, 1));
        var goals = h.Add<GoalsManager>();
        // Read after the manager has loaded, so the comparison covers only what CollectGoal does.
        byte[] file = File.ReadAllBytes(h.GoalsFile);
        int raised = 0;
        GoalsManager.OnNewGoalAdded += _ => raised++;

        goals.CollectGoal(type);

        Assert.Equal(1000, Constants.TotalCoins);
        Assert.Equal(0, raised);
        Assert.Equal([1, 2, 3], goals.lstcurrentGoals.Select(g => g.id));
        Assert.DoesNotContain(goals.lstcurrentGoals, g => g.isCoinCollected);
        Assert.Equal(file, File.ReadAllBytes(h.GoalsFile));
    }

    [Fact]
    public void Loaded_progress_that_reaches_the_target_finishes_the_goal_and_ad_goals_start_finished()
    {
        SaveGoalsFile(Goal(1, "Collect", 10, 10), Goal(2, "Complete", 3, 7), Goal(4, "Ad", 1, 0), Goal(3, "Open", 1, 0));
        var goals = h.Add<GoalsManager>();

        // Progress of 7 against a target of 3 is cut to 3, while the Ad goal is finished with its
        // progress still at 0.
        Assert.Equal([(10f, true), (3f, true), (0f, true), (0f, false)], goals.lstcurrentGoals.Select(g => (g.userCount, g.isGoalCompleted)));
    }

    [Fact]
    public void When_every_definition_is_shown_a_paid_goal_stays_and_the_paid_mark_is_lost_on_restart()
    {
        // The list holds just the three goals on show, so there is no definition left to take the
        // place of a paid one.
        h.Package(GoalsManager.PackagedListPath, "<Goals>" + Goal(1, "Collect", 10, 0) + Goal(2, "Complete", 3, 0) + Goal(4, "Ad", 1, 0, rewards: 50) + "</Goals>");
        var goals = h.Add<GoalsManager>();

        goals.CollectGoal("Ad");
        goals.CollectGoal("Ad");

        // Only the first of the two calls pays, 1000 + 50, because the goal that stays is marked
        // as collected.
        Assert.Equal(1050, Constants.TotalCoins);
        Assert.Equal([1, 2, 4], goals.lstcurrentGoals.Select(g => g.id));
        Assert.True(goals.lstcurrentGoals[2].isCoinCollected);

        // Removing and adding the manager stands for a restart. The collected mark is not in the
        // file and an Ad goal loads as finished, so the same goal pays another 50.
        h.Remove(goals);
        var restarted = h.Add<GoalsManager>();
        restarted.CollectGoal("Ad");
        Assert.Equal(1100, Constants.TotalCoins);
    }

    /// <summary>
    /// Pairs of a label and a file from which no goal can be taken. Two of them hold a sound goal 7
    /// and are still given up whole, because the XML around or inside it does not parse; a bad row
    /// in well-formed XML costs only that row.
    /// </summary>
    public static TheoryData<string, string> UnusableGoalFiles => new()
    {
        { "malformed", "<Goals><Goal id=\"1\"></Goals>" },
        { "empty", "" },
        { "truncated", "<Goals>" + Goal(7, "Collect", 10, 4) + "<Goal id=\"8\" desc=\"Coll" },
        { "undeclared entity", "<Goals>" + Goal(7, "Collect", 10, 4).Replace("goal 7", "&x;") + "</Goals>" },
        { "no goals", "<Goals />" },
        { "its one goal lacks an attribute", "<Goals><Goal id=\"7\" desc=\"d\" count=\"10\" usercount=\"4\" type=\"Collect\" /></Goals>" },
        { "its one goal has an unknown type", "<Goals>" + Goal(7, "Collect", 10, 4).Replace("Collect", "Hoard") + "</Goals>" },
        { "nested too deep", string.Concat(Enumerable.Repeat("<Goals>", 100_000)) + string.Concat(Enumerable.Repeat("</Goals>", 100_000)) },
    };

    [Theory]
    [MemberData(nameof(UnusableGoalFiles))]
    public void An_unusable_goal_file_is_kept_as_a_copy_and_the_first_packaged_goals_take_its_place(string what, string content)
    {
        h.WritePersistent("Goals.xml", content);
        byte[] before = File.ReadAllBytes(h.GoalsFile);

        var goals = h.Add<GoalsManager>();

        // The label is passed as the failure message, which Assert.Equal has no room for; hence
        // the SequenceEqual.
        Assert.True(goals.lstcurrentGoals.Select(g => g.id).SequenceEqual([1, 2, 3]), what);
        Assert.Equal([("1", "0"), ("2", "0"), ("3", "0")], SavedGoals());
        // Exactly one copy may exist, and it must match the unusable file byte for byte.
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(SetAsideCopies.Of(h.GoalsFile))));
        Assert.Contains(h.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Goals.xml"));
    }

    /// <summary>
    /// Rows that are well-formed XML but unfit as goals. The type 9 matters because .NET enum
    /// parsing accepts numbers that no member has, and 1e39 because it lies beyond the largest
    /// float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "an attribute missing", "<Goal id=\"8\" desc=\"d\" count=\"10\" usercount=\"4\" type=\"Collect\" />" },
        { "an unknown type", Goal(8, "Hoard", 10, 4) },
        { "an undefined type number", Goal(8, "9", 10, 4) },
        { "a target of NaN", Goal(8, "Collect", float.NaN, 4) },
        { "a target too large for a float", Goal(8, "Collect", 10, 4).Replace("count=\"10\"", "count=\"1e39\"") },
        { "negative progress", Goal(8, "Collect", 10, -3) },
        { "a negative reward", Goal(8, "Collect", 10, 4, rewards: -5) },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_goal_row_is_dropped_the_others_kept_and_its_place_goes_to_the_next_packaged_goal(string what, string badRow)
    {
        SaveGoalsFile(Goal(7, "Collect", 10, 4), badRow, Goal(9, "Complete", 3, 2));
        byte[] before = File.ReadAllBytes(h.GoalsFile);

        var goals = h.Add<GoalsManager>();

        // The two sound goals keep their order and progress, and the free place is filled at the
        // end by goal 1, the first packaged goal not shown.
        Assert.True(goals.lstcurrentGoals.Select(g => (g.id, g.userCount)).SequenceEqual([(7, 4f), (9, 2f), (1, 0f)]), what);
        Assert.Equal([("7", "4"), ("9", "2"), ("1", "0")], SavedGoals());
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(SetAsideCopies.Of(h.GoalsFile))));
        // The warning counts rows from 1, so the bad row is goal 2 by its position although its id
        // is 8.
        Assert.Contains(h.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("goal 2"));
    }

    [Fact]
    public void A_repeated_id_in_the_goal_file_is_dropped_so_each_element_keeps_its_goal()
    {
        // The first row with an id wins, so goal 1 keeps a progress of 2 and not 9. That leaves
        // two goals, and packaged goal 3 fills the third place.
        SaveGoalsFile(Goal(1, "Collect", 10, 2), Goal(1, "Collect", 10, 9), Goal(2, "Complete", 3, 1));
        var goals = h.Add<GoalsManager>();

        goals.UpdateGoal(1, GoalType.Complete, true);

        Assert.Equal([(1, 2f), (2, 2f), (3, 0f)], goals.lstcurrentGoals.Select(g => (g.id, g.userCount)));
        Assert.Equal([("1", "2"), ("2", "2"), ("3", "0")], SavedGoals());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Numbers_are_written_in_their_shortest_invariant_form_on_every_machine(string culture) => Culture.Run(culture, () =>
    {
        var goals = h.Add<GoalsManager>();
        // The amount has to be fractional: whole numbers look the same in both cultures, while 2.5
        // formatted under de-DE would be 2,5.
        goals.UpdateGoal(2.5f, GoalType.Collect, true);

        var saved = XDocument.Load(h.GoalsFile).Root!.Elements().First();
        Assert.Equal(("10", "2.5", "100", "1"), (saved.Attribute("count")!.Value, saved.Attribute("usercount")!.Value,
            saved.Attribute("rewards")!.Value, saved.Attribute("id")!.Value));
    });

    [Theory]
    [InlineData("en-US", "2.5")]
    [InlineData("de-DE", "2.5")]
    // Older builds wrote the machine's culture: a German machine's file holds a decimal comma.
    [InlineData("de-DE", "2,5")]
    [InlineData("en-US", "2,5")]
    public void A_goal_file_from_either_culture_loads_the_same_on_every_machine(string culture, string userCount) => Culture.Run(culture, () =>
    {
        // In en-US a comma groups thousands, so a lenient parse would read 12,5 as 125. The
        // expected 12.5 holds for each culture and for a file that mixes both marks.
        SaveGoalsFile($"""<Goal id="1" desc="goal 1" count="12,5" usercount="{userCount}" type="Collect" rewards="1000" />""",
            Goal(2, "Complete", 3, 0), Goal(3, "Open", 1, 0));

        var goals = h.Add<GoalsManager>();

        Assert.Equal((12.5f, 2.5f, 1000), (goals.lstcurrentGoals[0].count, goals.lstcurrentGoals[0].userCount, goals.lstcurrentGoals[0].rewards));
        // The next save rewrites the file in the invariant form, so a decimal comma is gone after
        // it: 12,5 becomes 12.5.
        goals.UpdateGoal(1, GoalType.Collect, true);
        var saved = XDocument.Load(h.GoalsFile).Root!.Elements().First();
        Assert.Equal(("12.5", "3.5"), (saved.Attribute("count")!.Value, saved.Attribute("usercount")!.Value));
    });

    /// <summary>
    /// The Collect targets fit 15 plus 5 for every full ten levels, up to 40: level 35 gives 15 + 3
    /// * 5 = 30, level 49 gives 35, and level 120 stays at 40. The pairs 9 and 10, 19 and 20, 49
    /// and 50 sit on either side of a step.
    /// </summary>
    [Theory]
    [InlineData(GoalType.Collect, 1, 15)]
    [InlineData(GoalType.Collect, 9, 15)]
    [InlineData(GoalType.Collect, 10, 20)]
    [InlineData(GoalType.Collect, 19, 20)]
    [InlineData(GoalType.Collect, 20, 25)]
    [InlineData(GoalType.Collect, 35, 30)]
    [InlineData(GoalType.Collect, 49, 35)]
    [InlineData(GoalType.Collect, 50, 40)]
    [InlineData(GoalType.Collect, 120, 40)]
    [InlineData(GoalType.Complete, 60, 5)]
    [InlineData(GoalType.Open, 60, 1)]
    [InlineData(GoalType.Ad, 1, 1)]
    public void New_targets_grow_with_the_level_for_keys_only(GoalType type, int level, int target)
    {
        var goals = h.Add<GoalsManager>();
        // Set after the manager is added, so the target has to come from the level at the time of
        // the call.
        Constants.CurrentLevel = level;
        Assert.Equal(target, goals.GetGoalCount(type));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_kept_and_written_with_the_next_save_that_can()
    {
        var goals = h.Add<GoalsManager>();
        // A file with the folder's own name makes each write below it fail, without relying on
        // file permissions.
        Directory.Delete(h.PersistentFolder, recursive: true);
        File.WriteAllText(h.PersistentFolder, "a file where the folder should be");
        h.AllowLoggedErrors = true;

        goals.UpdateGoal(4, GoalType.Collect, true);
        goals.UpdateGoal(1, GoalType.Complete, true);

        Assert.Equal(4f, goals.lstcurrentGoals[0].userCount);
        // Two saves have failed by now, yet there is one logged error and one notice for the
        // player to take.
        Assert.Contains("Goals.xml", Assert.Single(h.Errors));
        Assert.True(h.Runtime.Saves.TryTakeNotice(out var notice));
        Assert.Equal(SaveProblemKind.WriteFailed, notice.Kind);
        Assert.False(h.Runtime.Saves.TryTakeNotice(out _));

        File.Delete(h.PersistentFolder);
        // With the path free again this save has to bring the folder back, and it writes the whole
        // list: 4 + 2 keys, and the win from the save that failed.
        goals.UpdateGoal(2, GoalType.Collect, true);
        Assert.Equal([("1", "6"), ("2", "1"), ("3", "0")], SavedGoals());
        Assert.False(h.Runtime.Saves.HasUnsavedChanges);
    }

    [Fact]
    public void A_missing_packaged_list_is_a_packaging_error_that_names_the_file()
    {
        // A registered resource that is not text hides the list, and the resource folder holds none either.
        h.Runtime.Resources.Register(GoalsManager.PackagedListPath, new object());
        h.Runtime.Resources.RootFolder = h.DataFolder;
        h.AllowLoggedErrors = true;

        // Adding the manager does not throw; the failure arrives as a logged error.
        h.Add<GoalsManager>();

        Assert.Contains(GoalsManager.PackagedListPath, Assert.Single(h.Errors));
    }

    [Fact]
    public void Instance_finds_the_manager_in_the_scene_and_never_creates_one()
    {
        Assert.Null(GoalsManager.Instance);
        // Looked up after Instance was read, so a getter that created a manager would be caught.
        Assert.Empty(h.Runtime.FindObjectsOfType<GoalsManager>());
        var goals = h.Add<GoalsManager>();
        Assert.Same(goals, GoalsManager.Instance);
    }
}
