namespace Gloomkeep.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Messages go to every sink; with no sink they go to standard error.
/// Tests add a capturing sink to assert on what was reported.
/// </summary>
public sealed class Log
{
    readonly List<Action<LogEntry>> sinks = new();
    readonly object gate = new();

    public void AddSink(Action<LogEntry> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(Action<LogEntry> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] targets;
        lock (gate) targets = sinks.ToArray();
        var entry = new LogEntry(level, message);
        if (targets.Length == 0)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var sink in targets) sink(entry);
    }
}
