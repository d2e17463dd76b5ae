using System.Globalization;
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.KillHost;

/// <summary>
/// What a data folder holds as the game sees it: the game is started on it (consent given for it when missing, so
/// that the managers load) and the progress it loaded is written out, one fact a line, with whatever it warned of.
/// </summary>
public static class SavedState
{
    // Keys whose loaded value the line above shows: whether one is stored or left to its default is no difference.
    static readonly HashSet<string> ShownAbove = ["PrivacyAccepted", "TotalCoins", "CurrentLevel", "LastLevelRetry", "SelectedPlayer", "SelectedPlayerUpgradeId"];

    public static string Describe(string dir)
    {
        using var h = new GameHarness(dataDir: dir, synthesisedSounds: false) { AllowLoggedErrors = true };
        var text = new StringBuilder();
        text.AppendLine("consent " + h.Preferences.HasKey("PrivacyAccepted"));
        h.WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);

        text.AppendLine(FormattableString.Invariant(
            $"coins {Constants.TotalCoins}, level {Constants.CurrentLevel}, retries {Constants.LastLevelRetry}, player {Constants.SelectedPlayer}, upgrade {Constants.SelectedPlayerUpgradeId}"));
        foreach (var (key, value) in h.Preferences.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            if (!ShownAbove.Contains(key)) text.AppendLine(FormattableString.Invariant($"pref {key} = {value}"));
        foreach (var goal in GoalsManager.Instance!.lstcurrentGoals)
            text.AppendLine(FormattableString.Invariant($"goal {goal.id} {goal.type} {goal.userCount}/{goal.count}{(goal.isGoalCompleted ? " finished" : "")}"));
        foreach (var entry in h.Log.Where(e => e.Level != LogLevel.Info))
            text.AppendLine($"{entry.Level}: {entry.Message}");
        return text.ToString();
    }
}
