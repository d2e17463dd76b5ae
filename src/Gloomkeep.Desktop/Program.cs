using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Start);

    static int Start(HostOptions options)
    {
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
            return DesktopHost.Run(options);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Gloomkeep stopped: {ex}");
            return CommandLine.Failure;
        }
    }
}
