using System.Globalization;
using System.Text;

namespace Gloomkeep.Desktop;

/// <summary>
/// Watches every text the host draws for characters its atlas cannot draw (they would show as "?" or nothing):
/// each such text is reported once, with the characters it lacks.
/// </summary>
public sealed class GlyphCheck
{
    readonly HashSet<string> seen = new(StringComparer.Ordinal);
    readonly List<string> problems = new();

    /// <summary>How many different texts were drawn.</summary>
    public int TextsChecked => seen.Count;

    public IReadOnlyList<string> Problems => problems;

    public void Note(LoadedFont font, string text)
    {
        if (!seen.Add(font.Name + "\n" + text)) return;
        var lacking = text.EnumerateRunes().Where(r => !Rune.IsControl(r) && !font.Draws(r.Value)).Distinct().ToList();
        if (lacking.Count == 0) return;
        string listed = string.Join(", ", lacking.Select(r => $"{r} (U+{r.Value.ToString("X4", CultureInfo.InvariantCulture)})"));
        problems.Add($"\"{text}\" in the font \"{font.Name}\" lacks {listed}");
    }
}
