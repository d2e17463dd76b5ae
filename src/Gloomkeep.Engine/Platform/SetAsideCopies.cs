using System.Globalization;

namespace Gloomkeep.Engine.Platform;

/// <summary>
/// Copies of damaged files, kept beside them as "&lt;name&gt;.&lt;UTC time&gt;.corrupt" so that a second damaged file
/// never overwrites the first one's copy; the newest <see cref="Kept"/> of each file are kept.
/// </summary>
public static class SetAsideCopies
{
    public const int Kept = 3;

    const string Suffix = ".corrupt";

    /// <summary>Moves what is at the path (a pipe or a link moves as itself, a folder whole) to a new copy name; answers it.</summary>
    public static string MoveAside(string path, TimeProvider? clock = null)
    {
        string aside = UniqueName(path, clock ?? TimeProvider.System);
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, aside);
        else File.Move(path, aside);
        RemoveOld(path);
        return aside;
    }

    /// <summary>Writes <paramref name="contents"/> to a new copy name beside the file; answers it.</summary>
    public static string Keep(string path, byte[] contents, TimeProvider? clock = null)
    {
        string copy = UniqueName(path, clock ?? TimeProvider.System);
        using (var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write)) stream.Write(contents);
        RemoveOld(path);
        return copy;
    }

    /// <summary>The copies of a file, oldest first: the single "&lt;name&gt;.corrupt" of older versions, then by time.</summary>
    public static IReadOnlyList<string> Of(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder)) return [];
        string name = Path.GetFileName(path);
        return Directory.EnumerateFiles(folder, name + ".*")
            .Where(candidate => IsCopyName(Path.GetFileName(candidate), name))
            .OrderBy(candidate => Path.GetFileName(candidate).Length == name.Length + Suffix.Length ? "" : Path.GetFileName(candidate), StringComparer.Ordinal)
            .ToList();
    }

    static string UniqueName(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string name = $"{path}.{stamp}{Suffix}";
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{path}.{stamp}-{n}{Suffix}";
        return name;
    }

    // "<name>.corrupt" or "<name>.<yyyyMMdd-HHmmss-fff>[-n].corrupt"; a file that merely looks similar is not ours.
    static bool IsCopyName(string candidate, string name)
    {
        if (!candidate.StartsWith(name + ".", StringComparison.Ordinal) || !candidate.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        if (candidate.Length == name.Length + Suffix.Length) return true;
        var middle = candidate.AsSpan(name.Length + 1, candidate.Length - name.Length - 1 - Suffix.Length);
        return middle.Length >= 19 && middle[8] == '-' && !middle.ContainsAnyExcept("0123456789-");
    }

    static void RemoveOld(string path)
    {
        var copies = Of(path);
        foreach (string old in copies.Take(Math.Max(0, copies.Count - Kept)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A copy that cannot go stays; the next one tries again.
            }
        }
    }
}
