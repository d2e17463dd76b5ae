using System.Diagnostics;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.KillHost;

/// <summary>
/// prepare FLOW DIR: the flow's starting save, made by the game in an empty folder.
/// run FLOW DIR [K]: plays the flow on the folder and prints every write step from where the flow begins. Without
/// K, a copy of the folder is kept after each player action (DIR.1, DIR.2, ...); with K the process kills itself
/// at the flow's write step K.
/// state DIR...: starts the game on each folder in turn and prints what it loaded, each after a line "== DIR".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["prepare", var flow, var dir]:
                    SavingFlows.Get(flow).Prepare(dir);
                    return 0;
                case ["run", var flow, var dir]:
                    return Run(SavingFlows.Get(flow), dir, killAt: null);
                case ["run", var flow, var dir, var k] when int.TryParse(k, out int killAt) && killAt >= 1:
                    return Run(SavingFlows.Get(flow), dir, killAt);
                case ["state", .. var dirs] when dirs.Length > 0:
                    foreach (string dir in dirs) Console.Write("== " + dir + "\n" + SavedState.Describe(dir));
                    return 0;
                default:
                    Console.Error.WriteLine("usage: prepare FLOW DIR | run FLOW DIR [K] | state DIR...");
                    return 2;
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine(ex);
            return 1;
        }
    }

    static int Run(SavingFlow flow, string dir, int? killAt)
    {
        var steps = new List<string>();
        bool begun = false;
        int checkpoints = 0;
        using (WriteSteps.Watch(step =>
        {
            if (!begun) return;
            steps.Add(step);
            // As abrupt as a crash or a pulled plug: no finally block, no flush, no exit handler runs.
            if (steps.Count == killAt) Process.GetCurrentProcess().Kill();
        }))
        {
            flow.Run(dir, new FlowMarks(() => begun = true, () =>
            {
                if (killAt is null) CopyFolder(dir, dir + "." + ++checkpoints);
            }));
        }
        foreach (string step in steps) Console.WriteLine("step " + step);
        return 0;
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
