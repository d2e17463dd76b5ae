using System.Text;
using Gloomkeep.Game;

namespace Gloomkeep.LevelGen;

/// <summary>
/// The map editor's project for the levels' folder, in the form Tiled 1.8 reads and writes it: the lists a
/// designer picks from (the zombie kinds for a zombie's "kind", the layouts for the map's "layout") and the
/// marker object types with their colours and defaults. Built from the game's own tables, so a new zombie kind
/// or layout reaches the editor with the next generate.
/// </summary>
public static class TiledProject
{
    public const string ProjectFile = "gloomkeep.tiled-project";
    public const string ObjectTypesFile = "objecttypes.xml";
    public const string LayoutType = "Layout";

    /// <summary>The values of the map's "layout" property, as the generator writes them.</summary>
    public static IReadOnlyList<string> Layouts => Enum.GetValues<LayoutStyle>().Select(l => l.ToString().ToLowerInvariant()).ToList();

    /// <summary>The project file, laid out as the editor saves it (keys in order, four-space indents).</summary>
    public static string Project()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("    \"automappingRulesFile\": \"\",\n");
        sb.Append("    \"commands\": [\n    ],\n");
        sb.Append("    \"extensionsPath\": \"extensions\",\n");
        sb.Append("    \"folders\": [\n        \".\"\n    ],\n");
        sb.Append($"    \"objectTypesFile\": \"{ObjectTypesFile}\",\n");
        sb.Append("    \"propertyTypes\": [\n");
        AppendEnum(sb, 1, MarkerTiles.ZombieKindType, ZombieKinds.All.Select(k => k.Name).ToList());
        sb.Append(",\n");
        AppendEnum(sb, 2, LayoutType, Layouts);
        sb.Append('\n');
        sb.Append("    ]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    static void AppendEnum(StringBuilder sb, int id, string name, IReadOnlyList<string> values)
    {
        sb.Append("        {\n");
        sb.Append($"            \"id\": {id},\n");
        sb.Append($"            \"name\": \"{name}\",\n");
        sb.Append("            \"storageType\": \"string\",\n");
        sb.Append("            \"type\": \"enum\",\n");
        sb.Append("            \"values\": [\n");
        sb.Append(string.Join(",\n", values.Select(v => $"                \"{v}\"")));
        sb.Append("\n            ],\n");
        sb.Append("            \"valuesAsFlags\": false\n");
        sb.Append("        }");
    }

    /// <summary>
    /// The marker object types: a colour each (a point object of that type is drawn in it) and the zombie's kind
    /// with the first kind as its default, which the game also takes when a zombie names none.
    /// </summary>
    public static string ObjectTypes()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append("<objecttypes>\n");
        foreach (var kind in Enum.GetValues<MarkerKind>())
        {
            string type = MarkerTiles.TypeName(kind);
            if (kind != MarkerKind.Zombie)
            {
                sb.Append($" <objecttype name=\"{type}\" color=\"{Colour(kind)}\"/>\n");
                continue;
            }
            sb.Append($" <objecttype name=\"{type}\" color=\"{Colour(kind)}\">\n");
            sb.Append($"  <property name=\"{MarkerTiles.KindProperty}\" type=\"string\" propertytype=\"{MarkerTiles.ZombieKindType}\" default=\"{ZombieKinds.All[0].Name}\"/>\n");
            sb.Append(" </objecttype>\n");
        }
        sb.Append("</objecttypes>\n");
        return sb.ToString();
    }

    static string Colour(MarkerKind kind) => kind switch
    {
        MarkerKind.Hero => "#4fc3f7",
        MarkerKind.Door => "#a0928a",
        MarkerKind.Key => "#ffc64a",
        MarkerKind.Zombie => "#8fa37a",
        MarkerKind.Freeze => "#5fc9ee",
        _ => "#8a5a33",
    };
}
