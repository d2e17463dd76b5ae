using System.Globalization;
using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Checking;

public static partial class LevelChecker
{
    public const int LevelCount = 120;

    /// <summary>The file name of a level's map.</summary>
    public static string FileName(int level) => level.ToString(CultureInfo.InvariantCulture) + ".tmx";

    /// <summary>
    /// Reads every level map of a folder through the game's own reader and checks each one and the run as a whole.
    /// Maps that cannot be read are reported and left out of the other rules.
    /// </summary>
    public static List<LevelProblem> CheckFolder(string folder, out Dictionary<int, LevelMap> levels)
    {
        var problems = new List<LevelProblem>();
        levels = new Dictionary<int, LevelMap>();
        var loadSibling = SiblingLoader(folder);
        for (int level = 1; level <= LevelCount; level++)
        {
            string name = FileName(level);
            string path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                problems.Add(new LevelProblem(name, "missing", $"there is no map for level {level}"));
                continue;
            }
            try
            {
                problems.AddRange(CheckFile(name, File.ReadAllText(path), loadSibling, level, out var map));
                problems.AddRange(CheckPar(map));
                levels[level] = map;
            }
            catch (MapFormatException ex)
            {
                string where = ex.File == name ? (ex.Line > 0 ? $"line {ex.Line}: " : "") : $"{ex.File}{(ex.Line > 0 ? $":{ex.Line}" : "")}: ";
                problems.Add(new LevelProblem(name, "format", where + ex.Problem));
            }
            catch (IOException ex)
            {
                problems.Add(new LevelProblem(name, "format", "cannot be read: " + ex.Message));
            }
        }
        foreach (var stray in Directory.EnumerateFiles(folder, "*.tmx").Select(Path.GetFileName).Order(StringComparer.Ordinal))
            if (!int.TryParse(Path.GetFileNameWithoutExtension(stray), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || number < 1 || number > LevelCount || FileName(number) != stray)
                problems.Add(new LevelProblem(stray!, "stray-file", $"the game loads levels 1 to {LevelCount} by number and never this map"));
        problems.AddRange(CheckRun(levels));
        return problems;
    }

    /// <summary>
    /// Reads one map and checks it: every broken tile or object the reader finds, then the map's rules. Throws
    /// <see cref="MapFormatException"/> only when the file is not a map at all.
    /// </summary>
    public static List<LevelProblem> CheckFile(string name, string text, Func<string, string?> loadSibling, int? level, out LevelMap map)
    {
        var read = new List<MapProblem>();
        map = TmxReader.Read(name, text, loadSibling, level is { } n ? LevelMap.SizeForLevel(n) : null, read);
        var problems = read.Select(p => new LevelProblem(p.Map, p.Rule, p.Detail)).ToList();
        problems.AddRange(CheckMap(map, level));
        return problems;
    }

    /// <summary>
    /// A shipped level carries its par time, the map property the level select's third mark is judged by: a number
    /// of seconds above 0 (the bot's median win, or a designer's own).
    /// </summary>
    public static List<LevelProblem> CheckPar(LevelMap map)
    {
        string name = Path.GetFileName(map.Source);
        var problems = new List<LevelProblem>();
        if (map.Property(LevelMap.ParProperty) is not { } text)
            problems.Add(new LevelProblem(name, "par", $"the map has no par time (the map property \"{LevelMap.ParProperty}\"); run \"levelgen par --missing\" or set one in Tiled under Map > Map Properties"));
        else if (map.ParSeconds is null)
            problems.Add(new LevelProblem(name, "par", $"the par time \"{text}\" is not a number of seconds above 0 (such as 45 or 37.5)"));
        return problems;
    }

    /// <summary>Loads files that lie next to the maps (the tilesets), once each.</summary>
    public static Func<string, string?> SiblingLoader(string folder)
    {
        var cache = new Dictionary<string, string?>(StringComparer.Ordinal);
        return relative =>
        {
            if (!cache.TryGetValue(relative, out var text))
            {
                string path = Path.Combine(folder, relative);
                text = File.Exists(path) ? File.ReadAllText(path) : null;
                cache[relative] = text;
            }
            return text;
        };
    }
}
