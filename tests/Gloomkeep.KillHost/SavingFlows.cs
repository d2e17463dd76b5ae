using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.KillHost;

/// <summary>
/// One thing a player does that saves, played through the real screens on a data folder: how its starting save is
/// made, and the play itself. The play marks where the flow begins, once the game has started and reached the
/// flow's first screen (the writes of every start are the first-launch flow's to test), and the end of each player
/// action (a flow may hold several).
/// </summary>
public sealed record SavingFlow(string Name, Action<string> Prepare, Action<string, FlowMarks> Run);

public sealed record FlowMarks(Action Begin, Action Done);

public static class SavingFlows
{
    const string Card1 = "ShopScreen/RegularContainer/Container-1/";
    const string Card2 = "ShopScreen/RegularContainer/Container-2/";
    const string GoalList = "MainScreen/Goals/List";

    // The levels are played on TestMaps: in OneKey the key is at (3, 0) and the door, at (0, 4), is entered from
    // (0, 3); in Corridor a zombie stands two tiles right of the hero.
    public static readonly IReadOnlyList<SavingFlow> All =
    [
        // From an empty folder: consent, the first goals, the first reminders and events.
        new("first-launch", dir => Directory.CreateDirectory(dir), (dir, marks) =>
        {
            marks.Begin();
            using var h = new GameHarness(dataDir: dir, synthesisedSounds: false);
            h.Launch();
            h.Advance(1f);
            h.ClickButton("PrivacyScreen/MainPanel/Ok");
            h.StepUntilTop("MainScreen");
            h.Step(2);
            marks.Done();
        }),
        // Two steps bought one after the other, each an action of its own.
        new("upgrade", dir => AtMenu(dir, coins: 40000), (dir, marks) => InShop(dir, marks, h =>
        {
            h.ClickButton(Card1 + "btn-buy");
            h.Advance(0.6f);
            marks.Done();
            h.ClickButton(Card1 + "btn-buy");
            h.Advance(0.6f);
            marks.Done();
        })),
        new("character", dir => AtMenu(dir, coins: 40000), (dir, marks) => InShop(dir, marks, h =>
        {
            h.ClickButton(Card2 + "btn-buy");
            h.Advance(0.6f);
            marks.Done();
        })),
        new("game-over", dir => AtMenu(dir, coins: 40000, level: 4, retries: 2), (dir, marks) =>
        {
            // No video to offer a rescue with: the attempt ends at once.
            using var l = new PlayedLevel(4, TestMaps.Corridor, ads: false, retries: 2, dataDir: dir, synthesisedSounds: false).FromMenu();
            marks.Begin();
            l.Tap(2, 0);
            l.StepUntilTop("MainScreen", 8f);
            l.Step(2);
            marks.Done();
        }),
        new("level-win", dir => AtMenu(dir, coins: 40000, level: 4, retries: 2), (dir, marks) => Win(dir, 4, 2, marks, l =>
        {
            Collect(l);
            marks.Done();
        })),
        new("doubled-win", dir => AtMenu(dir, coins: 40000, level: 4, retries: 2), (dir, marks) => Win(dir, 4, 2, marks, l =>
        {
            var done = marks.Done;
            done();
            l.Click("LevelComplete/MainPanel/DoubleReward");
            l.Advance(0.6f);
            l.H.Ads.RewardedVideo.EarnReward();
            l.Advance(0.3f);
            done();
            Collect(l);
            done();
        })),
        // A fifth level with a video loaded: the gift box first, then the level's own end.
        new("gift", dir => AtMenu(dir, coins: 40000, level: 5, goals: [Goal(1, "Collect", 0, 15), Goal(2, "Complete", 0, 5), Goal(4, "Open", 0, 1)]),
            (dir, marks) => Win(dir, 5, 0, marks, l =>
            {
                var done = marks.Done;
                l.Click("GiftScreen/MainPanel/Gift/Watch");
                l.Advance(0.6f);
                l.H.Ads.RewardedVideo.EarnReward();
                l.Advance(0.3f);
                l.Click("GiftScreen/MainPanel/Rewards/Collect");
                l.Advance(0.3f);
                done();
                l.StepUntilTop("LevelComplete", 5f);
                l.Step(2);
                Collect(l);
                done();
            }, screen: "GiftScreen")),
        new("gift-declined", dir => AtMenu(dir, coins: 40000, level: 5, goals: [Goal(1, "Collect", 0, 15), Goal(2, "Complete", 0, 5), Goal(4, "Open", 0, 1)]),
            (dir, marks) => Win(dir, 5, 0, marks, l =>
            {
                l.Back();
                l.StepUntilTop("LevelComplete", 5f);
                l.Step(2);
                marks.Done();
                Collect(l);
                marks.Done();
            }, screen: "GiftScreen")),
        new("video-goal", dir => AtMenu(dir, coins: 40000), (dir, marks) => Menu(dir, marks, h =>
        {
            h.ClickButton(GoalList + "/3/Ad");
            h.Advance(0.6f);
            h.Ads.RewardedVideo.EarnReward();
            h.Advance(0.8f);
            marks.Done();
        })),
        new("sound-switch", dir => AtMenu(dir, coins: 40000), (dir, marks) => Menu(dir, marks, h =>
        {
            h.ClickButton("MainScreen/Settings");
            h.StepUntilTop("SettingsScreen");
            h.Advance(0.5f);
            h.ClickButton("SettingsScreen/MainPanel/btn-sound");
            h.Advance(0.6f);
            marks.Done();
        })),
        new("goal", dir => AtMenu(dir, coins: 40000, goals: [Goal(1, "Collect", 15, 15), Goal(2, "Complete", 0, 5), Goal(3, "Ad", 0, 1)]),
            (dir, marks) => Menu(dir, marks, h =>
            {
                h.ClickButton(GoalList + "/1/Collect");
                h.Advance(0.8f);
                marks.Done();
            })),
        new("reset", dir =>
            {
                AtMenu(dir, coins: 40000, level: 7, retries: 3, goals: [Goal(1, "Collect", 7, 15), Goal(2, "Complete", 2, 5), Goal(3, "Ad", 0, 1)]);
                File.WriteAllText(Path.Combine(dir, "data", "my-notes.txt"), "the player's own file");
            },
            (dir, marks) => Menu(dir, marks, h =>
            {
                h.ClickButton("MainScreen/Settings");
                h.StepUntilTop("SettingsScreen");
                h.Advance(0.5f);
                h.ClickButton("SettingsScreen/MainPanel/btn-reset");
                h.StepUntilTop("ResetScreen");
                h.Advance(0.5f);
                h.ClickButton("ResetScreen/MainPanel/btn-delete");
                h.Advance(1f);
                marks.Done();
            })),
    ];

    public static SavingFlow Get(string name) =>
        All.FirstOrDefault(f => f.Name == name) ?? throw new ArgumentException($"No saving flow is called \"{name}\".");

    public static string Goal(int id, string type, int userCount, int count) =>
        $"<Goal id=\"{id}\" desc=\"goal {id} of ###\" count=\"{count}\" usercount=\"{userCount}\" type=\"{type}\" rewards=\"{100 + id}\" />";

    /// <summary>A save made by the game itself: these values stored, the goal file written, one visit to the main menu.</summary>
    static void AtMenu(string dir, int coins, int level = 1, int retries = 0, string[]? goals = null)
    {
        using var h = new GameHarness(dataDir: dir, synthesisedSounds: false).WithConsent();
        h.Preferences.SetInt("TotalCoins", coins);
        h.Preferences.SetInt("CurrentLevel", level);
        h.Preferences.SetInt("LastLevelRetry", retries);
        if (goals is not null)
        {
            string folder = h.Runtime.Platform.EnsurePersistentDataPath();
            File.WriteAllText(Path.Combine(folder, GoalsManager.PersistentFileName), "<Goals>" + string.Concat(goals) + "</Goals>");
        }
        ToMenu(h);
    }

    static void ToMenu(GameHarness h)
    {
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);
    }

    static void Menu(string dir, FlowMarks marks, Action<GameHarness> play)
    {
        using var h = new GameHarness(dataDir: dir, synthesisedSounds: false).WithConsent();
        ToMenu(h);
        marks.Begin();
        play(h);
    }

    static void InShop(string dir, FlowMarks marks, Action<GameHarness> play) => Menu(dir, marks, h =>
    {
        h.ClickButton("MainScreen/Shop");
        h.StepUntilTop("ShopScreen");
        h.Advance(0.6f);
        play(h);
    });

    // The level and retry count given are those the save holds already.
    static void Win(string dir, int level, int retries, FlowMarks marks, Action<PlayedLevel> afterDoor, string screen = "LevelComplete")
    {
        using var l = new PlayedLevel(level, TestMaps.OneKey, retries: retries, dataDir: dir, synthesisedSounds: false).FromMenu();
        marks.Begin();
        l.WalkTo(3, 0);
        l.Tap(0, 3);
        l.StepUntilTop(screen, 5f);
        l.Step(2);
        afterDoor(l);
    }

    static void Collect(PlayedLevel l)
    {
        l.Click("LevelComplete/MainPanel/Collect");
        l.StepUntilTop("MainScreen", 3f);
        l.Step(2);
    }
}
