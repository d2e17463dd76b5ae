using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The holder of the long-lived managers. They are built the first time the holder becomes active, which the
/// loading view does only after privacy consent, so none of them (analytics least of all) runs before that.
/// </summary>
public sealed class ManagerSet : Component
{
    public Template? managers;

    /// <summary>Connects the new managers to objects outside their template (the canvas, the ad indicator).</summary>
    public Action<SceneObject>? wire;

    public SceneObject? Built { get; private set; }

    protected override void OnEnable()
    {
        if (Built is not null || managers is null) return;
        Built = Runtime.Instantiate(managers, parent: Object, startInactive: true);
        Built.Name = StackManager.StripClone(Built.Name);
        wire?.Invoke(Built);
        Built.SetActive(true);
    }
}
