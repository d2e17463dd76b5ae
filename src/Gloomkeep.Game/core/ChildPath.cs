using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// A child a behaviour finds by its path below an object its template built ("Container-1/btn-buy/txtId").
/// Behaviours look children up only through these, and list them in a <see cref="ChildTable"/>, so a test can
/// hold every path to its template: a renamed child fails that test instead of quietly doing nothing.
/// </summary>
public class ChildPath
{
    public ChildPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }

    /// <summary>The component the behaviour takes from the child, if it takes one.</summary>
    public virtual Type? Component => null;

    /// <summary>The child below <paramref name="under"/>, or null when there is none (or no object to look under).</summary>
    public SceneObject? Find(SceneObject? under) => under?.Find(Path);

    public override string ToString() => Path;
}

/// <summary>A child the behaviour takes a <typeparamref name="T"/> from.</summary>
public sealed class ChildPath<T>(string path) : ChildPath(path) where T : Component
{
    public override Type? Component => typeof(T);

    /// <summary>The child's <typeparamref name="T"/>, or null when the child or the component is missing.</summary>
    public T? Get(SceneObject? under) => Find(under)?.GetComponent<T>();
}

/// <summary>
/// The children one behaviour looks up below one object of the templates it is given: the templates' resource
/// paths, how to reach that object from a template's root (the root itself, or an object the template wired
/// into a field), and the paths.
/// </summary>
public sealed class ChildTable(IReadOnlyList<string> templates, Func<SceneObject, SceneObject?> under, params ChildPath[] paths)
{
    public ChildTable(string template, Func<SceneObject, SceneObject?> under, params ChildPath[] paths)
        : this([template], under, paths)
    {
    }

    public IReadOnlyList<string> Templates { get; } = templates;

    public Func<SceneObject, SceneObject?> Under { get; } = under;

    public IReadOnlyList<ChildPath> Paths { get; } = paths;

    /// <summary>For the tables whose lookups start at the template's root.</summary>
    public static SceneObject? Root(SceneObject root) => root;
}
