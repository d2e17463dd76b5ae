using System.ComponentModel;
using System.Diagnostics;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Finds font files through fontconfig's command-line tools, started with an argument list (no shell), so a
/// family name is never read as shell syntax. Without fontconfig every answer is none.
/// </summary>
public static class FontFinder
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>The file of the best match for the first family that fontconfig matches by that very name.</summary>
    public static string? MatchFamily(params string[] families)
    {
        foreach (string family in families)
            if (Match(family, sameFamilyOnly: true) is { } file) return file;
        return null;
    }

    /// <summary>The file fontconfig offers for a pattern such as "sans-serif", whatever its family.</summary>
    public static string? MatchAny(string pattern) => Match(pattern, sameFamilyOnly: false);

    static string? Match(string pattern, bool sameFamilyOnly)
    {
        // fc-match always answers something; a search by family keeps the answer only when it is that family.
        string? answer = Run("fc-match", "-f", "%{family}\n%{file}", pattern);
        if (answer is null) return null;
        var lines = answer.Split('\n');
        if (lines.Length < 2) return null;
        bool sameFamily = lines[0].Split(',').Any(name => string.Equals(name.Trim(), pattern, StringComparison.OrdinalIgnoreCase));
        string file = lines[1].Trim();
        return (sameFamily || !sameFamilyOnly) && IsLoadable(file) ? file : null;
    }

    /// <summary>A font file with Japanese coverage, single-font files first, or none.</summary>
    public static string? FindJapanese()
    {
        string? answer = Run("fc-list", ":lang=ja", "file");
        if (answer is null) return null;
        return ChooseJapanese(answer.Split('\n').Select(line => line.Trim().TrimEnd(':').Trim()));
    }

    /// <summary>
    /// From fontconfig's file list: a loadable file, preferring plain TrueType/OpenType to collections, sans-serif
    /// (gothic) faces to serif (mincho) ones, regular weights to bold, then the shorter name.
    /// </summary>
    public static string? ChooseJapanese(IEnumerable<string> files) =>
        files.Where(IsLoadable)
            .OrderBy(f => Path.GetExtension(f).Equals(".ttc", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => Path.GetFileName(f).Contains("mincho", StringComparison.OrdinalIgnoreCase)
                || Path.GetFileName(f).Contains("serif", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f.Length)
            .ThenBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();

    static bool IsLoadable(string file) =>
        file.Length > 0
        && Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc"
        && File.Exists(file);

    static string? Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
