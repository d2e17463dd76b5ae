namespace Gloomkeep.Engine.Platform;

/// <summary>Whole-file writes that a crash cannot leave half done, and the clearing up after a crash that cut one short.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes through a temporary file in the same folder (created if needed), flushed to disk and then renamed
    /// over <paramref name="path"/>; the old file stays whole until the rename. IO errors reach the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        using var buffer = new MemoryStream();
        write(buffer);
        WriteAllBytes(path, buffer.ToArray());
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string name = Path.GetFileName(full);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = TemporaryPath(full);
        try
        {
            // Unbuffered, so that what a step announces as written is in the file.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                WriteSteps.Reached(name + ": temporary file created");
                int half = bytes.Length / 2;
                stream.Write(bytes, 0, half);
                WriteSteps.Reached(name + ": temporary file half written");
                stream.Write(bytes, half, bytes.Length - half);
                stream.Flush(flushToDisk: true);
            }
            WriteSteps.Reached(name + ": temporary file written");
            File.Move(temp, full, overwrite: true);
            WriteSteps.Reached(name + ": replaced");
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through: "&lt;name&gt;.&lt;process id&gt;.tmp".</summary>
    public static string TemporaryPath(string path) => Path.GetFullPath(path) + "." + Environment.ProcessId + ".tmp";

    /// <summary>
    /// Removes the temporary copies of <paramref name="path"/> that a process stopped mid-write left behind: those of
    /// a process that no longer runs, or of this one (an earlier process had its id). Called when a file is opened at
    /// start, before this process writes it.
    /// </summary>
    public static void RemoveStaleTemporaryCopies(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(full);
        foreach (string temp in Directory.EnumerateFiles(folder, name + ".*.tmp"))
        {
            if (TemporaryCopyProcess(Path.GetFileName(temp), name) is not { } id) continue;
            if (id != Environment.ProcessId && IsRunning(id)) continue;
            TryDelete(temp);
        }
    }

    /// <summary>The process id in "&lt;name&gt;.&lt;id&gt;.tmp", or null for a file that merely looks similar.</summary>
    public static int? TemporaryCopyProcess(string candidate, string name)
    {
        const string suffix = ".tmp";
        string prefix = name + ".";
        if (candidate.Length <= prefix.Length + suffix.Length
            || !candidate.StartsWith(prefix, StringComparison.Ordinal)
            || !candidate.EndsWith(suffix, StringComparison.Ordinal)) return null;
        var id = candidate.AsSpan(prefix.Length, candidate.Length - prefix.Length - suffix.Length);
        return !id.ContainsAnyExcept("0123456789") && int.TryParse(id, out int process) ? process : null;
    }

    static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
