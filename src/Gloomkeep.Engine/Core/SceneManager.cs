namespace Gloomkeep.Engine.Core;

/// <summary>A scene built by code: a name and the function that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);

/// <summary>
/// Progress of an asynchronous scene load. <see cref="Progress"/> reaches 0.9 when the scene's data is ready
/// and 1 when the scene is active; <see cref="Completed"/> is raised then.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The loaded scene's root objects, the objects that survive scene loads, and scene switching.
/// A load requested during a frame takes effect at the end of that frame, after destruction;
/// outside a frame it takes effect at once.
/// </summary>
public sealed class SceneManager
{
    // Progress added per frame while an asynchronous load prepares its data.
    const float AsyncProgressPerFrame = 0.3f;

    readonly Runtime runtime;
    readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    readonly List<SceneObject> sceneRoots = new();
    readonly List<SceneObject> survivorRoots = new();
    readonly List<SceneLoadOperation> asyncLoads = new();
    string? pendingLoad;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public string? ActiveSceneName { get; private set; }

    public IReadOnlyList<SceneObject> SceneRoots => sceneRoots;
    public IReadOnlyList<SceneObject> SurvivorRoots => survivorRoots;

    public void Register(string name, Action<Runtime> build) => definitions[name] = new SceneDefinition(name, build);

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>Every root object of the loaded scenes: the active scene's, then the survivors'.</summary>
    public IEnumerable<SceneObject> AllRoots() => sceneRoots.Concat(survivorRoots).ToArray();

    public void LoadScene(string name)
    {
        Require(name);
        if (runtime.InFrame) pendingLoad = name;
        else Activate(name);
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        Require(name);
        var operation = new SceneLoadOperation(name);
        asyncLoads.Add(operation);
        return operation;
    }

    void Require(string name)
    {
        if (!definitions.ContainsKey(name)) throw new ArgumentException($"No scene is named \"{name}\".", nameof(name));
    }

    /// <summary>End of frame, after destruction: pending loads advance or take effect.</summary>
    internal void EndOfFrame()
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Activate(name);
        }
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var operation = asyncLoads[i];
            if (operation.Progress < 0.9f - 1e-4f)
            {
                operation.Progress = MathF.Min(0.9f, operation.Progress + AsyncProgressPerFrame);
                continue;
            }
            asyncLoads.RemoveAt(i--);
            Activate(operation.SceneName);
            operation.Complete();
        }
    }

    void Activate(string name)
    {
        foreach (var root in sceneRoots.ToArray()) runtime.DestroyNow(root);
        sceneRoots.Clear();
        ActiveSceneName = name;
        runtime.Clock.MarkSceneLoaded();
        runtime.BuildScene(definitions[name]);
    }

    // ----- roots -----

    internal void AddRoot(SceneObject obj)
    {
        if (!sceneRoots.Contains(obj) && !survivorRoots.Contains(obj)) sceneRoots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        sceneRoots.Remove(obj);
        survivorRoots.Remove(obj);
    }

    internal int RootIndex(SceneObject obj)
    {
        int index = sceneRoots.IndexOf(obj);
        return index >= 0 ? index : survivorRoots.IndexOf(obj);
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        var list = sceneRoots.Contains(obj) ? sceneRoots : survivorRoots;
        if (!list.Remove(obj)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
    }

    internal bool IsSurvivor(SceneObject root) => survivorRoots.Contains(root);

    internal void MarkSurvivor(SceneObject root)
    {
        if (root.isUnderConstruction)
        {
            pendingSurvivors.Add(root);
            return;
        }
        if (survivorRoots.Contains(root)) return;
        sceneRoots.Remove(root);
        survivorRoots.Add(root);
    }

    // Roots marked while their template was still being built join the survivors when attached.
    readonly HashSet<SceneObject> pendingSurvivors = new();

    internal void AttachConstructedRoot(SceneObject root)
    {
        if (pendingSurvivors.Remove(root)) survivorRoots.Add(root);
        else AddRoot(root);
    }
}
