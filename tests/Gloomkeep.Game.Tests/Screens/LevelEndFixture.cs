using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>
/// The screens that end a level, opened the way the level run opens them, over the main menu instead of a running
/// level: the run is an inactive controller that only holds the level's key counts.
/// </summary>
static class LevelEndFixture
{
    public static GamePlayManager StandInRun(this GameHarness h, int totalKeys, int collectedKeys = 0)
    {
        var holder = new SceneObject("Run");
        holder.SetActive(false);
        var run = holder.AddComponent<GamePlayManager>();
        run.TotalKeys = totalKeys;
        run.CollectedKeys = collectedKeys;
        GamePlayManager.instance = run;
        return run;
    }

    /// <summary>Opens an overlay as the level run does and steps past its first frame.</summary>
    public static void OpenOverlay(this GameHarness h, string screenName)
    {
        StackManager.Instance.SpawanUIScreen(screenName, false, true, true);
        h.Step(2);
    }

    /// <summary>Starts the game with these goals as the current ones, in place of the first packaged three.</summary>
    public static GameHarness WithCurrentGoals(this GameHarness h, string goalElements)
    {
        string folder = h.Runtime.Platform.EnsurePersistentDataPath();
        File.WriteAllText(Path.Combine(folder, GoalsManager.PersistentFileName), "<Goals>" + goalElements + "</Goals>");
        return h;
    }

    public static string GoalsFile(this GameHarness h) =>
        File.ReadAllText(Path.Combine(h.Runtime.Platform.PersistentDataPath, GoalsManager.PersistentFileName));
}
