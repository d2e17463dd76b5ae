using System.Text.RegularExpressions;
using Gloomkeep.Content.Imaging;
using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.Desktop.Tests;

/// <summary>
/// Every language in a real window, on a machine with Debian's CJK fonts and Droid's fallback font installed
/// (test.sh installs fonts-noto-cjk and fonts-droid-fallback): the menu, the level, the settings, the shop with both
/// of its alerts and an ad card, with the host checking that every character of every text it draws comes from a
/// font that has it.
/// </summary>
public sealed partial class LanguageWindowTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    const string DroidFolder = "/usr/share/fonts/truetype/droid";
    const string Droid = DroidFolder + "/DroidSansFallbackFull.ttf";

    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-languages-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    ChildRun Host(string name, IDictionary<string, string>? environment, params string[] args)
    {
        // Consent is given already, so the run starts at the main menu.
        string data = Path.Combine(folder, "data-" + name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "PrivacyAccepted": { "type": "int", "value": 1 } }""");
        return ChildProcess.Run("Gloomkeep.dll", args.Concat(["--data-dir", data]), Patience, environment);
    }

    // The menu, a level, the settings with a switch turned, the shop's two alerts and the card that closing the
    // shop brings. A shot is taken when its frame is drawn, so a short wait follows each before the next input.
    string Tour(string name) => string.Join("; ",
        "wait 3", Shot(name, "menu"),
        "press MainScreen/Play", "wait 2", Shot(name, "level"), "back", "wait 1", "press PauseScreen/MainPanel/btn-home", "wait 2",
        "press MainScreen/Settings", "wait 1", "press SettingsScreen/MainPanel/btn-sound", "wait 1", Shot(name, "settings"), "back", "wait 1",
        "press MainScreen/Shop", "wait 1.5", "press ShopScreen/RegularContainer/Container-2/btn-select", "wait 1", Shot(name, "unbought"), "back", "wait 0.6",
        "press ShopScreen/RegularContainer/Container-2/btn-buy", "wait 1", Shot(name, "shortfall"), "back", "wait 0.6",
        "back", "wait 1.5", Shot(name, "card"), "quit");

    string Shot(string name, string view) => $"shot {ShotFile(name, view)}; wait 0.1";

    string ShotFile(string name, string view) => Path.Combine(folder, $"{name}-{view}.png");

    static List<string> Languages() =>
        ShippedLocales.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Locales", "Locale.xml")), out _)
            .LocaleManagerData.Select(l => l.languageName).ToList();

    [GeneratedRegex(@"glyph check: (\d+) texts drawn, (\d+) with characters their font lacks")]
    private static partial Regex GlyphSummary();

    [Fact]
    public void Every_language_is_offered_and_draws_its_menu_level_settings_shop_alerts_and_ads_without_a_blank_character()
    {
        Assert.True(File.Exists(NotoCjk) && File.Exists(Droid),
            "The window tests need Debian's fonts-noto-cjk and fonts-droid-fallback (test.sh installs them when run as root).");
        var languages = Languages();
        Assert.True(languages.Count >= 12, string.Join(", ", languages));

        var runs = new Dictionary<string, ChildRun>();
        Parallel.ForEach(languages, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, language =>
        {
            var run = Host(language, null, "--language", language, "--check-glyphs", "--size", "540x960", "--script", Tour(language));
            lock (runs) runs[language] = run;
        });

        var problems = new List<string>();
        foreach (string language in languages)
        {
            var run = runs[language];
            var summary = GlyphSummary().Match(run.Output);
            if (run.ExitCode != 0 || !summary.Success) problems.Add($"{language}: {run}");
            else if (int.Parse(summary.Groups[1].Value) < 60) problems.Add($"{language}: only {summary.Groups[1].Value} texts drawn");
            if (run.AllText.Contains($"{language} is not offered")) problems.Add($"{language} is not offered: {run}");
            foreach (string view in new[] { "menu", "level", "settings", "unbought", "shortfall", "card" })
                if (!File.Exists(ShotFile(language, view)) || PngImage.Read(ShotFile(language, view)).DistinctColors() < 50)
                    problems.Add($"{language}: no {view} view");
        }
        Assert.True(problems.Count == 0, string.Join("\n\n", problems));

        // Droid's font is installed beside Noto's, and never serves a Latin letter or a digit.
        string log = runs["Japanese"].AllText;
        foreach (string font in new[] { "Japanese", "Chinese", "Korean" })
        {
            string line = log.Split('\n').Single(l => l.Contains($"The font \"{font}\""));
            Assert.Matches(@"takes its characters from (DejaVu Sans|Noto Sans) \([^)]*\): U\+0020", line);
            Assert.Contains("Noto Sans CJK", line);
            Assert.DoesNotContain("Droid", line);
        }
    }

    [Fact]
    public void With_only_Droids_fallback_font_for_CJK_Japanese_takes_its_kana_from_it_its_digits_from_the_Latin_font_and_Korean_is_withdrawn()
    {
        Assert.True(File.Exists(Droid), "This test needs Debian's fonts-droid-fallback (test.sh installs it when run as root).");
        // fontconfig sees DejaVu and Droid alone, as on a machine where ghostscript's packages brought Droid in.
        string config = Path.Combine(folder, "fonts.conf");
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <dir>/usr/share/fonts/truetype/dejavu</dir>
              <dir>{DroidFolder}</dir>
              <cachedir>{Path.Combine(folder, "fontconfig-cache")}</cachedir>
            </fontconfig>
            """);

        var run = Host("droid", new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config },
            "--language", "Japanese", "--check-glyphs", "--script", string.Join("; ", "wait 3", Shot("droid", "menu"), "quit"));

        Assert.True(run.ExitCode == 0, run.ToString());
        string line = run.AllText.Split('\n').Single(l => l.Contains("The font \"Japanese\""));
        Assert.Matches(@"takes its characters from DejaVu Sans \([^)]*\): U\+0020–[^;]*; Droid Sans Fallback \([^)]*\): U\+3001", line);
        Assert.DoesNotContain("Japanese is not offered", run.AllText);
        // Droid's font has few Hangul syllables, so Korean is withdrawn rather than drawn with holes.
        Assert.Contains("Korean is not offered: no font draws", run.AllText);
        Assert.Matches(@"glyph check: \d+ texts drawn, 0 with", run.Output);
    }
}
