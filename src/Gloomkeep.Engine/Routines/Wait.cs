namespace Gloomkeep.Engine.Routines;

/// <summary>
/// What a routine yields to pause. <c>yield return null</c> waits one frame; a <see cref="Routine"/>
/// waits for that routine; a nested iterator runs as a child routine and is waited for.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits until the scaled clock has advanced by <paramref name="seconds"/>; never ends at time scale 0.</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Waits on the unscaled clock, so it also ends while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeSeconds(seconds);

    /// <summary>Waits until after the next fixed step (none happen at time scale 0).</summary>
    public static readonly Wait FixedStep = new NextFixedStep();

    /// <summary>Waits one frame; the same as yielding null.</summary>
    public static readonly Wait NextFrame = new OneFrame();

    /// <summary>Checked once per frame at the routine step.</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition, expected: true);

    public static Wait While(Func<bool> condition) => new Condition(condition, expected: false);

    internal sealed class GameSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class RealTimeSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class NextFixedStep : Wait;

    internal sealed class OneFrame : Wait;

    internal sealed class Condition(Func<bool> test, bool expected) : Wait
    {
        public bool IsMet() => test() == expected;
    }
}
