namespace Gloomkeep.Engine.Core;

// One frame, in this order (the game's timing rules stand on it):
//  1. input is sampled once;
//  2. work queued by other threads runs; a recorder, if installed, is told the frame's real time and how much
//     queued work ran (Runtime_Recording.cs);
//     then the systems' before-fixed step, in system order: sound voices advance by the real frame time (so a
//     voice started later in the frame is at 0 s when it ends), then the interface routes the pointer (button
//     presses fire here), then path results of earlier searches arrive (a press sees the paths of the frame
//     before; a search a press asks for is answered in the next frame);
//  3. fixed steps of 0.02 s of scaled time, as many as are due (none at time scale 0): fixed updates,
//     then the systems' fixed step (trigger contacts), then routines waiting for the fixed step;
//  4. Start of every active, enabled component that has not started, then every Update;
//  5. routines whose wait has ended resume;
//  6. delayed calls that are due run;
//  7. systems advance, in system order: the ad network's loads and cards (real time), then tweens (by scaled
//     and by real time);
//  8. every LateUpdate, then the systems' after-late step, in system order: the interface's canvases and
//     layouts, then sprite animations, particles and the world's draw list (so the list sees laid-out canvases);
//  9. (the host draws, after Step returns);
// 10. end of frame: objects and components marked for destruction are deactivated and destroyed,
//     then pending scene loads take effect.
//
// The system order is fixed when the runtime is built, the same for every host, test and tool:
//     Audio, UI, Paths, Physics, AdNetwork (whichever network is installed), Tweens, Rendering.
// Systems are never added later, so the order never depends on which one was touched first.
public sealed partial class Runtime
{
    readonly List<SceneObject> pendingObjects = new();
    readonly List<Component> pendingComponents = new();

    /// <summary>Runs one frame whose real duration was <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        if (InFrame) throw new InvalidOperationException("Step was called from inside a frame.");
        Current = this;
        InFrame = true;
        try
        {
            Clock.BeginFrame(realDelta);
            Input.Sample(InputFeed);
            int queuedWork = MainThread.Drain(reportQueuedFailure ??= ex => Log.Error($"Queued main-thread work failed: {Diagnostics.Log.Describe(ex)}", ex));
            recorder?.Frame(realDelta, queuedWork);
            for (int i = 0; i < systems.Length; i++) systems[i].BeforeFixedSteps();
            RunFixedSteps();
            RunStartsAndUpdates();
            Routines.Resume();
            DelayedCalls.RunDue();
            for (int i = 0; i < systems.Length; i++) systems[i].Advance(Clock.FrameDelta, Clock.UnscaledDeltaTime);
            RunLateUpdates();
            for (int i = 0; i < systems.Length; i++) systems[i].AfterLateUpdate(Clock.FrameDelta, Clock.UnscaledDeltaTime);
        }
        finally
        {
            EndOfFrame();
            InFrame = false;
        }
        recorder?.FrameEnded();
    }

    Action<Exception>? reportQueuedFailure;

    void RunFixedSteps()
    {
        while (Clock.TryBeginFixedStep())
        {
            try
            {
                int count = components.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (c is { WantsFixedUpdate: true, HasStarted: true, IsActiveAndEnabled: true }) RunHook(c, FrameHook.FixedUpdate);
                }
                for (int i = 0; i < systems.Length; i++) systems[i].FixedStep(Clock.FixedDeltaTime);
            }
            finally
            {
                Clock.EndFixedStep();
            }
            Routines.AfterFixedStep();
        }
    }

    void RunStartsAndUpdates()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c is { HasStarted: false, IsActiveAndEnabled: true })
            {
                c.HasStarted = true;
                RunHook(c, FrameHook.Start);
            }
        }
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c is { WantsUpdate: true, HasStarted: true, IsActiveAndEnabled: true }) RunHook(c, FrameHook.Update);
        }
    }

    enum FrameHook
    {
        FixedUpdate,
        Start,
        Update,
        LateUpdate,
    }

    // The per-frame hooks as Guard runs them, without a delegate made for every call.
    void RunHook(Component c, FrameHook hook)
    {
        try
        {
            switch (hook)
            {
                case FrameHook.FixedUpdate: c.CallFixedUpdate(); break;
                case FrameHook.Start: c.CallStart(); break;
                case FrameHook.Update: c.CallUpdate(); break;
                case FrameHook.LateUpdate: c.CallLateUpdate(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{hook} of {c} failed: {ex}");
        }
    }

    void RunLateUpdates()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c is { WantsLateUpdate: true, HasStarted: true, IsActiveAndEnabled: true }) RunHook(c, FrameHook.LateUpdate);
        }
    }

    // ----- destruction -----

    internal void MarkForDestruction(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsMarkedForDestruction) return;
        obj.IsMarkedForDestruction = true;
        pendingObjects.Add(obj);
    }

    internal void MarkForDestruction(Component component)
    {
        if (component.IsDestroyed || component.IsMarkedForDestruction) return;
        component.IsMarkedForDestruction = true;
        pendingComponents.Add(component);
    }

    void EndOfFrame()
    {
        // Destruction callbacks may destroy more; keep going until nothing is pending.
        for (int guard = 0; guard < 64 && (pendingObjects.Count > 0 || pendingComponents.Count > 0); guard++)
        {
            var objects = pendingObjects.ToArray();
            pendingObjects.Clear();
            foreach (var obj in objects) DestroyNow(obj);

            var removed = pendingComponents.ToArray();
            pendingComponents.Clear();
            foreach (var component in removed)
            {
                if (component.IsDestroyed) continue;
                component.RunDeactivationForDestruction();
                component.RunDestruction();
                component.Object.DetachComponent(component);
            }
        }
        CompactComponents();
        Scenes.EndOfFrame();
    }

    /// <summary>Deactivates and destroys an object and everything below it at once.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var nodes = obj.SelfAndDescendants().ToList();
        foreach (var node in nodes)
        {
            node.SetHierarchyFlagSilently(false);
            foreach (var component in node.Components.ToArray())
            {
                component.IsMarkedForDestruction = true;
                component.RunDeactivationForDestruction();
            }
        }
        foreach (var node in nodes)
            foreach (var component in node.Components.ToArray()) component.RunDestruction();
        foreach (var node in nodes) node.MarkDestroyed();
        obj.FinishDestruction();
        foreach (var node in nodes)
            for (int i = 0; i < systems.Length; i++) systems[i].ObjectDestroyed(node);
    }

    void CompactComponents()
    {
        int write = 0;
        for (int read = 0; read < components.Count; read++)
        {
            var c = components[read];
            if (c is null) continue;
            c.RegistryIndex = write;
            components[write++] = c;
        }
        components.RemoveRange(write, components.Count - write);
    }
}
