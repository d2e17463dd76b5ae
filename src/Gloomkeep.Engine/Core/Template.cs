namespace Gloomkeep.Engine.Core;

/// <summary>
/// A named recipe for a tree of scene objects, built in code and registered at a resource path
/// ("Prefabs/UI/MainScreen"). <see cref="Runtime.Instantiate"/> builds a fresh tree named
/// "&lt;name&gt;(Clone)"; the whole tree exists before any component's creation callback runs.
/// </summary>
public sealed class Template
{
    readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void BuildInto(SceneObject root) => build(root);

    public override string ToString() => $"Template {Name}";
}
