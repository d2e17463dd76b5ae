namespace Gloomkeep.Engine.Platform;

/// <summary>
/// A file of lines that only grows at its end (the analytics events, the log), capped in size: a line goes in whole
/// or not at all, and when the file would pass its cap it becomes the one older file kept and a new one starts.
/// </summary>
public static class LineFile
{
    /// <summary>
    /// Appends one line (its text must end with "\n") in a single write. A write that fails part way (a full disk)
    /// is cut back off, so no torn line stays. When the line would take the file past <paramref name="maxBytes"/>,
    /// the file is first renamed to <paramref name="rotatedPath"/> (replacing the older one). A path that leads to
    /// anything but a regular file is refused unopened. IO errors reach the caller.
    /// </summary>
    public static void Append(string path, byte[] line, long maxBytes, string rotatedPath)
    {
        var kind = FileKind.Of(path);
        if (kind.Name != FileKindName.Missing && !kind.IsRegular) throw new IOException($"\"{path}\" is {kind.Description}, not a regular file.");
        if (kind.IsRegular && kind.Length > 0 && kind.Length + line.Length > maxBytes)
        {
            File.Move(path, rotatedPath, overwrite: true);
            WriteSteps.Reached(Path.GetFileName(path) + ": rotated");
        }
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        long start = stream.Length;
        try
        {
            stream.Write(line);
            WriteSteps.Reached(Path.GetFileName(path) + ": line appended");
        }
        catch (IOException)
        {
            TryCutBack(stream, start);
            throw;
        }
    }

    /// <summary>
    /// Cuts off a last line that lacks its "\n" (a crash or a power cut in the middle of a write leaves one), so every
    /// line of the file stays whole. Answers whether anything was cut.
    /// </summary>
    public static bool TrimTornLine(string path)
    {
        if (!FileKind.Of(path).IsRegular) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        long length = stream.Length;
        if (length == 0) return false;
        const int Chunk = 64 * 1024;
        var buffer = new byte[Chunk];
        for (long end = length; end > 0;)
        {
            long from = Math.Max(0, end - Chunk);
            stream.Position = from;
            int count = (int)(end - from);
            stream.ReadExactly(buffer, 0, count);
            int last = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (last >= 0)
            {
                long keep = from + last + 1;
                if (keep == length) return false;
                stream.SetLength(keep);
                return true;
            }
            end = from;
        }
        stream.SetLength(0);
        return true;
    }

    static void TryCutBack(FileStream stream, long length)
    {
        try
        {
            stream.SetLength(length);
        }
        catch (IOException)
        {
            // Cutting back frees space, so it rarely fails; if it does, the next start trims the torn line.
        }
    }
}
