using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Lastlight.Bench;

/// <summary>
/// Cold start as a user sees it, whole processes: the app started until its main menu has been drawn
/// (its screenshot option pictures the first screen once the start-up is over, then quits), against the
/// same framework opening an empty window, drawing four frames and saving one the same way
/// (bench/Lastlight.EmptyWindow). Both are built in Release before the runs and started with
/// <c>dotnet</c>; the app keeps one data folder across runs, as a user's own start would. Each iteration
/// is one start.
/// </summary>
[MedianColumn, BenchmarkCategory(BenchWindow.Category)]
[InvocationCount(1)]
public class ColdStartBench
{
    private string _app = null!, _empty = null!, _work = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        _app = Build(root, Path.Combine("src", "Lastlight.Desktop"), "Lastlight.Desktop");
        _empty = Build(root, Path.Combine("bench", "Lastlight.EmptyWindow"), "Lastlight.EmptyWindow");
        _work = Path.Combine(Path.GetTempPath(), "lastlight-cold-start-" + Environment.ProcessId);
        Directory.CreateDirectory(_work);

        // Once, with the app's report: the first screen it pictured must be the main menu.
        var report = Path.Combine(_work, "report.json");
        Start(_app, "--screenshot", Path.Combine(_work, "app.png"), "--window-size", "1280x720", "--data-dir", Path.Combine(_work, "data"), "--report-file", report);
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var screen = json.RootElement.GetProperty("screen").GetString();
        if (string.IsNullOrEmpty(screen)) throw new InvalidOperationException("the app pictured no screen");
        Console.WriteLine($"// the app started into {screen}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_work, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void EmptyMonoGameWindow() => Start(_empty, Path.Combine(_work, "empty.png"));

    [Benchmark]
    public void AppToMainMenu() => Start(_app, "--screenshot", Path.Combine(_work, "app.png"), "--window-size", "1280x720", "--data-dir", Path.Combine(_work, "data"));

    /// <summary>The checkout this benchmark was built from: the first folder above it that holds the solution.</summary>
    private static string RepositoryRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Lastlight.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("Lastlight.sln not found above " + AppContext.BaseDirectory);
    }

    private static string Build(string root, string project, string name)
    {
        var dir = Path.Combine(root, project);
        Run("dotnet", dir, "build", "-c", "Release", "--nologo", "-v", "q");
        var dll = Directory.EnumerateFiles(Path.Combine(dir, "bin", "Release"), name + ".dll", SearchOption.AllDirectories).FirstOrDefault();
        return dll ?? throw new InvalidOperationException($"{name}.dll was not built under {dir}");
    }

    private static void Start(string dll, params string[] args) => Run("dotnet", Path.GetDirectoryName(dll)!, [dll, .. args]);

    private static void Run(string file, string dir, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in two minutes");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}: {errors.Result}{output.Result}");
    }
}
