/*
 * Works in three parallel passes over folders under one temporary root, each pass finishing before
 * the next begins. The first prepares a start folder per flow, plays the flow to its end on a
 * copy, and notes its write steps and the states at its checkpoints. The second replays the flow
 * from the start folder once per step, with the child killed at that step, and parses the files
 * left behind. The third loads the killed folders and compares their states with the noted ones.
 * Failures are queued from all passes and reported together at the end.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Xml.Linq;
using Gloomkeep.KillHost;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Data;

/// <summary>
/// Each saving flow is played in a child process on a data folder of its own and killed at every one of its write
/// steps in turn. After each kill the stored files must parse, and the game started on them must find exactly the
/// progress of before the flow or of the end of one of its player actions: never half of one.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    /// <summary>
    /// A process ended by signal 9 (SIGKILL) is reported with exit code 128 + 9 = 137, which sets a
    /// kill apart from a normal end or an ordinary failure.
    /// </summary>
    const int KilledExitCode = 128 + 9;

    readonly string root = Directory.CreateTempSubdirectory("gloomkeep-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    static ChildRun Host(params string[] args) => ChildProcess.Run("Gloomkeep.KillHost.dll", args, Patience);

    /// <summary>
    /// For the runs the test depends on: a failure here throws and ends the test, since there would
    /// be nothing to compare with. Runs that are meant to die use Host directly.
    /// </summary>
    static ChildRun Succeeding(params string[] args)
    {
        var child = Host(args);
        if (child.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)}: exit {child.ExitCode}\n{child.Errors}");
        return child;
    }

    /// <summary>The state of each folder, as the game loads it, in one child process.</summary>
    static Dictionary<string, string> States(IReadOnlyList<string> dirs)
    {
        var states = new Dictionary<string, string>();
        string? current = null;
        foreach (string line in Succeeding(["state", .. dirs]).Output.Split('\n'))
        {
            // A line "== folder" opens a section, and the lines after it are that folder's state.
            // Anything before the first heading is dropped. The keys are the paths as the child
            // prints them, so they must match those passed in.
            if (line.StartsWith("== ", StringComparison.Ordinal)) states[current = line[3..]] = "";
            else if (current is not null && line.Length > 0) states[current] += line + "\n";
        }
        return states;
    }

    sealed record Kill(string Flow, int Step, string StepName, string Dir);

    [Fact]
    public void Every_saving_flow_killed_at_any_write_step_leaves_whole_files_and_the_state_of_before_or_after_an_action()
    {
        // The collections are concurrent because the loop bodies below add to them from several
        // threads.
        var failures = new ConcurrentQueue<string>();
        var splits = new ConcurrentBag<string>();
        var expected = new ConcurrentDictionary<string, List<string>>();
        var kills = new ConcurrentBag<Kill>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };

        Parallel.ForEach(SavingFlows.All, parallel, flow =>
        {
            string start = Path.Combine(root, flow.Name);
            Succeeding("prepare", flow.Name, start);
            string played = start + ".played";
            // The flow is played on a copy, so the start folder stays as prepared and can be
            // copied again for each kill.
            Program.CopyFolder(start, played);
            // The run prints a "step" line for each write step. Their order gives the numbers: the
            // first line is step 1.
            var steps = Succeeding("run", flow.Name, played).Output.Split('\n')
                .Where(l => l.StartsWith("step ", StringComparison.Ordinal)).Select(l => l[5..]).ToList();
            // The run leaves a numbered folder beside the played one for each checkpoint. Numbers
            // 1 to 9 are looked for, so a flow with more checkpoints needs a wider range.
            var checkpoints = Enumerable.Range(1, 9).Select(i => played + "." + i).Where(Directory.Exists).ToList();
            // Copies are loaded because starting the game can change a folder. The start comes
            // first and the checkpoints follow in order, which the comparison of first and last
            // state below relies on.
            var states = States([Copy(start), .. checkpoints.Select(Copy)]);
            expected[flow.Name] = states.Values.ToList();
            // A flow that writes nothing, or ends where it began, would test nothing.
            if (steps.Count == 0 || states.Count < 2 || states.Values.First() == states.Values.Last())
                failures.Enqueue($"{flow.Name}: {steps.Count} write steps and {states.Count} states, the last {(states.Values.First() == states.Values.Last() ? "the same as" : "unlike")} the first");
            for (int k = 1; k <= steps.Count; k++) kills.Add(new Kill(flow.Name, k, steps[k - 1], Path.Combine(root, $"{flow.Name}.k{k}")));
        });

        Parallel.ForEach(kills, parallel, kill =>
        {
            Program.CopyFolder(Path.Combine(root, kill.Flow), kill.Dir);
            // The extra argument is the step to be killed at; without it, as in the first pass,
            // the flow runs to its end.
            var child = Host("run", kill.Flow, kill.Dir, kill.Step.ToString());
            if (child.ExitCode != KilledExitCode)
                failures.Enqueue($"{kill.Flow} at step {kill.Step}: the run was not killed there (exit {child.ExitCode}) {child.Errors}");
            // The files are parsed before the third pass starts the game on them, as a start could
            // mend or remove what the kill left.
            foreach (string problem in UnreadableFiles(kill.Dir))
                failures.Enqueue($"{kill.Flow} killed at step {kill.Step} ({kill.StepName}): {problem}");
        });

        Parallel.ForEach(kills.GroupBy(k => k.Flow), parallel, group =>
        {
            // One child process loads all killed folders of a flow, which saves a start per kill.
            var states = States(group.Select(k => k.Dir).ToList());
            foreach (var kill in group.OrderBy(k => k.Step))
            {
                string state = states[kill.Dir];
                if (!expected[kill.Flow].Contains(state)) splits.Add(kill.Flow);
                if (!expected[kill.Flow].Contains(state))
                    failures.Enqueue($"{kill.Flow} killed at step {kill.Step} ({kill.StepName}) loads\n{state}instead of one of\n{string.Join("or\n", expected[kill.Flow])}");
                // By now the game has been started on the folder once, so temporary files left by
                // the kill must have been cleared.
                if (Directory.EnumerateFiles(kill.Dir, "*.tmp", SearchOption.AllDirectories).FirstOrDefault() is { } temp)
                    failures.Enqueue($"{kill.Flow} killed at step {kill.Step} ({kill.StepName}): \"{Path.GetFileName(temp)}\" is still there after a start");
            }
        });

        // The splits first: they matter most.
        var report = failures.OrderBy(f => f.Contains(" loads\n", StringComparison.Ordinal) ? 0 : 1).Take(6);
        // Counts the splits by flow: two in flow A and one in flow B read "A 2, B 1".
        string split = string.Join(", ", splits.GroupBy(f => f).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        Assert.True(failures.IsEmpty, $"{failures.Count} of {kills.Count} kills went wrong (splits: {split}):\n" + string.Join("\n", report));
    }

    string Copy(string dir)
    {
        string copy = dir + ".loaded";
        Program.CopyFolder(dir, copy);
        return copy;
    }

    /// <summary>What of the stored files does not parse as it was left.</summary>
    static IEnumerable<string> UnreadableFiles(string dir)
    {
        // Files are judged by their ending; other names, such as .tmp files, are passed over here.
        foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(file);
            string? problem = null;
            try
            {
                if (name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".journal", StringComparison.Ordinal))
                    JsonDocument.Parse(File.ReadAllBytes(file)).Dispose();
                else if (name.EndsWith(".xml", StringComparison.Ordinal))
                    XDocument.Parse(File.ReadAllText(file));
                else if (name.EndsWith(".jsonl", StringComparison.Ordinal))
                {
                    string text = File.ReadAllText(file);
                    // A last line without its newline counts as torn even if it happens to parse.
                    // An empty file is fine.
                    if (text.Length > 0 && !text.EndsWith('\n')) problem = "its last line is torn";
                    foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries)) JsonDocument.Parse(line).Dispose();
                }
            }
            catch (Exception ex) when (ex is JsonException or System.Xml.XmlException)
            {
                problem = ex.Message;
            }
            // The problem is carried out of the try block because C# does not allow yield return
            // inside a try that has a catch.
            if (problem is not null) yield return $"\"{Path.GetRelativePath(dir, file)}\" does not parse: {problem}";
        }
    }
}
