using System.Globalization;
using System.Text;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Which font draws each character of an atlas: the first font in the order that has it. Fonts are opened only
/// while characters are left to place, so a font further down the order is never read when those before it
/// suffice. A character no font has is missing: it cannot be drawn, and the languages that need it are not offered.
/// </summary>
public sealed class GlyphPlan
{
    readonly List<FontSource> order;
    readonly Func<FontSource, FontFace?> open;
    readonly Dictionary<FontSource, FontFace?> opened = new();
    readonly SortedDictionary<int, int> servedBy = new();
    readonly SortedSet<int> missing = new();
    readonly HashSet<int> welcomeOnly = new();

    GlyphPlan(List<FontSource> order, Func<FontSource, FontFace?> open)
    {
        this.order = order;
        this.open = open;
    }

    /// <param name="needed">The characters the atlas must hold.</param>
    /// <param name="order">The fonts, most wanted first (see <see cref="FontOrder"/>).</param>
    /// <param name="open">Reads a font; null when it cannot be read (it is then passed over).</param>
    /// <param name="welcome">Characters to hold when a font has them (whole script ranges), never counted missing.</param>
    public static GlyphPlan Make(IEnumerable<int> needed, IEnumerable<FontSource> order, Func<FontSource, FontFace?> open, IEnumerable<int>? welcome = null)
    {
        var plan = new GlyphPlan(order.ToList(), open);
        var required = needed.ToHashSet();
        foreach (int codepoint in required.Order()) plan.Place(codepoint, 0);
        // Only the fonts already opened are asked for the welcome ones: no font is read for them alone.
        foreach (int codepoint in (welcome ?? []).Where(c => !required.Contains(c)).Distinct().Order())
        {
            plan.welcomeOnly.Add(codepoint);
            plan.PlaceIfOpened(codepoint);
        }
        return plan;
    }

    /// <summary>The fonts that draw something, in the order, each with its characters.</summary>
    public IEnumerable<(FontSource Font, FontFace Face, IReadOnlyList<int> Codepoints)> Sources =>
        servedBy.GroupBy(p => p.Value).OrderBy(g => g.Key)
            .Select(g => (order[g.Key], opened[order[g.Key]]!, (IReadOnlyList<int>)g.Select(p => p.Key).ToList()));

    public IReadOnlySet<int> Missing => missing;

    public bool Serves(int codepoint) => servedBy.ContainsKey(codepoint);

    /// <summary>The font that draws the character, or none.</summary>
    public FontSource? SourceOf(int codepoint) => servedBy.TryGetValue(codepoint, out int at) ? order[at] : null;

    /// <summary>
    /// Takes characters away from a font that has them but drew them blank: each goes to the next font in the
    /// order that has it, or is missing.
    /// </summary>
    public void Refuse(FontSource font, IEnumerable<int> codepoints)
    {
        foreach (int codepoint in codepoints.ToList())
        {
            if (!servedBy.TryGetValue(codepoint, out int at) || order[at] != font) continue;
            servedBy.Remove(codepoint);
            Place(codepoint, at + 1);
        }
    }

    void Place(int codepoint, int from)
    {
        for (int i = from; i < order.Count; i++)
        {
            if (Face(order[i]) is { } face && face.Has(codepoint))
            {
                servedBy[codepoint] = i;
                return;
            }
        }
        if (!welcomeOnly.Contains(codepoint)) missing.Add(codepoint);
    }

    void PlaceIfOpened(int codepoint)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (opened.TryGetValue(order[i], out var face) && face is not null && face.Has(codepoint))
            {
                servedBy[codepoint] = i;
                return;
            }
        }
    }

    FontFace? Face(FontSource font)
    {
        if (!opened.TryGetValue(font, out var face)) opened[font] = face = open(font);
        return face;
    }

    /// <summary>
    /// One line per font for the log: which ranges of characters it draws, with how many characters each range
    /// holds (ranges a little apart are joined), and then what is missing.
    /// </summary>
    public IEnumerable<string> Describe()
    {
        foreach (var (font, _, codepoints) in Sources)
            yield return $"{font}: {Ranges(codepoints)}";
        if (missing.Count > 0) yield return $"missing: {Ranges(missing.ToList())}";
    }

    /// <summary>"U+0020–U+007E (95), U+3001–U+30FC (80)": runs of characters, a gap of up to 1024 joining two runs.</summary>
    public static string Ranges(IReadOnlyList<int> sorted)
    {
        const int JoinGap = 1024;
        var text = new StringBuilder();
        int i = 0;
        while (i < sorted.Count)
        {
            int first = sorted[i], count = 1;
            while (i + 1 < sorted.Count && sorted[i + 1] - sorted[i] <= JoinGap)
            {
                i++;
                count++;
            }
            if (text.Length > 0) text.Append(", ");
            text.Append(Name(first));
            if (sorted[i] != first) text.Append('–').Append(Name(sorted[i]));
            text.Append(" (").Append(count.ToString(CultureInfo.InvariantCulture)).Append(')');
            i++;
        }
        return text.ToString();
    }

    static string Name(int codepoint) => "U+" + codepoint.ToString("X4", CultureInfo.InvariantCulture);
}
