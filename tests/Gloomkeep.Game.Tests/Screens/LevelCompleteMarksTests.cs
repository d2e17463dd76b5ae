using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>
/// The level-complete card shows the level's three marks: those this run earned for the first time as new, those
/// earned before as held, the rest dim; a first win's escape counts as new even though the win advances the level.
/// </summary>
public sealed class LevelCompleteMarksTests
{
    const string Marks = "LevelComplete/MainPanel/Marks/";

    /// <summary>What the card shows of one mark: "new" (gold with the badge), "held" (gold) or "dim".</summary>
    static string Shown(GameHarness h, string mark)
    {
        var entry = h.Find(Marks + mark)!;
        bool gold = entry.Find("Icon")!.GetComponent<Picture>()!.Color == Palette.Gold;
        bool badge = entry.Find("New")!.ActiveInHierarchy;
        return (gold, badge) switch
        {
            (true, true) => "new",
            (true, false) => "held",
            (false, false) => "dim",
            _ => "a badge on a mark not held",
        };
    }

    static void Rescue(PlayedLevel l)
    {
        l.StepUntilTop("RescueScreen", 4f);
        l.Advance(RescueScreen.VideoSettleSeconds + 0.05f);
        l.Click("RescueScreen/MainPanel/Actions/Video");
        l.Advance(0.3f);
        l.H.Ads.RewardedVideo.EarnReward();
        l.Step();
        l.WaitForPlayer();
        l.Advance(0.5f);
    }

    public static TheoryData<string, float, string, string, string, string> Runs() => new()
    {
        // run, par, the level's record before it, then what the card shows of each mark
        { "caught-free", 60f, "", "new", "new", "new" },
        { "rescued", 60f, "", "new", "dim", "new" },
        { "caught-free", 0.5f, "", "new", "new", "dim" },
        // A replay of a level won before without being caught, slowly: only the par is new.
        { "replay caught-free", 60f, """{ "level": 2, "best": 95.5, "untouched": true, "withinPar": false }""", "held", "held", "new" },
        { "replay rescued", 60f, """{ "level": 2, "best": 95.5, "untouched": false, "withinPar": false }""", "held", "dim", "new" },
        // A replay that earns nothing more shows what the level holds, nothing new.
        { "replay rescued", 0.5f, """{ "level": 2, "best": 95.5, "untouched": true, "withinPar": false }""", "held", "held", "dim" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_card_shows_the_marks_the_run_earned_as_new_and_those_held_before(string run, float par, string record,
        string escaped, string untouched, string withinPar)
    {
        bool replay = run.StartsWith("replay", StringComparison.Ordinal), rescued = run.EndsWith("rescued", StringComparison.Ordinal);
        int level = replay ? 2 : 3;
        using var l = new PlayedLevel(3, TestMaps.OneKey);
        // Caught on the way to the key, then the rescue's sweep clears the zombie.
        l.H.UseMap(level, rescued ? TestMaps.CaughtOnTheWay : TestMaps.OneKey, par);
        if (record != "")
            File.WriteAllText(Path.Combine(l.H.Runtime.Platform.EnsurePersistentDataPath(), LevelRecords.FileName),
                $$"""{ "version": 1, "levels": [ {{record}} ] }""");
        l.H.AtMainMenu();
        if (replay)
        {
            l.Click("MainScreen/Levels");
            l.StepUntilTop(LevelsScreen.ScreenName, 2f);
            l.H.Settle();
            l.Click(LevelsScreen.ScreenName + "/Grid/Content/" + level);
        }
        else
        {
            l.Click("MainScreen/Play");
        }
        l.StepUntilTop("GameplayHUD", 2f);
        l.WaitForPlayer();

        if (rescued)
        {
            l.Tap(3, 0);
            Rescue(l);
        }
        l.WalkTo(3, 0);
        l.Tap(0, 3);
        l.StepUntilTop("LevelComplete", 5f);
        l.Step(2);
        Assert.Equal(rescued, l.Run.WasCaught);
        // The new marks pop in after the card appears; once they have, every entry stands at its size.
        l.Advance(1.5f);

        Assert.Equal((escaped, untouched, withinPar), (Shown(l.H, "Escaped"), Shown(l.H, "Untouched"), Shown(l.H, "Par")));
        Assert.All(new[] { "Escaped", "Untouched", "Par" }, m => Assert.Equal(Vector3.One, l.H.Find(Marks + m)!.LocalScale));
        Assert.Equal("New!", l.H.Text(Marks + "Escaped/New/Text"));
        Assert.Equal(replay ? 3 : 4, Constants.CurrentLevel);
    }
}
