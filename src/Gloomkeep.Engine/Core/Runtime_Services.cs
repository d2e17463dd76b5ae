using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Engine.Services.Notifications;

namespace Gloomkeep.Engine.Core;

// The platform services the host (or a test) installs. An empty slot means the platform has no such service:
// the game's components then skip the work.
public sealed partial class Runtime
{
    readonly AdNetworkSlot adNetworkSlot = new();

    /// <summary>
    /// The advertising network. A network that takes part in the frame step does so in the ad network's fixed
    /// place in the system order, whenever it is installed; a replaced one leaves the frame step.
    /// </summary>
    public IAdNetwork? AdNetwork
    {
        get => adNetworkSlot.Network;
        set => adNetworkSlot.Network = value;
    }

    public IAnalyticsSink? Analytics { get; set; }

    public INotificationService? Notifications { get; set; }

    // Services learn of background and foreground before any component does, so work the components do on
    // resume already belongs to the session that resume decided.
    void TellServicesOfPause(bool paused) => Analytics?.ApplicationPaused(paused);

    /// <summary>The ad network's place in the system order: it passes each hook on to the installed network.</summary>
    sealed class AdNetworkSlot : IFrameSystem
    {
        IFrameSystem? stepped;

        public IAdNetwork? Network
        {
            get;
            set
            {
                field = value;
                stepped = value as IFrameSystem;
            }
        }

        void IFrameSystem.BeforeFixedSteps() => stepped?.BeforeFixedSteps();
        void IFrameSystem.FixedStep(float fixedDelta) => stepped?.FixedStep(fixedDelta);
        void IFrameSystem.Advance(float scaledDelta, float unscaledDelta) => stepped?.Advance(scaledDelta, unscaledDelta);
        void IFrameSystem.AfterLateUpdate(float scaledDelta, float unscaledDelta) => stepped?.AfterLateUpdate(scaledDelta, unscaledDelta);
        void IFrameSystem.ObjectDestroyed(SceneObject obj) => stepped?.ObjectDestroyed(obj);
        void IFrameSystem.ComponentDestroyed(Component component) => stepped?.ComponentDestroyed(component);
    }
}
