/*
 * Checks ShippedLocales.Read, which turns the XML language list into locales and a list of
 * problems, first on the packaged list, then on small lists written here, and last through a full
 * launch of the game. A faulty row costs only itself: it is left out and reported while the rest
 * is read. English is supplied when the list does not give a usable one, so the game can always
 * start.
 */
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Localization;

public sealed class ShippedLocalesTests
{
    [Fact]
    public void The_packaged_list_reads_cleanly_starts_with_English_and_gives_each_CJK_language_a_font_of_its_own()
    {
        var languages = ShippedTables.Languages(out var problems);

        Assert.Empty(problems);
        Assert.Equal("English", languages[0].languageName);
        // Assert.Subset takes the superset first: these codes must all be shipped, but further
        // languages may be added without breaking the test.
        Assert.Subset(languages.Select(l => l.languageLocale).ToHashSet(),
            new HashSet<string> { "en", "es", "fr", "de", "it", "pt", "pl", "tr", "ru", "ja", "zh-Hans", "ko" });
        Assert.All(languages, l => Assert.True(l.isAvailable));
        // Han characters take different shapes in Japanese and Chinese, so no two CJK languages share an atlas.
        var cjk = languages.Where(l => l.languageTitle.Any(c => c >= '\u3000')).ToList();
        // The languages are picked by titles with a character from U+3000 upwards, which leaves
        // out Latin and Cyrillic ones. The order is that of the list.
        Assert.Equal(["Japanese", "Chinese", "Korean"], cjk.Select(l => l.languageName));
        Assert.Equal(cjk.Count, cjk.Select(l => l.textFont).Distinct().Count());
        Assert.All(cjk, l => Assert.NotEqual(Font.Default, l.textFont));
        Assert.All(languages.Except(cjk), l => Assert.Equal(Font.Default, l.textFont));
    }

    [Fact]
    public void Every_attribute_of_a_row_is_read()
    {
        // The first row gives only a name and a code and so shows the defaults, among them the
        // title taken from the name. The second sets each attribute to something other than its
        // default.
        var data = ShippedLocales.Read("""
            <locales>
              <locale name="English" code="en" />
              <locale name="Arabic" title="العربية" code="ar" font="Naskh" direction="RTL" scale="1.25" lineSpacing="120" flag="flags/ar" available="false" />
            </locales>
            """, out var problems);

        Assert.Empty(problems);
        var english = data.LocaleManagerData[0];
        Assert.Equal(("English", "English", "en", LanguageType.LTR, 1f, 100, true, Font.Default),
            (english.languageName, english.languageTitle, english.languageLocale, english.languageType, english.languageScaleFactor, english.languageLineSpacing, english.isAvailable, english.textFont));
        var arabic = data.LocaleManagerData[1];
        Assert.Equal(("Arabic", "العربية", "ar", LanguageType.RTL, 1.25f, 120, false, new Font("Naskh"), "flags/ar"),
            (arabic.languageName, arabic.languageTitle, arabic.languageLocale, arabic.languageType, arabic.languageScaleFactor, arabic.languageLineSpacing, arabic.isAvailable, arabic.textFont, arabic.languageFlag?.Name));
    }

    /// <summary>
    /// Each row holds the list text, the names expected to remain and a fragment of one reported
    /// problem. German follows the faulty row in most lists, which shows that reading goes on. In
    /// the last list English has an empty code and stands second, yet the result has English first.
    /// </summary>
    public static TheoryData<string?, string[], string> BrokenLists => new()
    {
        { null, ["English"], "missing" },
        { "<locales><locale name=\"English\"", ["English"], "well-formed" },
        { "<locales/>", ["English"], "English is missing" },
        { Rows("<locale code=\"fr\" />"), ["English", "German"], "row 2 has no name" },
        { Rows("<locale name=\"French\" />"), ["English", "German"], "row 2 has no usable code" },
        { Rows("<locale name=\"French\" code=\"../fr\" />"), ["English", "German"], "no usable code (\"../fr\")" },
        { Rows("<locale name=\"French\" code=\"fr\" direction=\"1\" />"), ["English", "German"], "direction \"1\"" },
        { Rows("<locale name=\"French\" code=\"fr\" scale=\"0\" />"), ["English", "German"], "scale \"0\"" },
        { Rows("<locale name=\"French\" code=\"fr\" lineSpacing=\"wide\" />"), ["English", "German"], "line spacing \"wide\"" },
        { Rows("<locale name=\"French\" code=\"fr\" available=\"yes\" />"), ["English", "German"], "available=\"yes\"" },
        { Rows("<locale name=\"German\" code=\"at\" />"), ["English", "German"], "row 3 repeats the name \"German\"" },
        { "<locales><locale name=\"German\" code=\"de\" /><locale name=\"English\" code=\"\" /></locales>", ["English", "German"], "English is missing" },
    };

    /// <summary>
    /// The middle row is row 2, counted from 1. When it is itself named German, the closing row
    /// becomes the repeat, hence "row 3" in that case.
    /// </summary>
    static string Rows(string middle) => $"<locales><locale name=\"English\" code=\"en\" />{middle}<locale name=\"German\" code=\"de\" /></locales>";

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_row_is_left_out_and_English_is_always_there(string? text, string[] names, string problem)
    {
        var data = ShippedLocales.Read(text, out var problems);

        Assert.Equal(names, data.LocaleManagerData.Select(l => l.languageName));
        // Looks for one matching problem among those reported, as a list can have several:
        // "<locale name="French" />" and the like are only checked for their own fault.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_packaged_list_is_reported_and_the_game_starts_in_English()
    {
        using var h = new GameHarness().WithConsent();
        // Has to be registered before Launch, which reads the list. Its only row is dropped for
        // its direction, so no language of the list is left and English must be supplied.
        h.Runtime.Resources.Register(ShippedLocales.ListPath, "<locales><locale name=\"Spanish\" code=\"es\" direction=\"sideways\" /></locales>");
        // Stores the very language that gets dropped, so the launch also has to fall back from the
        // preference.
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, "Spanish");
        h.Launch();
        h.StepUntil(() => LocaleManager.HasInstance, 2f);

        Assert.Equal("English", LocaleManager.Instance.currentLocale?.languageName);
        // The supplied English has a working code: its packaged table is found and answers.
        Assert.Equal("OK", LocaleManager.Instance.GetTextFromID("alert_ok"));
        Assert.Contains(h.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("sideways", StringComparison.Ordinal));
    }
}
