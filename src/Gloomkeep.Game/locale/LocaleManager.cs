using System.Diagnostics.CodeAnalysis;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Knows the offered languages, remembers the player's choice under "CurrentLanguage", loads that language's
/// string table and answers lookups by text id. A language change is announced by <see cref="OnLocaleFontChanged"/>
/// and then <see cref="OnLocaleChangedEvent"/>, which the text components follow.
/// </summary>
public sealed class LocaleManager : Singleton<LocaleManager>
{
    public const string DefaultLanguage = "English";
    public const string TablePathPrefix = "Locales/strings-";

    public static event Action<Locale>? OnLocaleChangedEvent;
    public static event Action<Font>? OnLocaleFontChanged;

    static LocaleManager() => StaticState.Register(() =>
    {
        OnLocaleChangedEvent = null;
        OnLocaleFontChanged = null;
    });

    public List<Locale> locales = new();
    public Locale? currentLocale;

    XDocument? document;
    StringTable? table;
    StringTable? englishTable;
    bool englishTableRead;

    /// <summary>The string table of the current language; null when it could not be read.</summary>
    public XDocument? xDocLocale
    {
        get => document;
        private set
        {
            document = value;
            table = value is null ? null : new StringTable(value);
        }
    }

    /// <summary>The font of the player's language; the default font before a language is chosen.</summary>
    public static Font CurrentFont => Existing?.currentLocale?.textFont ?? Font.Default;

    /// <summary>The live manager, or null; unlike <see cref="Singleton{T}.Instance"/> this never creates one.</summary>
    internal static LocaleManager? Existing => HasInstance ? Instance : null;

    /// <summary>The languages a player may pick: those whose font the host can draw.</summary>
    public IEnumerable<Locale> AvailableLocales => locales.Where(IsOffered);

    static bool IsOffered([NotNullWhen(true)] Locale? locale) => locale is { isAvailable: true, languageLocale.Length: > 0 };

    /// <summary>
    /// Its own creation step: register (or give way to a manager already registered), read the language list,
    /// withdraw the languages whose font is missing and switch to the stored language.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (Existing != this) return;

        locales = Runtime.Resources.Load<LocaleData>(LocaleData.ResourcePath)?.LocaleManagerData ?? new List<Locale>();
        foreach (var locale in locales)
        {
            if (!locale.isAvailable || WhyNotDrawable(locale) is not { } reason) continue;
            // English stays whatever the fonts lack: it is what every other language falls back on.
            if (locale.languageName == DefaultLanguage)
            {
                Runtime.Log.Warning($"{locale.languageName} is shown with characters missing: {reason}.");
                continue;
            }
            locale.isAvailable = false;
            Runtime.Log.Info($"{locale.languageName} is not offered: {reason}.");
        }

        currentLocale = GetCurrentLocale();
        // A stored language the game no longer has, or cannot draw on this machine, gives way to English.
        var start = IsOffered(currentLocale) ? currentLocale : GetLocaleFromName(DefaultLanguage);
        ChangeLocale(start, false);
    }

    /// <summary>Why the host cannot show the language, or null when its font draws every character the language shows.</summary>
    string? WhyNotDrawable(Locale locale)
    {
        var fonts = Runtime.UI.Fonts;
        if (!fonts.IsAvailable(locale.textFont)) return $"the host has no font \"{locale.textFont.Name}\"";
        var missing = fonts.MissingCharacters(locale.textFont, TextsOf(locale));
        if (missing.Count == 0) return null;
        const int Shown = 12;
        var listed = missing.Take(Shown).Select(c => $"{char.ConvertFromUtf32(c)} (U+{c:X4})");
        return $"no font draws {string.Join(", ", listed)}{(missing.Count > Shown ? $" and {missing.Count - Shown} more" : "")}";
    }

    /// <summary>Everything the language puts on screen: its table, its own name, and numbers in its way of writing them.</summary>
    static IEnumerable<string> TextsOf(Locale locale)
    {
        yield return locale.languageTitle;
        yield return "0123456789+-/%" + locale.numberGroupSeparator + locale.decimalSeparator;
        if (locale.languageLocale.Length == 0) yield break;
        var document = XMLParser.ParseXML(TablePathPrefix + locale.languageLocale.ToUpperInvariant(), XMLParser.FileLocation.ApplicationResource,
            false, nameof(XMLParser.PersistantDirectory.None));
        foreach (var entry in document?.Descendants(StringTable.EntryName) ?? [])
            yield return entry.Value;
    }

    /// <summary>The locale named by the stored choice ("English" when nothing is stored), or null.</summary>
    public Locale? GetCurrentLocale() => GetLocaleFromName(Runtime.Preferences.GetString(PreferenceKeys.CurrentLanguage, DefaultLanguage));

    public Locale? GetLocaleFromName(string LanguageName) => locales.FirstOrDefault(l => l.languageName == LanguageName);

    /// <summary>
    /// Makes <paramref name="locale"/> the current language: stores its name, loads its table and raises the two
    /// events. A missing locale, one without a code, or one that is not available changes nothing.
    /// </summary>
    public void ChangeLocale(Locale? locale, bool isFromLaunch)
    {
        if (!IsOffered(locale)) return;
        currentLocale = locale;
        Runtime.Preferences.SetString(PreferenceKeys.CurrentLanguage, locale.languageName);
        xDocLocale = XMLParser.ParseXML(TablePathPrefix + locale.languageLocale.ToUpperInvariant(),
            XMLParser.FileLocation.ApplicationResource, false, nameof(XMLParser.PersistantDirectory.None));
        currentLocale = GetCurrentLocale();
        OnLocaleFontChanged?.Invoke(locale.textFont);
        OnLocaleChangedEvent?.Invoke(locale);
    }

    /// <summary>Switches to the language of that name; meant for buttons.</summary>
    public void ChangeLocale(string languageName) => ChangeLocale(GetLocaleFromName(languageName), false);

    /// <summary>The current table's text for the id; empty for an empty id, a missing entry or an empty one.</summary>
    public string GetTextFromID(string _txtID)
    {
        if (string.IsNullOrEmpty(_txtID) || table is null) return "";
        return table.TextOf(_txtID);
    }

    /// <summary>The current table's text for the id, or the English table's when the current one has none.</summary>
    internal string GetTextOrEnglish(string _txtID)
    {
        string text = GetTextFromID(_txtID);
        if (text.Length > 0 || string.IsNullOrEmpty(_txtID)) return text;
        if (!englishTableRead)
        {
            englishTableRead = true;
            var english = XMLParser.ParseXML(TablePathPrefix + "EN", XMLParser.FileLocation.ApplicationResource, false, nameof(XMLParser.PersistantDirectory.None));
            englishTable = english is null ? null : new StringTable(english);
        }
        return englishTable?.TextOf(_txtID) ?? "";
    }

    /// <summary>The text for the id with every occurrence of the formation's key replaced by its value.</summary>
    public string GetFormattedTextFromID(string _txtID, TextFormation formation)
    {
        string text = GetTextFromID(_txtID);
        if (text.Length == 0 || string.IsNullOrEmpty(formation.Key) || !text.Contains(formation.Key, StringComparison.Ordinal)) return text;
        return text.Replace(formation.Key, formation.Value, StringComparison.Ordinal);
    }

    /// <summary>The id of the current table's first entry whose text equals <paramref name="_text"/> ignoring case; empty when none.</summary>
    public string GetIDFromText(string _text)
    {
        if (string.IsNullOrEmpty(_text) || table is null) return "";
        return table.IdOf(_text);
    }

    /// <summary>The localized sprite folder/imgID_code, the code as stored (not upper-cased); null when there is none.</summary>
    public Sprite? GetSpriteFromID(string folderName, string imgID)
    {
        if (currentLocale is null) return null;
        return Runtime.Resources.Load<Sprite>(folderName + "/" + imgID + "_" + currentLocale.languageLocale);
    }

    /// <summary>Loads the English table as the current one, leaving <see cref="currentLocale"/> as it is.</summary>
    public void initXDocLocale_English() =>
        xDocLocale = XMLParser.ParseXML(TablePathPrefix + "EN", XMLParser.FileLocation.ApplicationResource, false, nameof(XMLParser.PersistantDirectory.None));
}
