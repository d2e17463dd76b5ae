namespace Gloomkeep.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One message; <see cref="Exception"/>, when there is one, carries the details (the stack trace) for the log file.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>
/// The engine's log. Messages go to every sink; with no sink they go to standard error, one line each.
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

    /// <summary>An error whose message says what failed in a line; the exception's whole text is for the log file.</summary>
    public void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        Action<LogEntry>[] targets;
        lock (gate) targets = sinks.ToArray();
        var entry = new LogEntry(level, message, exception);
        if (targets.Length == 0)
        {
            Console.Error.WriteLine(ConsoleLine(entry));
            return;
        }
        foreach (var sink in targets) sink(entry);
    }

    /// <summary>"[Level] message" on one line, however many lines the message had; never a stack trace.</summary>
    public static string ConsoleLine(LogEntry entry, string? detailsFile = null)
    {
        string line = $"[{entry.Level}] {OneLine(entry.Message)}";
        return entry.Exception is not null && detailsFile is not null ? $"{line} (details in \"{detailsFile}\")" : line;
    }

    public static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>What an exception says, in one line, with its type: "InvalidOperationException: No template ...".</summary>
    public static string Describe(Exception exception) => $"{exception.GetType().Name}: {OneLine(exception.Message)}";
}
