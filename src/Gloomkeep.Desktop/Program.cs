using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = DateTime.Now;
        NativeMemory.Configure();
        return CommandLine.Run(args, options => Start(options, args, started));
    }

    static int Start(HostOptions options, string[] args, DateTime started)
    {
        if (options.ShowVersion)
        {
            Console.WriteLine($"{HostInfo.Name} {HostInfo.Version}");
            return 0;
        }
        try
        {
            if (options.ArtSheetFile is { } sheet)
            {
                var names = ArtSheetFile.Save(sheet);
                for (int i = 0; i < names.Count; i++) Console.WriteLine($"{i,3} {names[i]}");
                return 0;
            }
            if (options.IconFile is { } icon)
            {
                PngFile.SaveIcon(icon);
                Console.WriteLine(Path.GetFullPath(icon));
                return 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Gloomkeep: {ex.Message}");
            return CommandLine.Failure;
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Gloomkeep: {problem}.");
            return CommandLine.Failure;
        }
        return Play(options, args, started);
    }

    // The game in its window, with its log on the console and in the log folder, and a crash report if it stops on an error.
    static int Play(HostOptions options, string[] args, DateTime started)
    {
        var folders = DesktopHost.FoldersFor(options);
        StartupJit.Start(folders.CacheFolder);
        var log = new Log();
        using var hostLog = new HostLog(log, Console.Error, folders.LogFolder, started);
        var crashes = new CrashReporter(folders.LogFolder, args, () => hostLog.RecentLines) { Options = options };
        // An error on another thread ends the process whatever is done here; the report at least is written.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception error) return;
            string where = $"the thread \"{Thread.CurrentThread.Name}\"";
            log.Error($"The game stopped on an error on {where}: {Log.Describe(error)}", error);
            if (crashes.Write(error, where) is { } report) log.Info($"The crash report is in {report}");
        };
        log.Info(HostInfo.Describe());
        if (hostLog.FilePath is { } file) log.Info($"The log goes to {file}");
        try
        {
            return DesktopHost.Run(options, folders, log, crashes, started);
        }
        catch (Exception ex)
        {
            // Closing down after an error can fail again; only the first error has a report.
            log.Error($"The game stopped on an error while closing: {Log.Describe(ex)}", ex);
            if (crashes.Write(ex, "closing the game") is { } report) log.Info($"The crash report is in {report}");
            return CommandLine.Crashed;
        }
    }
}
