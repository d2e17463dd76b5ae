namespace Gloomkeep.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame step (physics, tweens, path-finding, particles).
/// Each hook is called at its place in the documented frame order, and within a hook the systems take their
/// turn in the runtime's fixed system order (Runtime_Frame.cs); all have empty defaults.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After the main-thread queue, before the fixed steps (button presses fire and results of earlier requests arrive here).</summary>
    void BeforeFixedSteps() { }

    /// <summary>After each fixed step's fixed updates: trigger contacts.</summary>
    void FixedStep(float fixedDelta) { }

    /// <summary>After routines and delayed calls, before late updates: tweens.</summary>
    void Advance(float scaledDelta, float unscaledDelta) { }

    /// <summary>After late updates, before drawing.</summary>
    void AfterLateUpdate(float scaledDelta, float unscaledDelta) { }

    /// <summary>An object (with its components) was destroyed at the end of the frame.</summary>
    void ObjectDestroyed(SceneObject obj) { }

    /// <summary>A component was destroyed, alone or with its object.</summary>
    void ComponentDestroyed(Component component) { }
}
