using BenchmarkDotNet.Running;

namespace Gloomkeep.Bench;

// Run with: dotnet run -c Release --project bench/Gloomkeep.Bench -- --filter '*'
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
