using System.Xml.Linq;

namespace Gloomkeep.Game;

public sealed partial class GoalsManager
{
    static readonly string[] RequiredAttributes = ["id", "desc", "count", "usercount", "type", "rewards"];

    internal readonly record struct GoalRow(int id, string desc, float count, float userCount, GoalType type, int rewards);

    /// <summary>The packaged list; a missing or malformed one is a packaging error.</summary>
    static XDocument LoadPackagedList(out List<(XElement element, GoalRow row)> rows)
    {
        var document = XMLParser.ParseXML(PackagedListPath, XMLParser.FileLocation.ApplicationResource, false, nameof(XMLParser.PersistantDirectory.None))
            ?? throw new InvalidDataException($"The packaged goal list \"{PackagedListPath}\" is missing or is not well-formed XML.");
        rows = ReadGoalRows(document, out string? problem)
            ?? throw new InvalidDataException($"The packaged goal list \"{PackagedListPath}\" is not usable: {problem}.");
        return document;
    }

    /// <summary>
    /// Every element below the root as a goal, in document order; null with the reason when the document holds
    /// no goal or an element lacks an attribute or names no goal type. Numbers that do not parse take their defaults.
    /// </summary>
    internal static List<(XElement element, GoalRow row)>? ReadGoalRows(XDocument document, out string? problem)
    {
        problem = null;
        var rows = new List<(XElement, GoalRow)>();
        int position = 0;
        foreach (var element in document.Root?.Elements() ?? [])
        {
            position++;
            if (Array.Find(RequiredAttributes, name => element.Attribute(name) is null) is { } missing)
            {
                problem = $"goal {position} has no \"{missing}\" attribute";
                return null;
            }
            string typeText = element.Attribute("type")!.Value;
            if (!Enum.TryParse(typeText, out GoalType type) || !Enum.IsDefined(type) || typeText.Contains(','))
            {
                problem = $"goal {position} has the unknown type \"{typeText}\"";
                return null;
            }
            rows.Add((element, new GoalRow(
                ExtensionMethods.TryParseInt(element.Attribute("id")!.Value, 0),
                element.Attribute("desc")!.Value,
                ExtensionMethods.TryParseFloat(element.Attribute("count")!.Value, 0f),
                ExtensionMethods.TryParseFloat(element.Attribute("usercount")!.Value, 0f),
                type,
                ExtensionMethods.TryParseInt(element.Attribute("rewards")!.Value, 200))));
        }
        if (rows.Count == 0)
        {
            problem = "it holds no goals";
            return null;
        }
        return rows;
    }
}
