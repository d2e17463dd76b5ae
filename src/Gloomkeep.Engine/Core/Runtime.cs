using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Timing;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Engine.Core;

/// <summary>Everything a runtime is made from; hosts and tests choose the pieces.</summary>
public sealed class RuntimeOptions
{
    public IPreferences? Preferences { get; init; }
    public string? PersistentDataPath { get; init; }

    /// <summary>The store the saved files go through; by default one whose journal lies in the persistent folder.</summary>
    public SaveStore? Saves { get; init; }
    public string? ResourceFolder { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public Log? Log { get; init; }
    public int? Seed { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public bool IsDebugBuild { get; init; }
}

/// <summary>
/// The engine: scenes and their objects, the frame step, time, input, routines, delayed calls,
/// resources, preferences and platform services. The game's code reaches the running one through
/// <see cref="Current"/>. See Runtime_Frame.cs for the order of one frame.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    readonly List<Component?> components = new();
    readonly IFrameSystem[] systems;
    int nextInstanceId = 1;
    int constructionDepth;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Clock = new GameClock();
        Input = new InputState();
        InputFeed = new InputFeed();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue();
        Random = new GameRandom(options.Seed);
        Resources = new ResourceStore(options.ResourceFolder);
        Preferences = options.Preferences ?? new MemoryPreferences();
        string persistent = options.PersistentDataPath ?? Path.Combine(Path.GetTempPath(), "Gloomkeep-" + Environment.ProcessId);
        Platform = new AppPlatform(Log, options.UrlOpener ?? new RecordingUrlOpener(), persistent)
        {
            IsDebugBuild = options.IsDebugBuild,
        };
        Saves = options.Saves ?? new SaveStore(persistent, Log);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;

        // Paths reads the physics world, so physics is made first; the order they run in is the list's.
        Physics = new PhysicsSystem(this);
        Audio = new AudioSystem(this);
        UI = new UiSystem(this);
        Paths = new PathSystem(this);
        Tweens = new TweenSystem(this);
        Rendering = new RenderingSystem(this);
        systems = [Audio, UI, Paths, Physics, adNetworkSlot, Tweens, Rendering];

        previous = Current;
        Current = this;
    }

    // A short-lived runtime (a tool checking a level) hands the current one back when it is disposed.
    readonly Runtime? previous;

    /// <summary>The runtime the game code runs in. Set when a runtime is created or steps a frame.</summary>
    public static Runtime? Current { get; private set; }

    public Log Log { get; }
    public GameClock Clock { get; }
    public InputState Input { get; }
    public InputFeed InputFeed { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public GameRandom Random { get; }
    public ResourceStore Resources { get; }
    public IPreferences Preferences { get; set; }
    public AppPlatform Platform { get; }

    /// <summary>Through which every saved file is written; see <see cref="SaveStore"/> for how one action becomes one commit.</summary>
    public SaveStore Saves { get; }

    /// <summary>Size of the game view in pixels; the host updates it when the window changes.</summary>
    public int ScreenWidth
    {
        get => screenWidth;
        set
        {
            if (value == screenWidth) return;
            screenWidth = value;
            RecordScreenSize();
        }
    }

    public int ScreenHeight
    {
        get => screenHeight;
        set
        {
            if (value == screenHeight) return;
            screenHeight = value;
            RecordScreenSize();
        }
    }

    int screenWidth;
    int screenHeight;

    public bool InFrame { get; private set; }

    internal bool IsConstructing => constructionDepth > 0;

    internal int NextInstanceId() => nextInstanceId++;

    public void Dispose()
    {
        if (Current == this) Current = previous;
    }

    // ----- systems -----

    /// <summary>
    /// The names of the systems in the order they take each frame hook, fixed when the runtime is built
    /// (see Runtime_Frame.cs). The ad network's place is kept for whichever network is installed.
    /// </summary>
    public IReadOnlyList<string> SystemOrder => Array.ConvertAll(systems, NameOf);

    static string NameOf(IFrameSystem system) => system switch
    {
        AudioSystem => nameof(Audio),
        UiSystem => nameof(UI),
        PathSystem => nameof(Paths),
        PhysicsSystem => nameof(Physics),
        AdNetworkSlot => nameof(AdNetwork),
        TweenSystem => nameof(Tweens),
        RenderingSystem => nameof(Rendering),
        _ => system.GetType().Name,
    };

    // ----- objects -----

    /// <summary>
    /// Builds a fresh tree from a template named "&lt;name&gt;(Clone)", optionally placed at a world position
    /// and rotation and under a parent (keeping the template's local values when no position is given).
    /// The tree is complete before creation and activation callbacks run, in tree order, inside this call.
    /// </summary>
    /// <param name="startInactive">Builds the tree with an inactive root: creation callbacks run, activation waits
    /// for <see cref="SceneObject.SetActive"/> (screens are placed and named before they wake).</param>
    public SceneObject Instantiate(Template template, Vector3? position = null, float? rotation = null, SceneObject? parent = null, bool startInactive = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        constructionDepth++;
        SceneObject? root = null;
        try
        {
            root = new SceneObject(template.Name + "(Clone)");
            template.BuildInto(root);
            if (startInactive) root.SetActive(false);
        }
        catch
        {
            // A tree that failed to build never joins the scene and leaves nothing behind.
            if (root is not null)
            {
                constructionRoots.Remove(root);
                foreach (var node in root.SelfAndDescendants())
                {
                    foreach (var component in node.Components.ToArray()) component.RunDestruction();
                    node.MarkDestroyed();
                }
            }
            throw;
        }
        finally
        {
            constructionDepth--;
        }
        if (parent is not null) AttachUnder(root, parent);
        if (position is { } p) root.Position = p;
        if (rotation is { } r) root.Rotation = r;
        if (constructionDepth == 0)
        {
            constructionRoots.Remove(root);
            FinishConstruction(root, parent);
        }
        return root;
    }

    public SceneObject Instantiate(string templatePath, Vector3? position = null, float? rotation = null, SceneObject? parent = null, bool startInactive = false)
    {
        var template = Resources.LoadTemplate(templatePath)
            ?? throw new InvalidOperationException($"No template is registered at \"{templatePath}\".");
        return Instantiate(template, position, rotation, parent, startInactive);
    }

    static void AttachUnder(SceneObject root, SceneObject parent) => root.SetParent(parent, keepWorldPlacement: false);

    void FinishConstruction(SceneObject root, SceneObject? parent)
    {
        var nodes = root.EndConstruction();
        if (parent is null) Scenes.AttachConstructedRoot(root);
        bool parentActive = parent is null || parent.ActiveInHierarchy;
        SetHierarchyFlags(root, parentActive);
        foreach (var node in nodes)
        {
            if (node.IsDestroyed) continue;
            foreach (var component in node.Components.ToArray()) component.RunCreation();
        }
    }

    static void SetHierarchyFlags(SceneObject node, bool parentActive)
    {
        bool active = parentActive && node.ActiveSelf;
        node.SetHierarchyFlagSilently(active);
        foreach (var child in node.Children) SetHierarchyFlags(child, active);
    }

    internal void BuildScene(SceneDefinition definition)
    {
        // The whole scene exists before its components' callbacks run, as for a template.
        constructionDepth++;
        var before = new HashSet<SceneObject>(constructionRoots);
        try
        {
            definition.Build(this);
        }
        finally
        {
            constructionDepth--;
        }
        var built = constructionRoots.Where(r => !before.Contains(r)).ToList();
        constructionRoots.Clear();
        foreach (var root in built)
            if (root.Parent is null) FinishConstruction(root, null);
    }

    // Root objects created while a scene or template is being built, in creation order.
    readonly List<SceneObject> constructionRoots = new();

    internal void NoteConstructionRoot(SceneObject obj) => constructionRoots.Add(obj);

    internal int PendingConstructionRoots => constructionRoots.Count;

    /// <summary>The first component of type T on an active object of the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        // A search copies nothing: a singleton that is not in the scene is searched for every time it is asked for.
        FindIn<T>(Scenes.SceneRoots, includeInactive) ?? FindIn<T>(Scenes.SurvivorRoots, includeInactive);

    static T? FindIn<T>(IReadOnlyList<SceneObject> roots, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>The same search into a list the caller keeps (cleared first), for a look taken every few frames.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectIn(Scenes.SceneRoots, into, includeInactive);
        CollectIn(Scenes.SurvivorRoots, into, includeInactive);
    }

    static void CollectIn<T>(IReadOnlyList<SceneObject> roots, List<T> into, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) roots[i].CollectComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first root object with that name in the loaded scenes, or null.</summary>
    public SceneObject? FindRoot(string name) => Scenes.AllRoots().FirstOrDefault(r => r.Name == name && !r.IsDestroyed);

    // ----- components -----

    internal void RegisterComponent(Component component)
    {
        component.RegistryIndex = components.Count;
        components.Add(component);
    }

    internal void ForgetComponent(Component component)
    {
        int index = component.RegistryIndex;
        if (index >= 0 && index < components.Count && components[index] == component) components[index] = null;
        component.RegistryIndex = -1;
        foreach (var system in systems) system.ComponentDestroyed(component);
    }

    /// <summary>Runs a component hook, logging (not throwing) its failure, so one faulty component cannot stop the frame.</summary>
    internal void Guard(Component component, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{hook} of {component} failed: {Log.Describe(ex)}", ex);
        }
    }

    // ----- application notifications -----

    // Going to the background or quitting may be the last chance to write what a failed or held save kept in memory.
    public void NotifyApplicationPause(bool paused)
    {
        RecordFromOutside(new InputEvent(InputEventKind.Pause, paused ? 1 : 0));
        TellServicesOfPause(paused);
        Broadcast(c => c.CallApplicationPause(paused), "OnApplicationPause");
        if (paused) Saves.Flush();
    }

    public void NotifyApplicationFocus(bool focused)
    {
        RecordFromOutside(new InputEvent(InputEventKind.Focus, focused ? 1 : 0));
        Broadcast(c => c.CallApplicationFocus(focused), "OnApplicationFocus");
    }

    public void NotifyApplicationQuit()
    {
        Broadcast(c => c.CallApplicationQuit(), "OnApplicationQuit");
        Saves.Flush();
    }

    void Broadcast(Action<Component> hook, string name)
    {
        var previous = Current;
        Current = this;
        foreach (var component in components.ToArray())
            if (component is { IsActiveAndEnabled: true }) Guard(component, name, () => hook(component));
        Current = previous ?? this;
    }
}
