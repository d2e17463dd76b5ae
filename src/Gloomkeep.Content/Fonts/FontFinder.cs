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

    /// <summary>The best match for the first family that fontconfig matches by that very name.</summary>
    public static FontSource? MatchFamily(params string[] families)
    {
        foreach (string family in families)
            if (Match(family, sameFamilyOnly: true) is { } font) return font;
        return null;
    }

    /// <summary>The font fontconfig offers for a pattern such as "sans-serif", whatever its family.</summary>
    public static FontSource? MatchAny(string pattern) => Match(pattern, sameFamilyOnly: false);

    static FontSource? Match(string pattern, bool sameFamilyOnly)
    {
        // fc-match always answers something; a search by family keeps the answer only when it is that family.
        string? answer = Run("fc-match", "-f", "%{family}\n%{file}\n%{index}\n%{style[0]}", pattern);
        if (answer is null) return null;
        var lines = answer.Split('\n');
        if (lines.Length < 3) return null;
        var names = lines[0].Split(',').Select(name => name.Trim()).ToList();
        bool sameFamily = names.Any(name => string.Equals(name, pattern, StringComparison.OrdinalIgnoreCase));
        string file = lines[1].Trim();
        if (!int.TryParse(lines[2].Trim(), out int index) || index < 0) index = 0;
        if ((!sameFamily && sameFamilyOnly) || !IsLoadable(file)) return null;
        return new FontSource(file, index, names[0], lines.Length > 3 ? lines[3].Trim() : "", new HashSet<string>());
    }

    /// <summary>
    /// Every font fontconfig lists, as sources: each font of a collection on its own, with its family, style and
    /// the languages fontconfig finds it supports. Without fontconfig the list is empty.
    /// </summary>
    public static List<FontSource> ListAll()
    {
        string? answer = Run("fc-list", "-f", "%{file}\t%{index}\t%{family[0]}\t%{style[0]}\t%{lang}\n");
        return answer is null ? [] : ParseList(answer).Where(f => IsLoadable(f.File)).ToList();
    }

    /// <summary>The lines of <see cref="ListAll"/>'s fontconfig format; a line that does not read is left out.</summary>
    public static IEnumerable<FontSource> ParseList(string listing)
    {
        foreach (string line in listing.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length < 5 || fields[0].Length == 0 || !int.TryParse(fields[1], out int index) || index < 0) continue;
            var languages = fields[4].Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            yield return new FontSource(fields[0], index, fields[2].Trim(), fields[3].Trim(), languages.ToHashSet(StringComparer.OrdinalIgnoreCase));
        }
    }

    internal static bool IsLoadable(string file) =>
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
