/*
 * Turns generated maps into Markdown tables of their difficulty. Describe counts one map's markers
 * into a Row, and the caller passes a list of such rows to Full, for one line per level, or to
 * Bands, for one line per range of levels. Nothing is stored between calls.
 */
using System.Globalization;
using System.Text;
using Gloomkeep.Game;

namespace Gloomkeep.LevelGen;

/// <summary>The difficulty table of a set of maps, as Markdown: every level, or bands of levels.</summary>
public static class DifficultyTable
{
    public sealed record Row(int Level, int Width, int Height, string Layout, int Keys, int[] ByKind, int Freezes, int Barrels)
    {
        public int Zombies => ByKind.Sum();
        public bool IsGift => Constants.IsGiftLevel(Level);
    }

    public static Row Describe(int level, LevelMap map)
    {
        // One slot per kind, indexed by Id, so each Id must lie between 0 and the count less one,
        // or the increment throws.
        var byKind = new int[ZombieKinds.All.Count];
        foreach (var zombie in map.MarkersOf(MarkerKind.Zombie)) byKind[ZombieKinds.ForIndex(zombie.ZombieKind).Id]++;
        return new Row(level, map.Width, map.Height, map.Property(LevelBuilder.LayoutProperty) ?? "—",
            map.MarkersOf(MarkerKind.Key).Count(), byKind, map.MarkersOf(MarkerKind.Freeze).Count(), map.MarkersOf(MarkerKind.Barrel).Count());
    }

    public static string Full(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        sb.Append("| Level | Size | Layout | Keys | Zombies | ");
        sb.AppendJoin(" | ", ZombieKinds.All.Select(k => k.Name));
        sb.Append(" | Freeze | Barrels |\n|---|---|---|---:|---:|");
        // One delimiter cell per kind keeps this line as wide as the header.
        sb.Append(string.Concat(ZombieKinds.All.Select(_ => "---:|")));
        sb.Append("---:|---:|\n");
        foreach (var row in rows)
        {
            string level = row.IsGift ? $"**{row.Level}**" : row.Level.ToString(CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"| {level} | {row.Width} × {row.Height} | {row.Layout} | {row.Keys} | {row.Zombies} | ");
            // Cells come in Id order but the headings in list order, so they line up only while
            // each kind's Id is its position in ZombieKinds.All.
            sb.AppendJoin(" | ", row.ByKind.Select(n => n == 0 ? "·" : n.ToString(CultureInfo.InvariantCulture)));
            sb.Append(CultureInfo.InvariantCulture, $" | {row.Freezes} | {row.Barrels} |\n");
        }
        sb.Append("\nBold levels end with the gift box. The zombie kinds are those of `ZombieKinds`; each first appears at its unlock level.\n");
        return sb.ToString();
    }

    public static string Bands(IReadOnlyList<Row> rows, int size)
    {
        var sb = new StringBuilder();
        sb.Append("| Levels | Size | Keys | Zombies | Kinds (new in bold) | Freeze | Barrels | Layouts |\n|---|---|---|---|---|---|---|---|\n");
        // Integer division makes the bands: with size 10, levels 1 to 10 give 0 and level 11 gives
        // 1. Sorting first puts each band's lowest level first and its highest last.
        foreach (var band in rows.OrderBy(r => r.Level).GroupBy(r => (r.Level - 1) / size))
        {
            var list = band.ToList();
            int first = list[0].Level, last = list[^1].Level;
            var sizes = string.Join(", ", list.Select(r => $"{r.Width} × {r.Height}").Distinct());
            // A kind is listed only if it occurs in the band. One unlocking at 12 is bold in band
            // 11–20 and plain in 21–30.
            var kinds = ZombieKinds.All.Where(k => list.Any(r => r.ByKind[k.Id] > 0))
                .Select(k => k.UnlockLevel >= first && k.UnlockLevel <= last ? $"**{k.Name}** ({k.UnlockLevel})" : k.Name);
            var layouts = list.Select(r => r.Layout).Distinct().Order(StringComparer.Ordinal);
            sb.Append(CultureInfo.InvariantCulture,
                $"| {first}–{last} | {sizes} | {Range(list, r => r.Keys)} | {Range(list, r => r.Zombies)} | {string.Join(", ", kinds)} | {Range(list, r => r.Freezes)} | {Range(list, r => r.Barrels)} | {string.Join(", ", layouts)} |\n");
        }
        return sb.ToString();
    }

    static string Range(List<Row> rows, Func<Row, int> value)
    {
        // Min and Max throw on an empty list, but a group holds at least one row.
        int low = rows.Min(value), high = rows.Max(value);
        return low == high ? low.ToString(CultureInfo.InvariantCulture) : $"{low}–{high}";
    }
}
