/*
 * Hands arguments and console writers to PlaytestApp.Run, returning its exit code.
 */
namespace Gloomkeep.Playtest;

public static class Program
{
    public static int Main(string[] args) => PlaytestApp.Run(args, Console.Out, Console.Error);
}
