using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Start);

    static int Start(HostOptions options)
    {
        var folders = DesktopHost.FoldersFor(options);
        var log = DesktopHost.CreateLog(folders);
        try
        {
            if (options.ArtSheetFile is { } sheet)
            {
                var names = ArtSheetFile.Save(sheet);
                for (int i = 0; i < names.Count; i++) Console.WriteLine($"{i,3} {names[i]}");
                return 0;
            }
            if (DisplayCheck.Problem() is { } problem)
            {
                Console.Error.WriteLine($"Gloomkeep: {problem}.");
                return CommandLine.Failure;
            }
            return DesktopHost.Run(options, folders, log);
        }
        catch (Exception ex)
        {
            // One line on the console; the stack trace goes to the log file.
            log.Error($"Gloomkeep stopped: {Log.Describe(ex)}", ex);
            return CommandLine.Failure;
        }
    }
}
