using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Localization;

/// <summary>
/// Every localized label of every screen, in every shipped language, fits its box at a readable size. Japanese
/// glyphs are measured full width, as the CJK fonts draw them.
/// </summary>
public sealed class TranslatedLayoutTests
{
    const int MinReadable = 30;

    // Japanese texts may not shrink much (their minimum size is raised), so a single line may stand a few units
    // taller than a box sized for Latin text; that is invisible. A wrapped line more than the box holds is not.
    const float HeightSlack = 1.05f;

    [Theory]
    [MemberData(nameof(ShippedTables.Codes), MemberType = typeof(ShippedTables))]
    public void Every_translated_text_fits_its_label_at_a_readable_size(string code)
    {
        using var h = ScreenTexts.LaunchedGame();
        h.Runtime.UI.TextMeasurer = new WideGlyphMeasurer();
        var manager = LocaleManager.Instance;
        var locale = manager.locales.Single(l => l.languageLocale == code);
        var canvas = StackManager.Instance.mainCanvas!.Object;

        var problems = new List<string>();
        foreach (string path in ScreenTexts.ScreenPaths(h.Runtime))
        {
            var screen = h.Runtime.Instantiate(path, parent: canvas, startInactive: true);
            foreach (var label in screen.GetComponentsInChildren<TextLabel>(includeInactive: true))
            {
                var single = label.Object.GetComponent<LocaleText>();
                var lines = label.Object.GetComponent<LocaleText_NextLines>();
                string id = single?.txtID ?? lines?.txtID ?? "";
                if (id.Length == 0) continue;
                string text = Translation(code, id);
                label.Text = lines is not null ? text.Replace('+', '\n') : text == LocalizationExtention.EmptyMarker ? "" : text;
                if (single is not null && locale.languageName == LocaleText.JapaneseName)
                    label.BestFitMin = LocaleText.JapaneseMinimum(single.minFontSize, label.BestFitMax);
                label.Font = locale.textFont;
                if (!FitsNearly(label) || label.ResolvedSize < MinReadable)
                    problems.Add($"{path}: {id} \"{label.Text}\" at {label.ResolvedSize} in {label.Rect.Size}: {label.Lines.Count} lines, widest {label.Lines.Max(l => l.Width):0}");
            }
            screen.Destroy();
        }
        h.Step();

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static bool FitsNearly(TextLabel label)
    {
        var box = label.Rect.Size;
        float height = label.LineHeight * (1 + (label.Lines.Count - 1) * label.LineSpacing);
        return label.Lines.All(l => l.Width <= box.X + 0.5f) && height <= box.Y * HeightSlack;
    }

    static readonly Dictionary<string, Dictionary<string, string>> Tables = new();

    static string Translation(string code, string id)
    {
        if (!Tables.TryGetValue(code, out var table))
            Tables[code] = table = ShippedTables.Entries(code).GroupBy(e => e.Id).ToDictionary(g => g.Key, g => g.First().Text);
        return table.GetValueOrDefault(id, "");
    }
}

/// <summary>The headless metrics, but East Asian wide characters take a full em as they do in CJK fonts.</summary>
sealed class WideGlyphMeasurer : ITextMeasurer
{
    public float MeasureWidth(Font font, float size, ReadOnlySpan<char> text)
    {
        float width = 0f;
        foreach (char c in text) width += (IsWide(c) ? 1f : ApproximateTextMeasurer.AdvancePerSize) * size;
        return width;
    }

    public float LineHeight(Font font, float size) => ApproximateTextMeasurer.LineHeightPerSize * size;

    static bool IsWide(char c) => c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
        or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';
}
