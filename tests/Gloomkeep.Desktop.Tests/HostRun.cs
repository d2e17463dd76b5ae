using System.Diagnostics;

namespace Gloomkeep.Desktop.Tests;

/// <summary>What a run of the built host answered: its exit code and everything it printed.</summary>
sealed record HostRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";

    /// <summary>Both streams: the log writes to standard error, the summaries to standard output.</summary>
    public string AllText => Output + Errors;

    /// <summary>Runs the built host with the arguments (and extra environment variables) and waits for it to end.</summary>
    public static HostRun Start(TimeSpan patience, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloomkeep.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The host ran longer than {patience}.");
        }
        process.WaitForExit();
        return new HostRun(process.ExitCode, output.Result, errors.Result);
    }
}
