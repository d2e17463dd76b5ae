using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Platform;

/// <summary>
/// Whole-file writes that a crash cannot leave half done, and the setting aside of a file that cannot be read.
/// </summary>
public static class AtomicFile
{
    static AtomicFile() => StaticState.Register(() => BeforeReplace = null);

    /// <summary>
    /// Called with the temporary file's path once it is written and flushed, just before it replaces the target.
    /// Only tests set it: throwing here stands for a crash or a full disk at the worst moment. Cleared with the
    /// rest of the static state.
    /// </summary>
    public static Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Writes through a temporary file in the same folder (created if needed), flushed to disk and then renamed
    /// over <paramref name="path"/>; the old file stays whole until the rename. IO errors reach the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>
    /// Moves an unreadable file to "&lt;name&gt;.corrupt" so it is kept for a look but no longer read.
    /// Returns a sentence for the log saying what happened.
    /// </summary>
    public static string SetAside(string path, string whatFile, string problem)
    {
        string aside = path + ".corrupt";
        try
        {
            File.Move(path, aside, overwrite: true);
            return $"{whatFile} \"{path}\" could not be read ({problem}); it was kept as \"{aside}\".";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{whatFile} \"{path}\" could not be read ({problem}) nor moved aside ({ex.Message}).";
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
