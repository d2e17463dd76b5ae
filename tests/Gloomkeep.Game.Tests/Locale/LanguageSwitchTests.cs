/*
 * Runs the complete game with its shipped tables to see that screens already open, the settings
 * button and the stored preference agree on one language. AtMainMenu brings a harness to the menu,
 * and the tests then change the language through the manager or the button and read labels by
 * path. Anything that must influence the choice at startup, such as the preference or the font
 * catalog, has to be set on the harness before AtMainMenu launches the game.
 */
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Localization;

/// <summary>The real game: its screens follow the player's language, and the settings button changes it.</summary>
public sealed class LanguageSwitchTests
{
    /// <summary>
    /// Accepts a prepared harness so that a test can store a language or swap the fonts before the
    /// launch; the caller disposes the result.
    /// </summary>
    static GameHarness AtMainMenu(GameHarness? h = null)
    {
        h ??= new GameHarness();
        h.WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Throws with the path when the label is absent, which tells a wrong path apart from a wrong
    /// text.
    /// </summary>
    static string Text(GameHarness h, string path) => h.Label(path)?.Text ?? throw new InvalidOperationException($"No text at \"{path}\".");

    [Fact]
    public void An_open_screen_is_translated_again_when_the_language_changes_and_its_numbers_stay()
    {
        using var h = AtMainMenu();
        Assert.Equal("PLAY", Text(h, "MainScreen/Play/Text"));
        string level = Text(h, "MainScreen/Level");
        // The goal rows' numbers and descriptions are written by the menu, over labels authored with text ids.
        var goals = h.Find("MainScreen/Goals")!.GetComponentsInChildren<TextLabel>()
            .Where(l => l.Object.GetComponent<LocaleText>() is not { Enabled: true }).ToList();
        // Copies the strings now, while goals keeps the live labels, so the two can be compared
        // after the language changes.
        var goalTexts = goals.Select(l => l.Text).ToList();
        Assert.Contains("Collect 15 keys\n0/15", goalTexts);
        // Reduces a text to its digits, so wording may change but values may not: "Collect 15
        // keys\n0/15" and "Recoge 15 llaves\n0/15" both give "15015".
        static string Digits(string text) => new(text.Where(char.IsDigit).ToArray());

        LocaleManager.Instance.ChangeLocale("Spanish");
        Assert.Equal("JUGAR", Text(h, "MainScreen/Play/Text"));
        Assert.Equal("Tienda", Text(h, "MainScreen/Shop/Text"));
        // Built from the English text read earlier, so the level number itself has to survive the
        // translation.
        Assert.Equal(level.Replace("Level - ", "Nivel "), Text(h, "MainScreen/Level"));
        Assert.Contains("Recoge 15 llaves\n0/15", goals.Select(l => l.Text));
        Assert.Equal(goalTexts.Select(Digits), goals.Select(l => Digits(l.Text)));

        LocaleManager.Instance.ChangeLocale("Japanese");
        var play = h.Label("MainScreen/Play/Text")!;
        Assert.Equal("プレイ", play.Text);
        var japaneseFont = LocaleManager.Instance.GetLocaleFromName("Japanese")!.textFont;
        // Makes the font checks below meaningful: if Japanese used the default font, they would
        // hold without any switch.
        Assert.NotEqual(Font.Default, japaneseFont);
        Assert.Equal(japaneseFont, play.Font);
        Assert.Equal(japaneseFont, h.Label("MainScreen/Level")!.Font);
        // In Japanese the best-fit range shrinks to a single size; the check after the return to
        // English shows that the range is restored.
        Assert.Equal(play.BestFitMax, play.BestFitMin);

        LocaleManager.Instance.ChangeLocale("English");
        Assert.Equal("PLAY", play.Text);
        Assert.Equal(Font.Default, play.Font);
        Assert.True(play.BestFitMin < play.BestFitMax);
    }

    [Fact]
    public void The_stored_language_is_shown_when_the_menu_first_opens()
    {
        using var h = new GameHarness();
        // Must precede AtMainMenu, as the language is expected on the menu's first appearance,
        // with no change made later.
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, "German");

        AtMainMenu(h);

        Assert.Equal("SPIELEN", Text(h, "MainScreen/Play/Text"));
        Assert.Equal("Shop", Text(h, "MainScreen/Shop/Text"));
        Assert.Equal("Ziele", Text(h, "MainScreen/Goals/Title"));
    }

    [Fact]
    public void The_settings_language_button_cycles_the_languages_and_the_whole_stack_follows()
    {
        using var h = AtMainMenu();
        Assert.NotNull(h.ClickButton("MainScreen/Settings"));
        h.StepUntilTop("SettingsScreen");
        // Lets the screen's opening pass before the button is pressed, and the same wait after
        // each click covers the delayed change.
        h.Advance(0.6f);
        const string button = "SettingsScreen/MainPanel/LanguageSlot/btn-language";
        Assert.Equal("Language: English", Text(h, button + "/Text"));

        Assert.NotNull(h.ClickButton(button));
        h.Advance(0.6f);

        Assert.Equal("Spanish", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        Assert.Equal("Idioma: Español", Text(h, button + "/Text"));
        Assert.Equal("AJUSTES", Text(h, "SettingsScreen/MainPanel/Title"));
        // The texts the code writes follow too: the switch below, the level of the menu beneath.
        Assert.Equal("Sonido SÍ", Text(h, "SettingsScreen/MainPanel/btn-sound/Text"));
        // The menu lies beneath the settings screen, yet it has to be translated too.
        Assert.Equal("JUGAR", Text(h, "MainScreen/Play/Text"));
        Assert.Equal("Nivel 1", Text(h, "MainScreen/Level"));

        var seen = new List<string>();
        // Starts at Spanish and presses until Spanish comes round again, which takes twelve
        // presses. The limit of twenty ends the loop if the cycle never returns, leaving the
        // comparison below to fail.
        do
        {
            Assert.NotNull(h.ClickButton(button));
            h.Advance(0.6f);
            seen.Add(h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        }
        while (seen.Count < 20 && seen[^1] != "Spanish");

        Assert.Equal(["French", "German", "Italian", "Portuguese", "Polish", "Turkish", "Russian", "Japanese", "Chinese", "Korean", "English", "Spanish"], seen);
    }

    [Fact]
    public void On_a_host_without_a_Japanese_font_Japanese_is_neither_offered_nor_kept()
    {
        using var h = new GameHarness();
        // Replaced before the launch, so that the stored Japanese is already undrawable when the
        // game picks its language.
        h.Runtime.UI.Fonts = new FontsWithout("Japanese");
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, "Japanese");

        AtMainMenu(h);

        // The stored choice is not honoured and English is shown instead.
        Assert.Equal("PLAY", Text(h, "MainScreen/Play/Text"));
        Assert.DoesNotContain(LocaleManager.Instance.AvailableLocales, l => l.languageName == "Japanese");
        Assert.Equal(["English", "Spanish", "French", "German", "Italian", "Portuguese", "Polish", "Turkish", "Russian", "Chinese", "Korean"],
            LocaleManager.Instance.AvailableLocales.Select(l => l.languageName));
    }
}
