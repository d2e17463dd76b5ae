/*
 * Runs LevelGenApp on the console's streams and returns its result as exit code.
 */
namespace Gloomkeep.LevelGen;

public static class Program
{
    public static int Main(string[] args) => LevelGenApp.Run(args, Console.Out, Console.Error);
}
