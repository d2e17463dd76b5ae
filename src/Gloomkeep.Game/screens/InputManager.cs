using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game;

/// <summary>
/// The input gate every button handler tests. An accepted press closes it for a short while, so the presses
/// that follow within that time are dropped. It reopens on the unscaled clock, so it also works while paused.
/// </summary>
public sealed class InputManager : Component
{
    public static InputManager? instance;
    public static bool isTouchAvailable = true;

    Routine? enabling;

    static InputManager() => StaticState.Register(() =>
    {
        instance = null;
        isTouchAvailable = true;
    });

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public static bool canInput() => isTouchAvailable;

    /// <summary>Closes the gate and (re)starts the delay after which it opens again.</summary>
    public void DisableTouchForDelay(float delay)
    {
        isTouchAvailable = false;
        StopRoutine(enabling);
        enabling = StartRoutine(EnbaleTouchAfterDelay(delay));
    }

    /// <summary>Opens the gate at once; a running delay still opens it again when it ends.</summary>
    public void EnableTouch() => isTouchAvailable = true;

    /// <summary>Closes the gate until <see cref="EnableTouch"/>.</summary>
    public void DisableTouch()
    {
        StopRoutine(enabling);
        enabling = null;
        isTouchAvailable = false;
    }

    IEnumerator EnbaleTouchAfterDelay(float delay)
    {
        double pausedTime = Runtime.Clock.UnscaledTime + delay;
        while (pausedTime > Runtime.Clock.UnscaledTime + 1e-6)
            yield return null;
        EnableTouch();
    }
}
