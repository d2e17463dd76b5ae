/*
 * Notes each hook as "Label.Hook" and appends it to the journal its recorder holds, so recorders
 * given the same list show the order of calls across objects. Awake is noted before OnAwake runs,
 * so whatever that callback causes appears after it.
 */
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";
    public Action<Recorder>? OnAwake;

    /// <summary>
    /// With no Journal set the hook is dropped silently, so assign one before the first hook that
    /// matters.
    /// </summary>
    void Note(string hook) => Journal?.Add($"{Label}.{hook}");

    protected override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
