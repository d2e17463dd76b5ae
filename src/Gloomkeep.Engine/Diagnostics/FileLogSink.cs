using System.Globalization;
using System.Text;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Engine.Diagnostics;

/// <summary>
/// The log kept as a file, "gloomkeep.log" in the persistent folder: each entry a line with its UTC time and level,
/// and after it the whole text of its exception (the stack trace the console leaves out). At 1 MB the file becomes
/// "gloomkeep.1.log" and a new one starts. A log that cannot be written is dropped in silence: it never stops the game.
/// </summary>
public sealed class FileLogSink
{
    public const string FileName = "gloomkeep.log";
    public const string RotatedFileName = "gloomkeep.1.log";
    public const long MaxFileBytes = 1 << 20;

    readonly string folder;
    readonly TimeProvider clock;
    readonly object gate = new();

    public FileLogSink(string persistentDataPath, TimeProvider? clock = null)
    {
        folder = persistentDataPath;
        FilePath = Path.Combine(persistentDataPath, FileName);
        RotatedPath = Path.Combine(persistentDataPath, RotatedFileName);
        this.clock = clock ?? TimeProvider.System;
    }

    public string FilePath { get; }
    public string RotatedPath { get; }

    public void Write(LogEntry entry)
    {
        var text = new StringBuilder();
        text.Append(clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture))
            .Append(" [").Append(entry.Level).Append("] ").Append(Log.OneLine(entry.Message)).Append('\n');
        if (entry.Exception is { } exception)
            foreach (string line in exception.ToString().Split('\n')) text.Append("    ").Append(line.TrimEnd('\r')).Append('\n');
        lock (gate)
        {
            try
            {
                AppPlatform.EnsureGameFolder(folder);
                LineFile.Append(FilePath, Encoding.UTF8.GetBytes(text.ToString()), MaxFileBytes, RotatedPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
