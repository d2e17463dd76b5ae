using System.Globalization;
using System.Text;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Content.Hosting;

/// <summary>
/// Where the host's log goes: every message to the console in one line ("[Level] message", pointing at the file
/// when an exception came with it), and with its UTC time to this run's file in the log folder
/// ("gloomkeep-&lt;start time&gt;-&lt;process&gt;.log"), followed by the exception's whole text. The last
/// <see cref="KeptRuns"/> runs' files are kept and each stops at <see cref="MaxFileBytes"/> (saying so in its last
/// line); the last <see cref="RecentLineCount"/> lines stay in memory for a crash report. A folder that cannot be
/// written leaves the console, and the first message says why.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FilePrefix = "gloomkeep-";
    public const string FileExtension = ".log";
    public const int KeptRuns = 5;
    public const long MaxFileBytes = 2 * 1024 * 1024;
    public const int RecentLineCount = 200;

    readonly Log log;
    readonly TextWriter console;
    readonly TimeProvider clock;
    readonly object gate = new();
    readonly Queue<string> recent = new();
    readonly Action<LogEntry> sink;
    StreamWriter? file;
    long written;
    bool capped;

    /// <param name="folder">The log folder; null keeps the log on the console only.</param>
    /// <param name="started">The run's start, which names its file.</param>
    public HostLog(Log log, TextWriter console, string? folder, DateTime started, TimeProvider? clock = null)
    {
        this.log = log;
        this.console = console;
        this.clock = clock ?? TimeProvider.System;
        sink = Write;
        log.AddSink(sink);
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            Prune(folder, KeptRuns - 1);
            string name = FilePrefix + started.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" +
                Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + FileExtension;
            FilePath = Path.Combine(folder, name);
            file = new StreamWriter(new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            file = null;
            log.Warning($"The log stays on the console: the folder \"{folder}\" cannot be written ({ex.Message}).");
        }
    }

    /// <summary>This run's log file, or null when there is none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The last lines written, oldest first, with their times.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get { lock (gate) return recent.ToArray(); }
    }

    void Write(LogEntry entry)
    {
        string line = $"{clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} [{entry.Level}] {Log.OneLine(entry.Message)}";
        if (entry.Exception is { } exception)
            line += string.Concat(exception.ToString().Split('\n').Select(l => "\n    " + l.TrimEnd('\r')));
        lock (gate)
        {
            try
            {
                console.WriteLine(Log.ConsoleLine(entry, FilePath));
            }
            catch (IOException)
            {
                // A closed console (the terminal went away) does not stop the game.
            }
            recent.Enqueue(line);
            while (recent.Count > RecentLineCount) recent.Dequeue();
            WriteToFile(line);
        }
    }

    void WriteToFile(string line)
    {
        if (file is null || capped) return;
        try
        {
            long size = Encoding.UTF8.GetByteCount(line) + 1;
            if (written + size > MaxFileBytes)
            {
                capped = true;
                file.WriteLine($"... the log stops here: it reached {MaxFileBytes / (1024 * 1024)} MB; the rest went to the console only.");
                return;
            }
            file.WriteLine(line);
            written += size;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A full disk ends the file, not the game.
            capped = true;
        }
    }

    /// <summary>Keeps the newest <paramref name="keep"/> log files of the folder (by name, which starts with the time).</summary>
    static void Prune(string folder, int keep)
    {
        var old = Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension)
            .OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
            .Skip(keep);
        foreach (string path in old)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another running copy of the game may still hold it open.
            }
        }
    }

    public void Dispose()
    {
        log.RemoveSink(sink);
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
