/*
 * Drives a LocaleManager inside a LocaleHarness and checks which language it takes at launch, how
 * it looks texts up in both directions, what a change stores and announces, and which languages it
 * offers for the fonts at hand. Preferences, resources and the font catalog are prepared first,
 * since StartManager reads them; the assertions then look at the manager, the preferences or the
 * log. The events and Instance are static members of LocaleManager, so handlers are attached after
 * the first manager has started and hear only what the test itself causes. The font tests build
 * their own harness because the catalog is a constructor argument.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Localization;

public sealed class LocaleManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, every row of a theory included, so
    /// no two cases share a harness.
    /// </summary>
    readonly LocaleHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_first_launch_picks_English_stores_it_and_loads_its_table()
    {
        // Secures the premise: with a name already stored, the launch would not be a first one and
        // the check of the stored "English" below would prove nothing.
        Assert.False(h.Preferences.HasKey(PreferenceKeys.CurrentLanguage));

        var manager = h.StartManager();

        Assert.Equal("English", manager.currentLocale?.languageName);
        Assert.Equal("English", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        Assert.Equal("Play", manager.GetTextFromID("Play"));
    }

    /// <summary>
    /// "Klingon" names no locale, "english" differs from a real name only in case, and "Nameless"
    /// is a locale without a code. All three end in English, so names are matched exactly and a
    /// match alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "Spanish", "Jugar")]
    [InlineData("Klingon", "English", "Play")]
    [InlineData("english", "English", "Play")]
    [InlineData("Nameless", "English", "Play")]
    public void The_stored_language_is_taken_at_launch_and_one_the_game_does_not_have_gives_way_to_English(string stored, string expected, string play)
    {
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, stored);

        var manager = h.StartManager();

        Assert.Equal(expected, manager.currentLocale?.languageName);
        // The fallback is written back: after a launch with "Klingon" stored, the preference
        // itself reads "English".
        Assert.Equal(expected, h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        Assert.Equal(play, manager.GetTextFromID("Play"));
    }

    /// <summary>
    /// Ids are case-sensitive, so "play" finds nothing although "Play" exists. The reverse lookup
    /// in GetIDFromText ignores case instead.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("Deep", "Found deep down")]
    [InlineData("Dup", "first")]
    [InlineData("DupEmpty", "")]
    [InlineData("Blank", "")]
    [InlineData("Nowhere", "")]
    [InlineData("play", "")]
    [InlineData("", "")]
    public void Lookups_find_the_first_entry_of_an_exact_id_at_any_depth_and_give_empty_for_missing_or_empty_entries(string id, string expected)
    {
        var manager = h.StartManager();

        Assert.Equal(expected, manager.GetTextFromID(id));
        // No expected text holds a percent sign, so the formation has nothing to replace and both
        // lookups must agree, the empty results included.
        Assert.Equal(expected, manager.GetFormattedTextFromID(id, new TextFormation("%", "x")));
    }

    /// <summary>
    /// "7 keys of 7" comes from a single formation, so both places of the key are filled. The row
    /// with an empty key matters because string.Replace throws for an empty search string; here the
    /// text must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Score", "###", "7", "7 keys of 7")]
    [InlineData("Play", "###", "7", "Play")]
    [InlineData("Play", "", "7", "Play")]
    [InlineData("Blank", "###", "7", "")]
    [InlineData("Nowhere", "###", "7", "")]
    public void A_formatted_lookup_replaces_every_occurrence_of_the_key(string id, string key, string value, string expected)
    {
        var manager = h.StartManager();

        Assert.Equal(expected, manager.GetFormattedTextFromID(id, new TextFormation(key, value)));
    }

    /// <summary>
    /// "Play " with its trailing space finds nothing, so the text is not trimmed. "@" is matched
    /// like any other text and gives "Gone", while an empty text gives no id.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("pLAY", "Play")]
    [InlineData("play again", "Again")]
    [InlineData("Found Deep Down", "Deep")]
    [InlineData("Play ", "")]
    [InlineData("@", "Gone")]
    [InlineData("", "")]
    public void The_reverse_lookup_ignores_letter_case_and_answers_the_first_matching_entry(string text, string expected)
    {
        var manager = h.StartManager();

        Assert.Equal(expected, manager.GetIDFromText(text));
    }

    [Fact]
    public void The_reverse_lookup_searches_only_the_current_language()
    {
        var manager = h.StartManager();
        manager.ChangeLocale("Spanish");

        Assert.Equal("", manager.GetIDFromText("Play"));
        // "JUGAR" matches the Spanish "Jugar" without regard to case and leads back to the id
        // "Play", which is the same in each table.
        Assert.Equal("Play", manager.GetIDFromText("JUGAR"));
    }

    [Fact]
    public void A_change_stores_the_name_loads_the_upper_cased_table_and_announces_the_font_before_the_locale()
    {
        var manager = h.StartManager();
        // Both handlers write to one list, so the order of the two events can be checked; separate
        // counters would not show it.
        var heard = new List<string>();
        LocaleManager.OnLocaleChangedEvent += locale => heard.Add("locale " + locale.languageName);
        LocaleManager.OnLocaleFontChanged += font => heard.Add("font " + font.Name);

        manager.ChangeLocale("Japanese");

        Assert.Equal(["font CJK", "locale Japanese"], heard);
        Assert.Equal("Japanese", manager.currentLocale?.languageName);
        Assert.Equal("Japanese", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        Assert.Equal("プレイ", manager.GetTextFromID("Play"));
        Assert.Same(manager.GetLocaleFromName("Japanese"), manager.GetCurrentLocale());
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("japanese")]
    [InlineData("Nameless")]
    public void A_change_to_no_locale_or_one_without_a_code_changes_nothing(string name)
    {
        var manager = h.StartManager();
        // Leaves English first, so that a wrong fall back to English would show as a change.
        manager.ChangeLocale("Spanish");
        // Keeping the table object lets Assert.Same detect even a reload of the same Spanish
        // table, which comparing texts would miss.
        var table = manager.xDocLocale;
        int raised = 0;
        LocaleManager.OnLocaleChangedEvent += _ => raised++;
        LocaleManager.OnLocaleFontChanged += _ => raised++;

        // An unusable name is ignored here, whereas the same kind of name stored at launch gives
        // way to English.
        manager.ChangeLocale(name);

        Assert.Equal("Spanish", manager.currentLocale?.languageName);
        Assert.Same(table, manager.xDocLocale);
        Assert.Equal("Spanish", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Broken")]
    public void A_language_whose_table_cannot_be_read_answers_empty_texts(string name)
    {
        var manager = h.StartManager();

        manager.ChangeLocale(name);

        // The change still goes through: the language becomes current although its table could not
        // be loaded.
        Assert.Equal(name, manager.currentLocale?.languageName);
        // The English table from the start must be dropped too, or lookups would go on answering
        // in the previous language.
        Assert.Null(manager.xDocLocale);
        Assert.Equal("", manager.GetTextFromID("Play"));
        Assert.Equal("", manager.GetIDFromText("Play"));
    }

    [Fact]
    public void Sprites_are_localized_by_the_code_as_stored_while_the_table_name_is_upper_cased()
    {
        var sprite = new Sprite("ui/play_pt-BR");
        h.Runtime.Resources.Register("Buttons/play_pt-BR", sprite);
        // A decoy under the upper-cased code: if the sprite path were built like the table name,
        // this sprite would be found and Assert.Same would fail.
        h.Runtime.Resources.Register("Buttons/play_PT-BR", new Sprite("wrong"));
        var manager = h.StartManager();

        manager.ChangeLocale("Brazilian");

        Assert.Equal("Jogar", manager.GetTextFromID("Play"));
        Assert.Same(sprite, manager.GetSpriteFromID("Buttons", "play"));
        Assert.Null(manager.GetSpriteFromID("Buttons", "shop"));
    }

    [Fact]
    public void The_English_table_can_be_loaded_without_changing_the_language()
    {
        var manager = h.StartManager();
        manager.ChangeLocale("Spanish");

        // Swaps the table alone. From here the texts are English while currentLocale and the
        // stored name still say Spanish.
        manager.initXDocLocale_English();

        Assert.Equal("Shop", manager.GetTextFromID("Shop"));
        Assert.Equal("Spanish", manager.currentLocale?.languageName);
        Assert.Equal("Spanish", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
    }

    [Fact]
    public void A_second_manager_gives_way_to_the_first()
    {
        var first = h.StartManager();
        first.ChangeLocale("Spanish");
        int raised = 0;
        // Attached before the second manager starts, so anything that one announced would be
        // counted.
        LocaleManager.OnLocaleChangedEvent += _ => raised++;

        var second = h.StartManager();
        // Aliveness is read after one step, so the second manager need not be gone the moment it
        // starts.
        h.Step();

        Assert.False(second.IsAlive());
        Assert.Same(first, LocaleManager.Instance);
        Assert.Equal(0, raised);
        Assert.Equal("Spanish", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
    }
}

/// <summary>
/// To be offered, a language needs a code and fonts that draw its characters. English is the
/// exception and stays, because the other languages fall back to it.
/// </summary>
public sealed class LocaleFontTests
{
    [Fact]
    public void A_language_whose_font_the_host_lacks_is_not_offered_and_cannot_be_chosen()
    {
        using var h = new LocaleHarness(new FontsWithout("CJK"));
        var manager = h.StartManager();

        manager.ChangeLocale("Japanese");

        // A withdrawn language can still be found by name; it is marked unavailable and left out
        // of AvailableLocales.
        Assert.False(manager.GetLocaleFromName("Japanese")!.isAvailable);
        Assert.DoesNotContain(manager.AvailableLocales, l => l.languageName == "Japanese");
        Assert.Contains(manager.AvailableLocales, l => l.languageName == "Spanish");
        Assert.Equal("English", manager.currentLocale?.languageName);
        Assert.Equal("Play", manager.GetTextFromID("Play"));
    }

    [Fact]
    public void A_stored_language_whose_font_is_gone_starts_in_English()
    {
        using var h = new LocaleHarness(new FontsWithout("CJK"));
        // "Japanese" is a known name with a code, so here the missing font alone causes the
        // fallback.
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, "Japanese");

        var manager = h.StartManager();

        Assert.Equal("English", manager.currentLocale?.languageName);
        Assert.Equal("Play", manager.GetTextFromID("Play"));
    }

    [Fact]
    public void A_language_with_a_character_no_font_draws_is_not_offered_and_the_log_names_the_character()
    {
        // The default font has every character but the Spanish title's "ñ" and Japanese is drawn whole.
        using var h = new LocaleHarness(new FontsLacking(Font.Default, "ñ"));
        var manager = h.StartManager();

        // Japanese stays because its own font is not the one lacking "ñ". Missing and Broken stay
        // as well, so an unreadable table does not withdraw a language.
        Assert.Equal(["English", "Japanese", "Brazilian", "Gujarati", "Hindi", "Missing", "Broken"], manager.AvailableLocales.Select(l => l.languageName));
        Assert.Contains(h.Log, e => e.Message == "Spanish is not offered: no font draws ñ (U+00F1).");
        manager.ChangeLocale("Spanish");
        Assert.Equal("English", manager.currentLocale?.languageName);
    }

    [Fact]
    public void English_stays_offered_when_the_fonts_lack_some_of_its_characters_and_the_log_warns()
    {
        // "P" occurs in "Play", so the English table itself cannot be drawn whole.
        using var h = new LocaleHarness(new FontsLacking(Font.Default, "P"));
        var manager = h.StartManager();

        Assert.Equal("English", manager.currentLocale?.languageName);
        Assert.Equal("Play", manager.GetTextFromID("Play"));
        Assert.Contains(h.Log, e => e.Message == "English is shown with characters missing: no font draws P (U+0050).");
        // Any other language is withdrawn for it ("Português").
        Assert.DoesNotContain(manager.AvailableLocales, l => l.languageName == "Brazilian");
    }

    [Fact]
    public void The_characters_asked_about_are_the_table_the_title_and_the_numbers_of_the_language()
    {
        // With nothing lacking, the catalog withdraws no language and serves to record what was
        // asked, under the title of each language.
        var catalog = new FontsLacking(Font.Default, "");
        using var h = new LocaleHarness(catalog);
        h.StartManager();

        string spanish = string.Concat(catalog.Asked["Español"]);
        Assert.Contains("Español", spanish);
        Assert.Contains("Jugar", spanish);
        Assert.Contains("Idioma: {language}", spanish);
        // Numbers are formatted at run time, so their digits and separators must be checked even
        // if no table entry contains them.
        Assert.Contains("0123456789", spanish);
        Assert.Contains(",", spanish);
    }

    [Fact]
    public void Languages_without_a_code_are_not_offered_even_with_every_font()
    {
        using var h = new LocaleHarness();
        var manager = h.StartManager();

        Assert.DoesNotContain(manager.AvailableLocales, l => l.languageName == "Nameless");
        // Shows that the fonts are all there, so the missing code is what keeps "Nameless" out.
        Assert.Contains(manager.AvailableLocales, l => l.languageName == "Japanese");
    }
}
