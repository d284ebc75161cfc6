using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;

namespace Lastlight.Bench;

public static class Program
{
    // Run with: dotnet run -c Release --project bench/Lastlight.Bench -- --filter '*'
    // (drawing benchmarks need a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run ...)
    // Soaks that are no BenchmarkDotNet benchmarks run by name: -- flood-soak [seconds] [calls-per-second]
    // Two runs compared (their --exporters json artifacts): -- figures BEFORE-DIR AFTER-DIR [OUTPUT.md]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flood-soak")
        {
            Replication.FloodSoak.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "figures")
        {
            Environment.ExitCode = FiguresReport.Run(args[1..]);
            return;
        }
        IConfig config = DefaultConfig.Instance;
        if (!BenchWindow.DisplayAvailable())
        {
            Console.WriteLine($"// No display (DISPLAY and WAYLAND_DISPLAY unset): the benchmarks of category {BenchWindow.Category} are left out.");
            config = config.AddFilter(new SimpleFilter(b => !b.Descriptor.Categories.Contains(BenchWindow.Category)));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
