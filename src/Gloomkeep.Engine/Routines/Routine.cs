using System.Collections;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Routines;

/// <summary>A handle to a running routine: test whether it is still running, or stop it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

    // What the routine waits for now.
    internal WaitKind Kind;
    internal double WaitUntil;
    internal long ReadyAfterFrame;
    internal long ReadyAfterFixedStep;
    internal Wait.Condition? Condition;
    internal Routine? Awaited;

    // In the scheduler's list (a stopped routine stays there until the next routine step).
    internal bool Listed;

    /// <summary>Finished and let go by the scheduler, so its handle and body may run again.</summary>
    public bool CanRestart => !IsRunning && !Listed;

    public void Stop() => IsRunning = false;

    /// <summary>Runs again from its start; the body must have been reset by its owner.</summary>
    internal void Revive()
    {
        IsRunning = true;
        Kind = WaitKind.None;
        Condition = null;
        Awaited = null;
    }

    internal void Finish() => IsRunning = false;

    public override string ToString() => $"{Name} on {Owner}";
}

internal enum WaitKind
{
    None,
    Frame,
    GameTime,
    RealTime,
    FixedStep,
    Condition,
    Routine,
}

/// <summary>Names of routines: the iterator method's own name, taken from the compiler's type name.</summary>
public static class RoutineNames
{
    // Worked out once per iterator type: a routine started every few frames must not cut a new string each time.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> Known = new();
    static readonly Func<Type, string> FromType = NameOf;

    public static string Of(IEnumerator body) => Known.GetOrAdd(body.GetType(), FromType);

    static string NameOf(Type type)
    {
        // Iterator types are named "<MethodName>d__N" by the compiler, "<<Outer>g__Local|0_1>d" for local functions.
        var typeName = type.Name;
        int local = typeName.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int start = local + 4;
            int bar = typeName.IndexOf('|', start);
            if (bar > start) return typeName[start..bar];
        }
        if (typeName.Length > 1 && typeName[0] == '<')
        {
            int end = typeName.IndexOf('>');
            if (end > 1) return typeName[1..end];
        }
        return typeName;
    }
}
