using BenchmarkDotNet.Running;

namespace Lastlight.Bench;

public static class Program
{
    // Run with: dotnet run -c Release --project bench/Lastlight.Bench -- --filter '*'
    // Soaks that are no BenchmarkDotNet benchmarks run by name: -- flood-soak [seconds] [calls-per-second]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flood-soak") Replication.FloodSoak.Run(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
