using Gloomkeep.LevelGen.Checking;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Levels;

/// <summary>The shipped maps as the game's build copies them next to the tests, and scratch folders for the tool.</summary>
static class LevelTestFiles
{
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    public static LevelMap ReadShipped(int level) =>
        TmxReader.Read(LevelChecker.FileName(level), File.ReadAllText(Path.Combine(ShippedFolder, LevelChecker.FileName(level))),
            LevelChecker.SiblingLoader(ShippedFolder), LevelMap.SizeForLevel(level));

    /// <summary>The same map with some markers added, removed or changed.</summary>
    public static LevelMap WithMarkers(this LevelMap map, Func<IEnumerable<MapMarker>, IEnumerable<MapMarker>> change) =>
        new(map.Source, map.Width, map.Height, Tiles(map, map.FloorSprite), Tiles(map, map.WallSprite), change(map.Markers).ToList(), map.Properties);

    /// <summary>The same map with one tile's floor taken away.</summary>
    public static LevelMap WithoutFloorAt(this LevelMap map, int column, int row)
    {
        var floor = Tiles(map, map.FloorSprite);
        floor[row * map.Width + column] = null;
        return new LevelMap(map.Source, map.Width, map.Height, floor, Tiles(map, map.WallSprite), map.Markers, map.Properties);
    }

    static string?[] Tiles(LevelMap map, Func<int, int, string?> at) =>
        Enumerable.Range(0, map.Width * map.Height).Select(i => at(i % map.Width, i / map.Width)).ToArray();

    public static IEnumerable<string> Rules(IEnumerable<LevelProblem> problems) => problems.Select(p => p.Rule).Distinct();

    /// <summary>A map's text with one tile of a layer painted over, as a designer's brush would.</summary>
    public static string PaintTile(string text, string layer, int column, int row, int gid)
    {
        int start = text.IndexOf($"name=\"{layer}\"", StringComparison.Ordinal);
        int data = text.IndexOf('>', text.IndexOf("<data", start, StringComparison.Ordinal)) + 1;
        int end = text.IndexOf("</data>", data, StringComparison.Ordinal);
        int width = text[data..end].Trim().Split('\n')[0].TrimEnd(',').Split(',').Length;
        var cells = text[data..end].Split(',');
        int i = row * width + column;
        // Keep the line breaks that sit around a cell's number.
        cells[i] = cells[i].Replace(cells[i].Trim(), gid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return text[..data] + string.Join(",", cells) + text[end..];
    }

    /// <summary>Reads and checks a map's text as the check command does, as one line per problem.</summary>
    public static List<string> CheckText(string name, string text, int? level = null) =>
        LevelChecker.CheckFile(name, text, AsciiMaps.Sibling, level, out _).Select(p => p.ToString()).ToList();
}

/// <summary>A folder under the system's temporary folder that is deleted afterwards.</summary>
sealed class ScratchFolder : IDisposable
{
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gloomkeep-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
