using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Gloomkeep.Content.Hosting;

/// <summary>
/// Something a crash report carries beside its text, in a file of its own next to it ("crash-…-&lt;Name&gt;"):
/// a replay of the run, say. Whoever records such a thing registers it with <see cref="CrashReporter.Attachments"/>
/// when the run starts; the reporter asks each one in turn when the game stops on an error.
/// </summary>
public interface ICrashAttachment
{
    /// <summary>The end of the attachment's file name, e.g. "replay.json"; letters, digits, '.', '-' and '_'.</summary>
    string Name { get; }

    /// <summary>Writes the attachment; it may throw, and the report then says so and goes on with the rest.</summary>
    void Write(Stream destination);
}

/// <summary>
/// Writes a crash report when the game stops on an error that nothing caught: a text file in the log folder
/// ("crash-&lt;time&gt;-&lt;process&gt;.txt", the last <see cref="KeptReports"/> kept) with the version, the command
/// line and the options it was read as, the machine, the facts the host adds (<see cref="AddFact"/>: the frame,
/// the time played), the error, the attachments written beside it, and the last lines of the log.
/// </summary>
public sealed class CrashReporter(string folder, IReadOnlyList<string> commandLine, Func<IReadOnlyList<string>> recentLogLines)
{
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".txt";
    public const int KeptReports = 10;

    readonly List<(string Name, Func<string> Value)> facts = new();
    readonly object gate = new();
    bool written;

    public string Folder => folder;

    /// <summary>How the command line was read; set once it is.</summary>
    public HostOptions? Options { get; set; }

    /// <summary>The extension point: what else a report carries (see <see cref="ICrashAttachment"/>).</summary>
    public IList<ICrashAttachment> Attachments { get; } = new List<ICrashAttachment>();

    /// <summary>A line the report gives as "name: value", asked for when the report is written.</summary>
    public void AddFact(string name, Func<string> value)
    {
        lock (gate) facts.Add((name, value));
    }

    /// <summary>
    /// Writes the report of <paramref name="error"/>, raised in <paramref name="where"/>; answers its path, or null
    /// when the folder cannot be written (the report then goes to <paramref name="fallback"/>, standard error by
    /// default). Only the first error of a run is reported: what fails after it is likely its echo.
    /// </summary>
    public string? Write(Exception error, string where, TextWriter? fallback = null)
    {
        lock (gate)
        {
            if (written) return null;
            written = true;
        }
        var now = DateTime.Now;
        string stem = FilePrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" +
            Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        text.AppendLine("Gloomkeep crash report");
        text.AppendLine($"Version: {HostInfo.Version}");
        text.AppendLine($"Time: {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        text.AppendLine($"Where: {where}");
        text.AppendLine($"Command line: {string.Join(" ", commandLine.Select(Quote))}");
        text.AppendLine($"Options: {Options?.ToString() ?? "(not read yet)"}");
        text.AppendLine($"Machine: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        foreach (var (name, value) in Snapshot(facts)) text.AppendLine($"{name}: {Ask(value)}");
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(error.ToString());
        text.AppendLine();

        try
        {
            Directory.CreateDirectory(folder);
            Prune(KeptReports - 1);
            text.AppendLine("Attachments:");
            var attachments = Snapshot(Attachments);
            if (attachments.Count == 0) text.AppendLine("  (none)");
            foreach (var attachment in attachments) text.AppendLine("  " + WriteAttachment(stem, attachment));
            text.AppendLine();
            AppendLogLines(text);
            string path = Path.Combine(folder, stem + FileExtension);
            File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppendLogLines(text);
            (fallback ?? Console.Error).WriteLine($"The crash report could not be saved in \"{folder}\" ({ex.Message}):\n{text}");
            return null;
        }
    }

    string WriteAttachment(string stem, ICrashAttachment attachment)
    {
        string name;
        try
        {
            name = attachment.Name;
        }
        catch (Exception ex)
        {
            return $"{attachment.GetType().Name}: no name ({ex.GetType().Name}: {ex.Message})";
        }
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')))
            return $"\"{name}\": not a file name, not written";
        string file = stem + "-" + name;
        try
        {
            using (var stream = new FileStream(Path.Combine(folder, file), FileMode.CreateNew, FileAccess.Write))
                attachment.Write(stream);
            return file;
        }
        catch (Exception ex)
        {
            return $"{file}: failed ({ex.GetType().Name}: {ex.Message})";
        }
    }

    void AppendLogLines(StringBuilder text)
    {
        text.AppendLine("Last log lines:");
        IReadOnlyList<string> lines;
        try
        {
            lines = recentLogLines();
        }
        catch (Exception ex)
        {
            lines = [$"(the log could not be read: {ex.Message})"];
        }
        foreach (string line in lines) text.AppendLine(line);
    }

    // The reports of earlier runs and their attachments, beyond the newest few.
    void Prune(int keep)
    {
        var stems = Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .OrderByDescending(s => s, StringComparer.Ordinal)
            .Skip(keep)
            .ToList();
        foreach (string stem in stems)
        {
            foreach (string path in Directory.EnumerateFiles(folder, stem + "-*").Append(Path.Combine(folder, stem + FileExtension)))
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Left for the next report to try again.
                }
            }
        }
    }

    List<T> Snapshot<T>(IEnumerable<T> items)
    {
        lock (gate) return items.ToList();
    }

    static string Ask(Func<string> value)
    {
        try
        {
            return value();
        }
        catch (Exception ex)
        {
            return $"(unknown: {ex.GetType().Name})";
        }
    }

    static string Quote(string arg) => arg.Length > 0 && !arg.Any(char.IsWhiteSpace) && !arg.Contains('"') ? arg : "\"" + arg.Replace("\"", "\\\"") + "\"";
}
