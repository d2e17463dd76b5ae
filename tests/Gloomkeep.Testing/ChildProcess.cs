using System.Diagnostics;

namespace Gloomkeep.Testing;

/// <summary>What a child process did: its exit code and everything it wrote.</summary>
public sealed record ChildRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";

    /// <summary>Both streams together (the game's log goes to standard error, its summaries to standard output).</summary>
    public string AllText => Output + Errors;
}

/// <summary>Runs one of the built programs beside the tests ("Gloomkeep.dll", the kill host) as a child process.</summary>
public static class ChildProcess
{
    /// <summary>
    /// Runs <c>dotnet</c> on the assembly with the arguments (and extra environment variables) and waits; a run
    /// past <paramref name="patience"/> is killed and fails.
    /// </summary>
    public static ChildRun Run(string assembly, IEnumerable<string> args, TimeSpan patience, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{assembly} ran longer than {patience}: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new ChildRun(process.ExitCode, output.Result, errors.Result);
    }
}
