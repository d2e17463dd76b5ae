using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Content;

/// <summary>
/// Packaged resources by path without extension ("Xmls/Goals/Goals", "Prefabs/UI/MainScreen"):
/// objects registered in code (templates, data assets, sprites) and text files under the resource folder.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> textCache = new(StringComparer.Ordinal);

    public ResourceStore(string? rootFolder) => RootFolder = rootFolder;

    /// <summary>The folder packaged text files are read from (the build output's "Resources").</summary>
    public string? RootFolder { get; set; }

    public void Register(string path, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        registered[Normalize(path)] = resource;
    }

    public void RegisterTemplate(string path, Template template) => Register(path, template);

    public bool Contains(string path) => registered.ContainsKey(Normalize(path));

    public T? Load<T>(string path) where T : class =>
        registered.TryGetValue(Normalize(path), out var value) ? value as T : null;

    public Template? LoadTemplate(string path) => Load<Template>(path);

    public IEnumerable<string> Paths => registered.Keys;

    /// <summary>
    /// The text of a packaged file: a registered string, or the file under the resource folder whose name is
    /// the path plus any extension. Null when there is none.
    /// </summary>
    public string? LoadText(string path)
    {
        path = Normalize(path);
        if (registered.TryGetValue(path, out var value) && value is string text) return text;
        if (textCache.TryGetValue(path, out var cached)) return cached;
        string? found = ReadFile(path);
        textCache[path] = found;
        return found;
    }

    /// <summary>The full file path of a packaged file, for readers that need line numbers or a file name.</summary>
    public string? FindFile(string path)
    {
        if (RootFolder is null) return null;
        path = Normalize(path);
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        string full = Path.Combine(RootFolder, path);
        string? directory = Path.GetDirectoryName(full);
        if (directory is null || !Directory.Exists(directory)) return null;
        string stem = Path.GetFileName(full);
        foreach (var candidate in Directory.EnumerateFiles(directory, stem + ".*").Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(candidate) == stem) return candidate;
        return File.Exists(full) ? full : null;
    }

    string? ReadFile(string path)
    {
        var file = FindFile(path);
        return file is null ? null : File.ReadAllText(file);
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
