using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Engine.Services.Notifications;

namespace Gloomkeep.Engine.Core;

// The platform services the host (or a test) installs. An empty slot means the platform has no such service:
// the game's components then skip the work.
public sealed partial class Runtime
{
    IAdNetwork? adNetwork;

    /// <summary>The advertising network. A network that takes part in the frame step joins it when installed.</summary>
    public IAdNetwork? AdNetwork
    {
        get => adNetwork;
        set
        {
            if (adNetwork is IFrameSystem previous) systems.Remove(previous);
            adNetwork = value;
            if (value is IFrameSystem system && !systems.Contains(system)) systems.Add(system);
        }
    }

    public IAnalyticsSink? Analytics { get; set; }

    public INotificationService? Notifications { get; set; }

    // Services learn of background and foreground before any component does, so work the components do on
    // resume already belongs to the session that resume decided.
    void TellServicesOfPause(bool paused) => Analytics?.ApplicationPaused(paused);
}
