using System.Xml;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// A start-up check of the data files packaged with the game. The game's own readers fall back quietly or stop
/// at a bad row; a build that ships a broken file should instead fail at once, naming the file. Numbers must be
/// in the exact invariant form (<see cref="DataNumbers.TryReadExact(string?, out float)"/>), so whatever passes
/// here the readers take with the same values on every machine.
/// </summary>
public static class PackagedData
{
    /// <summary>Throws <see cref="InvalidDataException"/> listing every problem found, each naming its file.</summary>
    public static void Verify(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var problems = new List<string>();
        CheckCatalog(runtime, problems);
        CheckGoals(runtime, problems);
        CheckStoreSettings(runtime, problems);
        if (problems.Count > 0)
            throw new InvalidDataException("Packaged data is broken:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
    }

    static void CheckCatalog(Runtime runtime, List<string> problems)
    {
        string path = PowersManager.CatalogPath;
        if (Load(runtime, path, problems) is not { } document) return;
        var steps = new List<int>();
        int position = 0;
        foreach (var element in document.Root!.Descendants("Player"))
        {
            position++;
            foreach (string attribute in new[] { "id", "upgradeid", "speed", "value" })
            {
                string? text = element.Attribute(attribute)?.Value;
                if (text is null) problems.Add(Describe(runtime, path, $"Player row {position} has no \"{attribute}\" attribute"));
                else if (!DataNumbers.TryReadExact(text, out int _)) problems.Add(Describe(runtime, path, $"Player row {position}: \"{attribute}\" is \"{text}\", not an integer"));
            }
            if (DataNumbers.TryReadExact(element.Attribute("id")?.Value, out int id) && id == 1
                && DataNumbers.TryReadExact(element.Attribute("upgradeid")?.Value, out int step))
                steps.Add(step);
        }
        if (position == 0) problems.Add(Describe(runtime, path, "there is no Player row"));
        // The shop offers the step after the one bought, so the regular character's steps must run 1, 2, 3, ...
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i] == i + 1) continue;
            problems.Add(Describe(runtime, path, $"the upgrade steps of character 1 do not run 1, 2, 3, ... (row {i + 1} is step {steps[i]})"));
            break;
        }
    }

    static void CheckGoals(Runtime runtime, List<string> problems)
    {
        string path = GoalsManager.PackagedListPath;
        if (Load(runtime, path, problems) is not { } document) return;
        var dropped = new List<string>();
        var rows = GoalsManager.ReadGoalRows(document, dropped);
        if (dropped.Count > 0 || rows.Count == 0)
        {
            problems.Add(Describe(runtime, path, rows.Count == 0 && dropped.Count == 0 ? "it holds no goals" : string.Join("; ", dropped)));
            return;
        }
        // Replacing a collected goal needs a definition that is not among the three shown.
        if (rows.Count < 4) problems.Add(Describe(runtime, path, $"it has {rows.Count} goals; at least 4 are needed"));
        var seen = new HashSet<int>();
        int position = 0;
        foreach (var (element, row) in rows)
        {
            position++;
            foreach (string attribute in new[] { "id", "rewards" })
                if (!DataNumbers.TryReadExact(element.Attribute(attribute)!.Value, out int _))
                    problems.Add(Describe(runtime, path, $"goal {position}: \"{attribute}\" is not an integer"));
            foreach (string attribute in new[] { "count", "usercount" })
                if (!DataNumbers.TryReadExact(element.Attribute(attribute)!.Value, out float _))
                    problems.Add(Describe(runtime, path, $"goal {position}: \"{attribute}\" is not a number"));
            if (!seen.Add(row.id)) problems.Add(Describe(runtime, path, $"goal {position} repeats the id {row.id}"));
            if (row.count <= 0) problems.Add(Describe(runtime, path, $"goal {position} has no positive target"));
        }
    }

    static void CheckStoreSettings(Runtime runtime, List<string> problems)
    {
        string path = Constants.StoreSettingsPath;
        string? url = Constants.ReadStoreUrl(runtime.Resources.LoadText(path), out string? problem);
        if (url is null) problems.Add(Describe(runtime, path, problem!));
        else if (url.Length > 0 && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
            problems.Add(Describe(runtime, path, $"\"storeUrl\" is \"{url}\", not an http or https address"));
    }

    static XDocument? Load(Runtime runtime, string path, List<string> problems)
    {
        string? text = runtime.Resources.LoadText(path);
        if (text is null)
        {
            problems.Add(Describe(runtime, path, "the file is missing"));
            return null;
        }
        try
        {
            var document = XMLParser.ParseText(text)!;
            return document;
        }
        catch (XmlException ex)
        {
            problems.Add(Describe(runtime, path, "not well-formed XML: " + ex.Message));
            return null;
        }
    }

    static string Describe(Runtime runtime, string path, string problem) =>
        runtime.Resources.FindFile(path) is { } file ? $"\"{path}\" ({file}): {problem}" : $"\"{path}\": {problem}";
}
