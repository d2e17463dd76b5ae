namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. Every runtime starts with "Background", "Default" and "Foreground";
/// the game may add more. A drawable in a later layer is drawn over every drawable in an earlier one.
/// </summary>
public sealed class SortingLayerTable
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Foreground = "Foreground";

    readonly List<string> names = new() { Background, Default, Foreground };
    readonly Dictionary<string, int> positions = new(StringComparer.Ordinal);

    public SortingLayerTable() => Reindex();

    public IReadOnlyList<string> Names => names;

    /// <summary>Changes whenever a layer is added, so drawables can keep the position they looked up.</summary>
    internal int Version { get; private set; }
    public int Count => names.Count;

    /// <summary>Where the layer sits, back (0) to front, or -1 when no layer has that name.</summary>
    public int IndexOf(string name) => positions.TryGetValue(name, out int index) ? index : -1;

    public bool Contains(string name) => positions.ContainsKey(name);

    /// <summary>The position of "Default", where drawables with an unknown layer are sorted.</summary>
    public int DefaultIndex => positions[Default];

    /// <summary>Adds a layer in front of all others; a name that exists already keeps its place.</summary>
    public int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (positions.TryGetValue(name, out int existing)) return existing;
        names.Add(name);
        positions[name] = names.Count - 1;
        Version++;
        return names.Count - 1;
    }

    /// <summary>Adds a layer just behind <paramref name="before"/>; a name that exists already keeps its place.</summary>
    public int Insert(string name, string before)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (positions.TryGetValue(name, out int existing)) return existing;
        int at = IndexOf(before);
        if (at < 0) throw new ArgumentException($"No sorting layer is named \"{before}\".", nameof(before));
        names.Insert(at, name);
        Reindex();
        Version++;
        return at;
    }

    void Reindex()
    {
        positions.Clear();
        for (int i = 0; i < names.Count; i++) positions[names[i]] = i;
    }
}
