using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Localization;

/// <summary>
/// A runtime with a small language list and string tables of its own, so the manager and the text components are
/// tested against known entries rather than the shipped translations.
/// </summary>
sealed class LocaleHarness : EngineHarness
{
    /// <summary>
    /// The name is what FontsWithout compares, so new FontsWithout("CJK") makes Japanese
    /// undrawable.
    /// </summary>
    public static readonly Font Cjk = new("CJK");

    /// <summary>
    /// Besides plain texts it holds awkward entries: an empty one, the "@" marker, ids that occur
    /// twice, one nested inside a panel, and two that differ in letter case alone. EnglishOnly has
    /// no counterpart in the other tables, which makes it the probe for falling back to English.
    /// </summary>
    public const string English = """
        <resources>
          <string name="Play">Play</string>
          <string name="Shop">Shop</string>
          <string name="Blank"></string>
          <string name="Gone">@</string>
          <string name="Score">### keys of ###</string>
          <string name="Dup">first</string>
          <string name="Dup">second</string>
          <string name="DupEmpty"></string>
          <string name="DupEmpty">later</string>
          <panel>
            <string name="Deep">Found deep down</string>
          </panel>
          <string name="Lines">One+Two+Three</string>
          <string name="Again">PLAY AGAIN</string>
          <string name="AgainToo">Play again</string>
          <string name="settings_language">Language: {language}</string>
          <string name="Level">Level - {level}</string>
          <string name="Price">{coins} coins for {who}</string>
          <string name="EnglishOnly">Soon: {level}</string>
        </resources>
        """;

    // Spanish lacks "Shop" on purpose.
    public const string Spanish = """
        <tabla>
          <string name="Play">Jugar</string>
          <string name="Score">### llaves de ###</string>
          <string name="Lines">Uno+Dos</string>
          <string name="Gone">@</string>
          <string name="settings_language">Idioma: {language}</string>
          <string name="Level">Nivel {level}</string>
          <string name="Price">{coins} monedas para {who}</string>
        </tabla>
        """;

    /// <summary>
    /// Has no settings_language, Level or Price, so texts that need those entries cannot come from
    /// this table.
    /// </summary>
    public const string Japanese = """
        <resources>
          <string name="Play">プレイ</string>
          <string name="Shop">ショップ</string>
        </resources>
        """;

    public const string Brazilian = """
        <resources>
          <string name="Play">Jogar</string>
        </resources>
        """;

    public LocaleHarness(IFontCatalog? fonts = null)
    {
        // Fonts are set before any manager exists, because the languages on offer depend on what
        // the host can draw.
        if (fonts is not null) Runtime.UI.Fonts = fonts;
        // The order of this list is the order in which the language button cycles. Nameless has an
        // empty code, and Missing has a code for which no table is registered below.
        Runtime.Resources.Register(LocaleData.ResourcePath, new LocaleData
        {
            LocaleManagerData =
            {
                new Locale("English", "English", "en"),
                new Locale("Spanish", "Español", "es") { numberGroupSeparator = ".", numberGroupFrom = 5, decimalSeparator = "," },
                new Locale("Japanese", "日本語", "ja") { textFont = Cjk },
                new Locale("Brazilian", "Português", "pt-BR"),
                new Locale("Gujarati", "ગુજરાતી", "gu"),
                new Locale("Hindi", "हिन्दी", "hi"),
                new Locale("Nameless", "Nameless", ""),
                new Locale("Missing", "Missing", "xx"),
                new Locale("Broken", "Broken", "zz"),
            },
        });
        Package("Locales/strings-EN", English);
        Package("Locales/strings-ES", Spanish);
        Package("Locales/strings-JA", Japanese);
        Package("Locales/strings-PT-BR", Brazilian);
        // Gujarati and Hindi borrow the Japanese table: they need one that can be read, not a
        // translation of their own.
        Package("Locales/strings-GU", Japanese);
        Package("Locales/strings-HI", Japanese);
        // Left unclosed on purpose, so that parsing this table as XML fails.
        Package("Locales/strings-ZZ", "<resources><string name=\"Play\">Broken");
    }

    public void Package(string path, string text) => Runtime.Resources.Register(path, text);

    /// <summary>
    /// Call it before using Manager, which reads the shared instance. It is a separate step so that
    /// tables and preferences can be arranged beforehand.
    /// </summary>
    public LocaleManager StartManager() => new SceneObject("LocaleManager").AddComponent<LocaleManager>();

    public LocaleManager Manager => LocaleManager.Instance;

    /// <summary>A best-fit label, optionally with a <see cref="LocaleText"/>, built inactive so its callbacks wait for <see cref="SceneObject.SetActive"/>.</summary>
    public TextLabel Label(string text, string? id = null, bool localized = true, int min = 14, int max = 30)
    {
        var holder = new SceneObject("Label");
        // Deactivated before the components are added, so that they do not wake until the sizes
        // and the id are in place.
        holder.SetActive(false);
        var label = holder.AddComponent<TextLabel>();
        label.Text = text;
        label.BestFit = true;
        label.BestFitMin = min;
        label.BestFitMax = max;
        // A null id becomes an empty one; pass localized as false for a label that code writes to.
        if (localized) holder.AddComponent<LocaleText>().txtID = id ?? "";
        return label;
    }
}

/// <summary>A host that lacks some fonts.</summary>
sealed class FontsWithout(params string[] missing) : IFontCatalog
{
    public bool IsAvailable(Font font) => !missing.Contains(font.Name);
}

/// <summary>A host whose font lacks some characters; it remembers what each language's check asked about, by the first text (its title).</summary>
sealed class FontsLacking(Font font, string missing) : IFontCatalog
{
    /// <summary>
    /// Keyed by the first text of each request, so a second request with the same first text
    /// replaces the earlier record.
    /// </summary>
    public Dictionary<string, List<string>> Asked { get; } = new();

    /// <summary>
    /// Grants every font, leaving the missing characters as the sole reason to refuse a language.
    /// </summary>
    public bool IsAvailable(Font any) => true;

    public IReadOnlyList<int> MissingCharacters(Font asked, IEnumerable<string> texts)
    {
        // Listed once because the texts are read several times below. The sequence must not be
        // empty, since its first text becomes the key.
        var all = texts.ToList();
        Asked[all[0]] = all;
        if (asked != font) return [];
        // Works in runes, so a character stored as two chars counts as one. The result is distinct
        // and ascending: with "é" missing, the texts "été" and "é" give the single value 233.
        return string.Concat(all).EnumerateRunes().Select(r => r.Value).Where(c => missing.EnumerateRunes().Any(m => m.Value == c)).Distinct().Order().ToList();
    }
}
