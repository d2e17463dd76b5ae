using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.KillHost;

/// <summary>
/// One thing a player does that saves, played through the real screens on a data folder: how its starting save is
/// made, and the play itself, which marks the end of each player action (a flow may hold several).
/// </summary>
public sealed record SavingFlow(string Name, Action<string> Prepare, Action<string, Action> Run);

public static class SavingFlows
{
    const string Card1 = "ShopScreen/RegularContainer/Container-1/";
    const string Card2 = "ShopScreen/RegularContainer/Container-2/";
    const string GoalList = "MainScreen/Goals/List";

    // The key at (3, 0); the door at (0, 4) opens on it and is entered from (0, 3).
    static readonly string[] OneKey =
    {
        "#####D#####",
        "#.........#",
        "#.........#",
        "#.........#",
        "#....H..K.#",
        "#.........#",
        "#.........#",
        "#.........#",
        "###########",
    };

    public static readonly IReadOnlyList<SavingFlow> All =
    [
        new("upgrade", dir => AtMenu(dir, coins: 40000), (dir, done) => InShop(dir, h =>
        {
            h.ClickButton(Card1 + "btn-buy");
            h.Advance(0.6f);
            done();
        })),
        new("character", dir => AtMenu(dir, coins: 40000), (dir, done) => InShop(dir, h =>
        {
            h.ClickButton(Card2 + "btn-buy");
            h.Advance(0.6f);
            done();
        })),
        new("level-win", dir => AtMenu(dir, coins: 40000, level: 4, retries: 2), (dir, done) => Win(dir, 4, 2, l =>
        {
            Collect(l);
            done();
        })),
        new("doubled-win", dir => AtMenu(dir, coins: 40000, level: 4, retries: 2), (dir, done) => Win(dir, 4, 2, l =>
        {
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
            (dir, done) => Win(dir, 5, 0, l =>
            {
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
        new("goal", dir => AtMenu(dir, coins: 40000, goals: [Goal(1, "Collect", 15, 15), Goal(2, "Complete", 0, 5), Goal(3, "Ad", 0, 1)]),
            (dir, done) => Menu(dir, h =>
            {
                h.ClickButton(GoalList + "/1/Collect");
                h.Advance(0.8f);
                done();
            })),
        new("reset", dir =>
            {
                AtMenu(dir, coins: 40000, level: 7, retries: 3, goals: [Goal(1, "Collect", 7, 15), Goal(2, "Complete", 2, 5), Goal(3, "Ad", 0, 1)]);
                File.WriteAllText(Path.Combine(dir, "data", "my-notes.txt"), "the player's own file");
            },
            (dir, done) => Menu(dir, h =>
            {
                h.ClickButton("MainScreen/Settings");
                h.StepUntilTop("SettingsScreen");
                h.Advance(0.5f);
                h.ClickButton("SettingsScreen/MainPanel/btn-reset");
                h.Advance(1f);
                done();
            })),
    ];

    public static SavingFlow Get(string name) =>
        All.FirstOrDefault(f => f.Name == name) ?? throw new ArgumentException($"No saving flow is called \"{name}\".");

    public static string Goal(int id, string type, int userCount, int count) =>
        $"<Goal id=\"{id}\" desc=\"goal {id} of ###\" count=\"{count}\" usercount=\"{userCount}\" type=\"{type}\" rewards=\"{100 + id}\" />";

    /// <summary>A save made by the game itself: these values stored, the goal file written, one visit to the main menu.</summary>
    static void AtMenu(string dir, int coins, int level = 1, int retries = 0, string[]? goals = null)
    {
        using var h = new GameHarness(dataDir: dir).WithConsent();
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

    static void Menu(string dir, Action<GameHarness> play)
    {
        using var h = new GameHarness(dataDir: dir).WithConsent();
        ToMenu(h);
        play(h);
    }

    static void InShop(string dir, Action<GameHarness> play) => Menu(dir, h =>
    {
        h.ClickButton("MainScreen/Shop");
        h.StepUntilTop("ShopScreen");
        h.Advance(0.6f);
        play(h);
    });

    // The level and retry count given are those the save holds already.
    static void Win(string dir, int level, int retries, Action<PlayedLevel> afterDoor, string screen = "LevelComplete")
    {
        using var l = new PlayedLevel(level, OneKey, retries: retries, dataDir: dir).FromMenu();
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
