using System.Collections;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The hooks run in this order:
/// <see cref="Awake"/> once when the component exists (after its whole template is built);
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="OnDisable"/> each time it stops being so;
/// <see cref="Start"/> once, at the update step of the first frame that finds it active and enabled;
/// <see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame;
/// <see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed.
/// Trigger contacts arrive through <see cref="OnTriggerEnter"/> and <see cref="OnTriggerExit"/>;
/// application notifications through the OnApplication hooks.
/// </summary>
// Kept whole by a trimmed build: the runtime asks each component type which frame methods it overrides.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;
    bool wasEnabledAndActive;

    /// <summary>The scene object this component lives on.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException("The component is not attached.");

    public Runtime Runtime => Object.Runtime;
    public string Name => Object.Name;

    public bool IsDestroyed { get; private set; }
    internal bool IsMarkedForDestruction { get; set; }
    internal bool HasAwoken { get; private set; }
    internal bool HasStarted { get; set; }
    internal int RegistryIndex = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            UpdateActivation();
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is { ActiveInHierarchy: true };

    /// <summary>The text form used by log lines and name helpers: the object's name and the type name in round brackets.</summary>
    public override string ToString() => $"{owner?.Name ?? "(detached)"} ({GetType().Name})";

    // ----- hooks -----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The runtime calls the protected hooks through these.
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    /// <summary>True for components whose frame hooks are overridden; the runtime skips the rest.</summary>
    internal bool WantsUpdate { get; private set; }
    internal bool WantsLateUpdate { get; private set; }
    internal bool WantsFixedUpdate { get; private set; }

    // ----- shortcuts to the owner -----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Runtime.MarkForDestruction(this);

    // ----- routines -----

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait.
    /// The name (used by <see cref="StopRoutine(string)"/>) is the iterator method's name.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body, RoutineNames.Of(body));

    public Routine StartRoutine(string name, IEnumerator body) => Runtime.Routines.Start(this, body, name);

    /// <summary>Runs a finished routine of this component again, its body reset by the caller; see <see cref="RoutineScheduler.Restart"/>.</summary>
    public Routine RestartRoutine(Routine finished) => Runtime.Routines.Restart(finished);

    /// <summary>Stops every pending routine of that name on this component.</summary>
    public void StopRoutine(string name) => Runtime.Routines.StopByName(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ----- delayed calls (scaled time, addressed by the method's name) -----

    public void Invoke(Action method, float delay) => Runtime.DelayedCalls.Schedule(this, method, method.Method.Name, delay, period: null);

    public void Invoke(string name, Action method, float delay) => Runtime.DelayedCalls.Schedule(this, method, name, delay, period: null);

    public void InvokeRepeating(Action method, float delay, float period) =>
        Runtime.DelayedCalls.Schedule(this, method, method.Method.Name, delay, period);

    public void CancelInvoke(string name) => Runtime.DelayedCalls.Cancel(this, name);

    public void CancelInvoke(Action method) => Runtime.DelayedCalls.Cancel(this, method.Method.Name);

    public void CancelInvoke() => Runtime.DelayedCalls.CancelAll(this);

    public bool IsInvoking(string name) => Runtime.DelayedCalls.IsPending(this, name);

    // ----- lifecycle plumbing (called by the runtime and the scene object) -----

    internal void Attach(SceneObject target)
    {
        if (owner is not null) throw new InvalidOperationException("A component belongs to one scene object.");
        owner = target;
        WantsUpdate = Overrides(nameof(Update));
        WantsLateUpdate = Overrides(nameof(LateUpdate));
        WantsFixedUpdate = Overrides(nameof(FixedUpdate));
    }

    bool Overrides(string method)
    {
        var info = GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }

    /// <summary>Creation, then activation when the object is active: the order a template build and AddComponent use.</summary>
    internal void RunCreation()
    {
        if (HasAwoken || IsDestroyed) return;
        HasAwoken = true;
        Runtime.Guard(this, "Awake", Awake);
        UpdateActivation();
    }

    internal void HierarchyActivated() => UpdateActivation();

    internal void HierarchyDeactivated()
    {
        UpdateActivation();
        // Deactivating the object ends its routines; disabling only the component does not.
        Runtime.Routines.StopAll(this);
    }

    void UpdateActivation()
    {
        if (!HasAwoken) return;
        bool now = IsActiveAndEnabled;
        if (now == wasEnabledAndActive) return;
        wasEnabledAndActive = now;
        if (now)
        {
            Runtime.Guard(this, "OnEnable", OnEnable);
        }
        else
        {
            Runtime.Guard(this, "OnDisable", OnDisable);
        }
    }

    internal void RunDeactivationForDestruction()
    {
        if (wasEnabledAndActive)
        {
            wasEnabledAndActive = false;
            Runtime.Guard(this, "OnDisable", OnDisable);
        }
        Runtime.Routines.StopAll(this);
    }

    internal void RunDestruction()
    {
        if (IsDestroyed) return;
        if (HasAwoken) Runtime.Guard(this, "OnDestroy", OnDestroy);
        IsDestroyed = true;
        Runtime.DelayedCalls.CancelAll(this);
        Runtime.ForgetComponent(this);
    }
}
