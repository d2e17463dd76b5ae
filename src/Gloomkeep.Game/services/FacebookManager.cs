using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The entry point for social app events. No social network is connected, so an event is accepted and goes
/// nowhere; callers still pass the full event, so one can be connected here alone.
/// </summary>
public sealed class FacebookManager : Component
{
    static FacebookManager? instance;

    static FacebookManager() => StaticState.Register(() => instance = null);

    /// <summary>The cached manager, else the one found in the loaded scenes; never creates one.</summary>
    public static FacebookManager? Instance => CachedInstance.Find(ref instance);

    /// <summary>One app event: its name, a number to sum, and parameters whose values are integers or texts.</summary>
    public void LogAppEvent(string logEvent, float valueToSum, IReadOnlyDictionary<string, object>? data = null) { }
}
