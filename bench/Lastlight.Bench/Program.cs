using BenchmarkDotNet.Running;

namespace Lastlight.Bench;

public static class Program
{
    // Run with: dotnet run -c Release --project bench/Lastlight.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
