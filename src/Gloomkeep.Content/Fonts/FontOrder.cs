namespace Gloomkeep.Content.Fonts;

/// <summary>
/// The order in which an atlas asks the installed fonts for its characters: the Latin font first (it draws ASCII,
/// Latin, Greek and Cyrillic, and its shapes are the game's look), then Noto Sans CJK in the face of the atlas's
/// languages and then its other faces, then every other font, those that fontconfig says support the languages
/// first, sans-serif before serif, regular before other styles and proportional before monospaced. A font that
/// lacks a character is simply passed over for it.
/// </summary>
public static class FontOrder
{
    public const string NotoCjkFamily = "Noto Sans CJK";

    public static List<FontSource> For(IEnumerable<string> languageCodes, FontSource? latin, IEnumerable<FontSource> installed)
    {
        var codes = languageCodes.ToList();
        var tags = codes.Select(FontconfigTag).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var regions = codes.Select(CjkRegion).OfType<string>().Distinct().ToList();
        var order = new List<FontSource>();
        if (latin is not null) order.Add(latin);

        var rest = installed.Where(f => latin is null || !SameFont(f, latin)).Distinct().ToList();
        var noto = rest.Where(f => f.Family.StartsWith(NotoCjkFamily + " ", StringComparison.OrdinalIgnoreCase) && IsRegular(f.Style)).ToList();
        int RegionRank(FontSource f)
        {
            int at = regions.FindIndex(r => f.Family.EndsWith(" " + r, StringComparison.OrdinalIgnoreCase));
            return at < 0 ? regions.Count : at;
        }
        order.AddRange(noto.OrderBy(RegionRank).ThenBy(f => f.Family, StringComparer.Ordinal).ThenBy(f => f.File, StringComparer.Ordinal));

        order.AddRange(rest.Except(noto)
            .OrderBy(f => f.Languages.Overlaps(tags) ? 0 : 1)
            .ThenBy(f => IsSerif(f) ? 1 : 0)
            .ThenBy(f => IsRegular(f.Style) ? 0 : 1)
            .ThenBy(f => f.Family.Contains("Mono", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f.Family, StringComparer.Ordinal)
            .ThenBy(f => f.File, StringComparer.Ordinal)
            .ThenBy(f => f.Index));
        return order;
    }

    /// <summary>fontconfig's language tag for a language code: "zh-cn" for Simplified Chinese, the primary subtag otherwise.</summary>
    public static string FontconfigTag(string code)
    {
        string lower = code.ToLowerInvariant();
        if (lower.StartsWith("zh", StringComparison.Ordinal))
            return lower.Contains("hant") || lower.EndsWith("-tw", StringComparison.Ordinal) ? "zh-tw" : lower.EndsWith("-hk", StringComparison.Ordinal) ? "zh-hk" : "zh-cn";
        int dash = lower.IndexOf('-');
        return dash < 0 ? lower : lower[..dash];
    }

    /// <summary>The Noto Sans CJK face for a language ("JP", "SC", "TC", "HK", "KR"), or none for a language outside CJK.</summary>
    public static string? CjkRegion(string code) => FontconfigTag(code) switch
    {
        "ja" => "JP",
        "ko" => "KR",
        "zh-cn" => "SC",
        "zh-tw" => "TC",
        "zh-hk" => "HK",
        _ => null,
    };

    static bool SameFont(FontSource a, FontSource b) => a.Index == b.Index && string.Equals(a.File, b.File, StringComparison.Ordinal);

    static bool IsRegular(string style) =>
        style.Length == 0 || style.Equals("Regular", StringComparison.OrdinalIgnoreCase) || style.Equals("Book", StringComparison.OrdinalIgnoreCase)
        || style.Equals("Normal", StringComparison.OrdinalIgnoreCase) || style.Equals("Roman", StringComparison.OrdinalIgnoreCase);

    static bool IsSerif(FontSource f)
    {
        string names = f.Family + " " + Path.GetFileName(f.File);
        return names.Contains("Serif", StringComparison.OrdinalIgnoreCase) && !names.Contains("Sans", StringComparison.OrdinalIgnoreCase)
            || names.Contains("Mincho", StringComparison.OrdinalIgnoreCase) || names.Contains("Myeongjo", StringComparison.OrdinalIgnoreCase)
            || names.Contains("Ming", StringComparison.OrdinalIgnoreCase) || names.Contains("Song", StringComparison.OrdinalIgnoreCase);
    }
}
