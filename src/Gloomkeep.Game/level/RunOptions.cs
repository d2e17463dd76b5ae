using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The options the game was installed with, for components that are built long after start-up (the frame-time
/// counter). Reset to the defaults with the rest of the process-wide state.
/// </summary>
public static class RunOptions
{
    static RunOptions() => StaticState.Register(() => Current = new GameOptions());

    public static GameOptions Current { get; set; } = new();
}
