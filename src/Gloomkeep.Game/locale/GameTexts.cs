using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The texts code shows by id, outside a label that follows the language: the player's language when the string
/// tables are loaded and hold the id, else the English table's (before consent no table is loaded), else the id.
/// </summary>
public static class GameTexts
{
    static StringTable? english;

    static GameTexts() => StaticState.Register(() => english = null);

    public static string Get(string id)
    {
        string found = LocalizationExtention.GetTextOrEnglish(id);
        if (found.Length > 0) return found;
        string fallback = English(id);
        return fallback.Length > 0 ? fallback : id;
    }

    /// <summary>The English table's text for the id, or empty.</summary>
    public static string English(string id)
    {
        if (english is null)
        {
            var table = XMLParser.ParseXML(LocaleManager.TablePathPrefix + "EN", XMLParser.FileLocation.ApplicationResource, false,
                nameof(XMLParser.PersistantDirectory.None));
            if (table is null) return "";
            english = new StringTable(table);
        }
        return english.TextOf(id);
    }
}
