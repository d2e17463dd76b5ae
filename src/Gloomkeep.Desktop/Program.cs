using Gloomkeep.Desktop.Art;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Desktop;

public static class Program
{
    public const int BadCommandLine = 2;
    public const int Failure = 1;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Gloomkeep: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var folders = DesktopHost.FoldersFor(options);
        var log = DesktopHost.CreateLog(folders);
        try
        {
            if (options.ArtSheetFile is { } sheet)
            {
                var names = ArtSheet.Save(sheet);
                for (int i = 0; i < names.Count; i++) Console.WriteLine($"{i,3} {names[i]}");
                return 0;
            }
            return DesktopHost.Run(options, folders, log);
        }
        catch (Exception ex)
        {
            // One line on the console; the stack trace goes to the log file.
            log.Error($"Gloomkeep stopped: {Log.Describe(ex)}", ex);
            return Failure;
        }
    }
}
