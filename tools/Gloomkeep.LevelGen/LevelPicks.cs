using System.Globalization;
using System.Reflection;

namespace Gloomkeep.LevelGen;

/// <summary>
/// Which candidate each level ships. The generator's first good attempt at a level is not always the one that sits
/// best on the curve: a layout can come out a wall or a walk-over for what it holds. The play-testing bot's
/// "pick" command plays the first few candidates of each level and writes down the one nearest the curve; this
/// table is what it wrote (LevelPicks.txt, built into the tool). A level it does not name ships candidate 0.
/// </summary>
public sealed class LevelPicks
{
    public const string ResourceName = "LevelPicks.txt";

    readonly Dictionary<int, int> picks;

    LevelPicks(Dictionary<int, int> picks) => this.picks = picks;

    public static LevelPicks Shipped { get; } = Parse(ReadShipped());

    public int For(int level) => picks.GetValueOrDefault(level, 0);

    public IReadOnlyDictionary<int, int> All => picks;

    static string ReadShipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream is null) return "";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads lines of "level candidate", anything after them (the win rates the choice was made on) and lines
    /// starting with # being comments. A line that says anything else is an error, not a silent candidate 0.
    /// </summary>
    public static LevelPicks Parse(string text)
    {
        var picks = new Dictionary<int, int>();
        int number = 0;
        foreach (string raw in text.Split('\n'))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 2
                || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1
                || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int candidate)
                || !picks.TryAdd(level, candidate))
                throw new FormatException($"{ResourceName}, line {number}: expected \"level candidate\" once per level, not \"{line}\"");
        }
        return new LevelPicks(picks);
    }
}
