using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Gloomkeep.Playtest;

/// <summary>
/// Plays levels in processes of their own, side by side: the game keeps its state in statics, so one process can
/// play only one try at a time. Each worker plays one level's tries and prints a line per try, which the run reads.
/// </summary>
public static class Worker
{
    public const string Command = "worker";

    const string Prefix = "try";

    /// <summary>The worker's side: plays every try of the given levels (from try <paramref name="firstTry"/> on) and prints one line for each.</summary>
    public static int Play(IReadOnlyList<int> levels, int tries, int runSeed, string? mapFolder, TextWriter output, int firstTry = 0, string? saveReplays = null)
    {
        var losses = saveReplays is null ? null : new LossReplays(saveReplays);
        foreach (int level in levels)
            for (int attempt = firstTry; attempt < firstTry + tries; attempt++)
            {
                var result = TryRunner.Play(level, PlaytestApp.SeedFor(runSeed, level, attempt), mapFolder, finished: losses?.For(level));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Prefix} {result.Level} {result.Seed} {result.Outcome} {result.Seconds:0.###} {result.Killer ?? "-"}"));
                output.Flush();
            }
        return PlaytestApp.Fine;
    }

    /// <summary>
    /// The run's side: one worker per level and run seed, <paramref name="jobs"/> at a time, hardest-looking (latest)
    /// levels first. With <paramref name="firstTry"/> the tries go on from that one, so a run can be lengthened with new seeds.
    /// </summary>
    public static List<TryResult> RunAll(IReadOnlyList<int> levels, int tries, IReadOnlyList<int> runSeeds, string? mapFolder, int jobs, int firstTry = 0, string? saveReplays = null) =>
        RunAll(levels, tries, runSeeds, new[] { mapFolder }, jobs, firstTry, saveReplays)[0];

    /// <summary>The same with one run seed.</summary>
    public static List<TryResult> RunAll(IReadOnlyList<int> levels, int tries, int runSeed, string? mapFolder, int jobs, int firstTry = 0, string? saveReplays = null) =>
        RunAll(levels, tries, new[] { runSeed }, mapFolder, jobs, firstTry, saveReplays);

    /// <summary>The same for several folders of maps at once: the tries of each folder, in the folders' order.</summary>
    public static List<List<TryResult>> RunAll(IReadOnlyList<int> levels, int tries, IReadOnlyList<int> runSeeds, IReadOnlyList<string?> mapFolders, int jobs, int firstTry = 0, string? saveReplays = null)
    {
        var results = mapFolders.Select(_ => new List<TryResult>()).ToList();
        var failures = new List<string>();
        var gate = new object();
        var work = levels.OrderByDescending(l => l)
            .SelectMany(level => Enumerable.Range(0, mapFolders.Count).SelectMany(folder => runSeeds.Select(seed => (level, seed, folder))))
            .ToList();
        // Taken one at a time in order, so the long late levels start first and the short ones fill in.
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
        {
            var (level, runSeed, folder) = job;
            var (found, problem) = PlayInWorker(level, tries, runSeed, mapFolders[folder], firstTry, ReplaysFolder(saveReplays, runSeeds, runSeed));
            lock (gate)
            {
                results[folder].AddRange(found);
                if (problem is not null) failures.Add(problem);
            }
        });
        if (failures.Count > 0) throw new PlaytestApp.TryFailedException(string.Join(Environment.NewLine, failures.Order()));
        return results;
    }

    /// <summary>
    /// Where the losses of one run seed are kept: the folder itself for a single seed; with several, a folder per seed
    /// inside it, since each seed's workers keep their own first loss of a level.
    /// </summary>
    public static string? ReplaysFolder(string? saveReplays, IReadOnlyList<int> runSeeds, int runSeed) =>
        saveReplays is null || runSeeds.Count == 1 ? saveReplays
            : Path.Combine(saveReplays, "seed-" + runSeed.ToString(CultureInfo.InvariantCulture));

    static (List<TryResult> Results, string? Problem) PlayInWorker(int level, int tries, int runSeed, string? mapFolder, int firstTry, string? saveReplays)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Gloomkeep.Playtest.dll", the worker needs the assembly named again.
        string host = Environment.ProcessPath ?? "dotnet";
        start.FileName = host;
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (string arg in new[] { Command, "--levels", Text(level), "--tries", Text(tries), "--seed", Text(runSeed), "--first-try", Text(firstTry) }) start.ArgumentList.Add(arg);
        if (mapFolder is not null)
        {
            start.ArgumentList.Add("--maps");
            start.ArgumentList.Add(mapFolder);
        }
        if (saveReplays is not null)
        {
            start.ArgumentList.Add("--save-replays");
            start.ArgumentList.Add(saveReplays);
        }

        using var process = Process.Start(start) ?? throw new PlaytestApp.TryFailedException("a worker process could not be started");
        var errorText = process.StandardError.ReadToEndAsync();
        var results = new List<TryResult>();
        while (process.StandardOutput.ReadLine() is { } line)
            if (Parse(line) is { } result) results.Add(result);
        process.WaitForExit();
        string? problem = process.ExitCode == 0 && results.Count == tries
            ? null
            : $"level {level}, seed {runSeed}: the worker stopped after {results.Count} of {tries} tries (exit code {process.ExitCode}): {errorText.Result.Trim()}";
        return (results, problem);
    }

    static TryResult? Parse(string line)
    {
        string[] parts = line.Split(' ');
        if (parts.Length != 6 || parts[0] != Prefix) return null;
        var numbers = CultureInfo.InvariantCulture;
        return new TryResult(int.Parse(parts[1], numbers), int.Parse(parts[2], numbers), Enum.Parse<TryOutcome>(parts[3]),
            double.Parse(parts[4], numbers), parts[5] == "-" ? null : parts[5]);
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
