using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>The steps the screen tests share: reaching the main menu, standing in for other people's screens, reading analytics.</summary>
static class ScreenSteps
{
    /// <summary>Launches with consent given and steps until the main menu is up and laid out.</summary>
    public static GameHarness AtMainMenu(this GameHarness h)
    {
        h.WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Replaces the screen template at "Prefabs/UI/" + <paramref name="screenName"/> by an empty screen and returns
    /// the list of times (in order) it was opened, so a test sees that the screen was asked for.
    /// </summary>
    public static List<string> StandIn(this GameHarness h, string screenName)
    {
        var opened = new List<string>();
        h.Runtime.Resources.RegisterTemplate(StackManager.ScreenFolder + screenName, new Template(screenName, root =>
        {
            UiKit.Screen(root);
            opened.Add(screenName);
        }));
        return opened;
    }

    /// <summary>Waits out the input gate and the button delay after a press.</summary>
    public static void Settle(this GameHarness h) => h.Advance(0.6f);

    /// <summary>Every "name/parameter=value" analytics event, in order.</summary>
    public static List<string> Logged(this GameHarness h, string eventName) =>
        h.Analytics.Events.Where(e => e.Name == eventName).Select(Describe).ToList();

    static string Describe(AnalyticsEvent e) =>
        e.Name + (e.Parameters.Count == 0 ? "" : "/" + e.Parameters[0].Name + "=" + e.Parameters[0].Value);

    public static string Text(this GameHarness h, string path) =>
        h.Label(path)?.Text ?? throw new InvalidOperationException($"No text at \"{path}\".");
}
