using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The languages the game ships with, each with a string table "Locales/strings-" + upper-cased code. Latin
/// scripts draw with the host's default font; Japanese needs the host's CJK font and is withdrawn without it.
/// </summary>
public static class ShippedLocales
{
    public static readonly Font CjkFont = new("CJK");

    public static LocaleData Build() => new()
    {
        LocaleManagerData =
        {
            new Locale("English", "English", "en"),
            new Locale("Spanish", "Español", "es"),
            new Locale("French", "Français", "fr"),
            new Locale("German", "Deutsch", "de"),
            new Locale("Italian", "Italiano", "it"),
            new Locale("Portuguese", "Português", "pt"),
            new Locale(LocaleText.JapaneseName, "日本語", "ja") { textFont = CjkFont },
        },
    };

    /// <summary>Registers a fresh list at "Locale" unless one is there already.</summary>
    public static void Register(ResourceStore resources)
    {
        if (!resources.Contains(LocaleData.ResourcePath)) resources.Register(LocaleData.ResourcePath, Build());
    }
}
