using System.Collections.Concurrent;

namespace Gloomkeep.Content.Art;

/// <summary>
/// Every picture of the game, painted by our own code from shapes, gradients and noise: the crypt's tiles, the
/// pieces of a level, the two survivors and the six zombie kinds with their walk frames, and the interface kit.
/// Pictures are named as the templates name their sprites; a button's pressed and disabled looks are the names
/// with <see cref="PressedSuffix"/> and <see cref="DisabledSuffix"/>. World pictures are painted in their own
/// colours; interface pictures that the game tints are painted in greys, so a tint keeps its hue.
/// </summary>
public static partial class GameArt
{
    public const string PressedSuffix = "@pressed";
    public const string DisabledSuffix = "@disabled";

    /// <summary>The picture that takes longest to paint.</summary>
    const string LargestName = "ui/logo";

    static readonly Dictionary<string, Func<ArtImage>> Painters;

    // In the constructor, so every table of the partial files is set before the painters are collected.
    static GameArt() => Painters = Collect();

    /// <summary>The name of every picture there is art for.</summary>
    public static IReadOnlyCollection<string> Names => Painters.Keys;

    public static bool Has(string name) => Painters.ContainsKey(name);

    /// <summary>Paints one picture afresh.</summary>
    /// <exception cref="KeyNotFoundException">There is no art of that name.</exception>
    public static ArtImage Paint(string name) =>
        Painters.TryGetValue(name, out var paint) ? paint() : throw new KeyNotFoundException($"There is no art named \"{name}\".");

    /// <summary>
    /// Paints every picture, side by side on the machine's cores; names that share a painter (the buttons of
    /// every colour) share one picture.
    /// </summary>
    public static IReadOnlyDictionary<string, ArtImage> PaintAll()
    {
        var groups = Painters.GroupBy(p => p.Value).Select(g => (Paint: g.Key, Names: g.Select(p => p.Key).ToArray())).ToArray();
        var images = new ArtImage[groups.Length];
        // One picture at a time to each core as it comes free, the big ones (the logo) among the first.
        var order = Enumerable.Range(0, groups.Length).OrderBy(i => groups[i].Names.Contains(LargestName) ? 0 : 1).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i => images[i] = groups[i].Paint());
        var all = new Dictionary<string, ArtImage>(StringComparer.Ordinal);
        for (int i = 0; i < groups.Length; i++)
            foreach (string name in groups[i].Names) all[name] = images[i];
        return all;
    }

    static Dictionary<string, Func<ArtImage>> Collect()
    {
        var book = new Dictionary<string, Func<ArtImage>>(StringComparer.Ordinal);
        void Add(string name, Func<ArtImage> paint)
        {
            if (!book.TryAdd(name, paint)) throw new InvalidOperationException($"Two painters claim the art \"{name}\".");
        }
        // One call per file of painters: a file taken away is a build error here, not art quietly missing.
        AddCrypt(Add);
        AddPieces(Add);
        AddSurvivors(Add);
        AddZombies(Add);
        AddInterface(Add);
        AddIcons(Add);
        return book;
    }
}
