using System.Diagnostics.CodeAnalysis;

namespace Gloomkeep.Engine.Core;

/// <summary>
/// A node of the scene: a name, tag and layer, an active flag, a parent with ordered children,
/// a placement (see SceneObject_Placement.cs) and a list of components.
/// Objects are created inside a <see cref="Runtime"/>: a root object joins the runtime's active scene.
/// </summary>
public sealed partial class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Runtime = Runtime.Current ?? throw new InvalidOperationException("Scene objects are created inside a running Runtime.");
        Name = name;
        InstanceId = Runtime.NextInstanceId();
        isUnderConstruction = Runtime.IsConstructing;
        if (parent is not null)
        {
            parent.AttachChild(this, parent.children.Count);
            activeInHierarchy = !isUnderConstruction && parent.activeInHierarchy;
        }
        else if (isUnderConstruction)
        {
            Runtime.NoteConstructionRoot(this);
        }
        else
        {
            Runtime.Scenes.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public Runtime Runtime { get; }
    public int InstanceId { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value));
            layer = value;
        }
    }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the destroy request until the end of the frame.</summary>
    public bool IsMarkedForDestruction { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    /// <summary>The topmost ancestor (the object itself for a root).</summary>
    public SceneObject Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null) node = node.Parent;
            return node;
        }
    }

    /// <summary>True while a template is still building this object's tree (no callbacks yet).</summary>
    internal bool isUnderConstruction;

    /// <summary>Objects that survive scene loads keep their place when another scene is loaded.</summary>
    public bool SurvivesSceneLoads => Runtime.Scenes.IsSurvivor(Root);

    public void SurviveSceneLoads() => Runtime.Scenes.MarkSurvivor(Root);

    public override string ToString() => Name;

    // ----- activation -----

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (isUnderConstruction) return;
        RefreshHierarchyState(Parent is null || Parent.activeInHierarchy);
    }

    internal void RefreshHierarchyState(bool parentActive)
    {
        bool now = parentActive && activeSelf && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Callbacks run parent first, then children in order, each on the objects whose state changed.
        foreach (var component in components.ToArray())
        {
            if (now) component.HierarchyActivated();
            else component.HierarchyDeactivated();
        }
        foreach (var child in children.ToArray()) child.RefreshHierarchyState(now);
    }

    // ----- hierarchy -----

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Runtime.Scenes.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            Runtime.Scenes.MoveRoot(this, index);
            return;
        }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root).
    /// With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were;
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == Parent) return;
        if (newParent is not null && newParent.IsDescendantOf(this))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{newParent.Name}\".");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null) Parent.children.Remove(this);
        else Runtime.Scenes.RemoveRoot(this);

        if (newParent is not null) newParent.AttachChild(this, newParent.children.Count);
        else
        {
            Parent = null;
            if (!isUnderConstruction) Runtime.Scenes.AddRoot(this);
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        Runtime.NotePlacementChange();
        if (!isUnderConstruction) RefreshHierarchyState(Parent is null || Parent.activeInHierarchy);
    }

    static float SafeDivide(float value, float by) => by == 0f ? value : value / by;

    void AttachChild(SceneObject child, int index)
    {
        child.Parent = this;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var node = this; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The descendant at a slash-separated path of child names ("Container-1/btn-buy/Text"),
    /// inactive children included; null when any step is missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in node.children)
            {
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
            foreach (var node in child.SelfAndDescendants())
                yield return node;
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        component.Attach(this);
        components.Add(component);
        Runtime.RegisterComponent(component);
        if (!isUnderConstruction) component.RunCreation();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match && !component.IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var component in components.ToArray())
            if (component is T match && !component.IsDestroyed) yield return match;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth first without an iterator or a copy per node: it only looks, so nothing changes under it.
        if ((includeInactive || activeInHierarchy || isUnderConstruction) && GetComponent<T>() is { } found) return found;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponentInChildren<T>(includeInactive) is { } below) return below;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var node in SelfAndDescendants())
        {
            if (!includeInactive && !node.activeInHierarchy && !node.isUnderConstruction) continue;
            result.AddRange(node.GetComponents<T>());
        }
        return result;
    }

    // What GetComponentsInChildren finds, in its order, without an iterator or a copy per node: it only looks.
    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (includeInactive || activeInHierarchy || isUnderConstruction)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T match && !components[i].IsDestroyed) into.Add(match);
        for (int i = 0; i < children.Count; i++) children[i].CollectComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
            if (node.GetComponent<T>() is { } found) return found;
        return null;
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    // ----- destruction -----

    /// <summary>Marks the object, its children and components for destruction at the end of the frame.</summary>
    public void Destroy() => Runtime.MarkForDestruction(this);

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void FinishDestruction()
    {
        IsDestroyed = true;
        if (Parent is not null) Parent.children.Remove(this);
        else Runtime.Scenes.RemoveRoot(this);
        Parent = null;
    }

    /// <summary>Ends construction for this tree and returns its objects in tree order.</summary>
    internal List<SceneObject> EndConstruction()
    {
        var nodes = SelfAndDescendants().ToList();
        foreach (var node in nodes) node.isUnderConstruction = false;
        return nodes;
    }

    internal void SetHierarchyFlagSilently(bool value) => activeInHierarchy = value;
}

public static class SceneObjectExtensions
{
    /// <summary>False for null and for an object that has been destroyed: "a destroyed object counts as none".</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null and for a component that has been destroyed or removed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
