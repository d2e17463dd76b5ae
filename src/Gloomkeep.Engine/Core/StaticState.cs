namespace Gloomkeep.Engine.Core;

/// <summary>
/// The one place that puts process-wide static state back to its start values (game constants, static events,
/// single instances). A type with static state registers its reset from its static constructor, so a type whose
/// statics were never touched has nothing to reset. The test harness calls <see cref="ResetAll"/> before each test.
/// </summary>
public static class StaticState
{
    static readonly List<Action> resetters = new();
    static readonly object gate = new();

    static StaticState() => Register(Layers.Reset);

    public static void Register(Action reset)
    {
        lock (gate) resetters.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (gate) all = resetters.ToArray();
        foreach (var reset in all) reset();
    }
}
