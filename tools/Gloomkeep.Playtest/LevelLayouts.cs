using System.Globalization;
using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>The layout family each played map was made in (its "layout" map property), read from the maps the run played.</summary>
public sealed class LevelLayouts(string? mapFolder)
{
    public const string LayoutProperty = "layout";

    readonly string folder = mapFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources", LevelTemplates.MapFolder);
    readonly Dictionary<int, string?> known = new();

    /// <summary>The level's layout, or null when its map has none or cannot be read.</summary>
    public string? Of(int level)
    {
        if (known.TryGetValue(level, out var layout)) return layout;
        string name = level.ToString(CultureInfo.InvariantCulture) + ".tmx";
        string path = Path.Combine(folder, name);
        try
        {
            layout = File.Exists(path)
                ? TmxReader.Read(name, File.ReadAllText(path), sibling => File.Exists(Path.Combine(folder, sibling)) ? File.ReadAllText(Path.Combine(folder, sibling)) : null).Property(LayoutProperty)
                : null;
        }
        catch (Exception ex) when (ex is MapFormatException or IOException)
        {
            layout = null;
        }
        known[level] = layout;
        return layout;
    }
}
