using System.Globalization;
using System.Xml.Linq;

namespace Gloomkeep.Game;

public sealed partial class GoalsManager
{
    static readonly string[] RequiredAttributes = ["id", "desc", "count", "usercount", "type", "rewards"];

    internal readonly record struct GoalRow(int id, string desc, float count, float userCount, GoalType type, int rewards);

    /// <summary>The packaged list; a missing or malformed one, or one with a bad row, is a packaging error.</summary>
    static XDocument LoadPackagedList(out List<(XElement element, GoalRow row)> rows)
    {
        var document = XMLParser.ParseXML(PackagedListPath, XMLParser.FileLocation.ApplicationResource, false, nameof(XMLParser.PersistantDirectory.None))
            ?? throw new InvalidDataException($"The packaged goal list \"{PackagedListPath}\" is missing or is not well-formed XML.");
        var dropped = new List<string>();
        rows = ReadGoalRows(document, dropped);
        if (dropped.Count > 0 || rows.Count == 0)
            throw new InvalidDataException($"The packaged goal list \"{PackagedListPath}\" is not usable: {(rows.Count == 0 ? "it holds no goals" : string.Join("; ", dropped))}.");
        return document;
    }

    /// <summary>
    /// Every element below the root as a goal, in document order. An element that lacks an attribute, names no goal
    /// type or holds a target, progress or reward that is not a finite number of zero or more is removed from the
    /// document, and why is added to <paramref name="dropped"/>. Numbers that do not parse take their defaults.
    /// </summary>
    internal static List<(XElement element, GoalRow row)> ReadGoalRows(XDocument document, List<string> dropped)
    {
        var rows = new List<(XElement, GoalRow)>();
        int position = 0;
        foreach (var element in document.Root?.Elements().ToList() ?? [])
        {
            position++;
            if (ReadGoalRow(element, out string? problem) is { } row) rows.Add((element, row));
            else
            {
                element.Remove();
                dropped.Add($"goal {position} {problem}");
            }
        }
        return rows;
    }

    static GoalRow? ReadGoalRow(XElement element, out string? problem)
    {
        problem = null;
        if (Array.Find(RequiredAttributes, name => element.Attribute(name) is null) is { } missing)
        {
            problem = $"has no \"{missing}\" attribute";
            return null;
        }
        string typeText = element.Attribute("type")!.Value;
        if (!Enum.TryParse(typeText, out GoalType type) || !Enum.IsDefined(type) || typeText.Contains(','))
        {
            problem = $"has the unknown type \"{typeText}\"";
            return null;
        }
        var row = new GoalRow(
            ExtensionMethods.TryParseInt(element.Attribute("id")!.Value, 0),
            element.Attribute("desc")!.Value,
            ExtensionMethods.TryParseFloat(element.Attribute("count")!.Value, 0f),
            ExtensionMethods.TryParseFloat(element.Attribute("usercount")!.Value, 0f),
            type,
            ExtensionMethods.TryParseInt(element.Attribute("rewards")!.Value, 200));
        // An infinite or negative target could never be reached or would pay at once; such a row is not the game's.
        // (A number that does not parse takes its default; one that parses to an infinity or NaN is out of range.)
        if (!IsAmount(row.count) || !IsAmount(row.userCount) || row.rewards < 0
            || IsNonFinite(element.Attribute("count")!.Value) || IsNonFinite(element.Attribute("usercount")!.Value))
        {
            problem = "holds a number out of range";
            return null;
        }
        return row;
    }

    static bool IsAmount(float value) => float.IsFinite(value) && value >= 0f;

    static bool IsNonFinite(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && !float.IsFinite(value);
}
