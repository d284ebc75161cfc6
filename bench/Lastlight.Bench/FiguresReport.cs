/*
 * Turns two folders of exported benchmark results into one Markdown table of before and after
 * medians. Run reads each folder into a dictionary keyed by type, method and parameters, and Table
 * walks the union of the keys. The exports supply only the numbers; which method is the baseline
 * comes from reflection over the current assembly, so a benchmark since renamed or removed keeps
 * its medians but loses its baseline columns. A missing figure travels as null and is printed as a
 * dash.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Lastlight.Bench;

/// <summary>
/// Compares two runs of these benchmarks (BenchmarkDotNet's JSON exports, <c>--exporters json</c>): for
/// every benchmark the median of each run and its change, its same-run baseline's median in each run, and
/// the ratio to that baseline in each run and its change (on a shared, loaded machine the ratio is the
/// steadier figure). Baselines and categories are read from this assembly's attributes.
/// Usage: -- figures BEFORE-ARTIFACTS-DIR AFTER-ARTIFACTS-DIR [OUTPUT.md]
/// </summary>
internal static class FiguresReport
{
    /// <summary>
    /// Median is in nanoseconds, the unit Time scales from.
    /// </summary>
    private sealed record Row(string Type, string Method, string Parameters, double Median);

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: figures BEFORE-ARTIFACTS-DIR AFTER-ARTIFACTS-DIR [OUTPUT.md]");
            return 2;
        }
        // Order matters: the first folder is the reference of each change, so swapping the folders
        // turns a gain into a loss.
        var before = Read(args[0]);
        var after = Read(args[1]);
        var text = Table(before, after);
        if (args.Length > 2) File.WriteAllText(args[2], text);
        Console.Write(text);
        return 0;
    }

    private static Dictionary<string, Row> Read(string dir)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        // Files are read in ordinal path order so that, when two hold the same benchmark, the one
        // kept is predictable: the last path wins.
        foreach (var file in Directory.EnumerateFiles(dir, "*-report-full-compressed.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var b in json.RootElement.GetProperty("Benchmarks").EnumerateArray())
            {
                // A benchmark that produced no statistics is left out, and its cells then show a
                // dash if the other run has it.
                if (!b.TryGetProperty("Statistics", out var stats) || stats.ValueKind != JsonValueKind.Object) continue;
                var row = new Row(b.GetProperty("Type").GetString()!, b.GetProperty("Method").GetString()!,
                    b.GetProperty("Parameters").GetString() ?? "", stats.GetProperty("Median").GetDouble());
                rows[Key(row.Type, row.Method, row.Parameters)] = row;
            }
        }
        return rows;
    }

    private static string Key(string type, string method, string parameters) => $"{type}.{method}|{parameters}";

    /// <summary>The baseline method of <paramref name="method"/>'s class and category, or null.</summary>
    private static string? BaselineOf(string type, string method)
    {
        // Matched by simple name, as the export's Type is looked up without a namespace; requiring
        // a benchmark method passes over other types of that name.
        var t = typeof(FiguresReport).Assembly.GetTypes().FirstOrDefault(x => x.Name == type && x.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null));
        var m = t?.GetMethods().FirstOrDefault(x => x.Name == method && x.GetCustomAttribute<BenchmarkAttribute>() is not null);
        if (t is null || m is null) return null;
        var categories = Categories(m);
        // Categories must match as whole sets, and two empty sets match. In OptionsStoreBench,
        // SaveSettingsFile thus pairs with the File baseline and not the List one.
        return t.GetMethods().FirstOrDefault(x => x.GetCustomAttribute<BenchmarkAttribute>() is { Baseline: true } && Categories(x).SetEquals(categories))?.Name;
    }

    /// <summary>
    /// Reads only attributes on the method. A category on the class applies to all its methods
    /// alike, so it could not tell baselines apart.
    /// </summary>
    private static HashSet<string> Categories(MethodInfo m) =>
        m.GetCustomAttributes<BenchmarkCategoryAttribute>().SelectMany(c => c.Categories).ToHashSet(StringComparer.Ordinal);

    private static string Table(Dictionary<string, Row> before, Dictionary<string, Row> after)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| benchmark | parameters | before median | after median | change | baseline before | baseline after | ratio before | ratio after | ratio change |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var key in before.Keys.Union(after.Keys).Order(StringComparer.Ordinal))
        {
            before.TryGetValue(key, out var b);
            after.TryGetValue(key, out var a);
            // Never null, since the key came from at least one of the two dictionaries.
            var any = (b ?? a)!;
            var baseline = BaselineOf(any.Type, any.Method);
            Row? bb = null, ab = null;
            if (baseline is not null)
            {
                // The baseline is looked up with the row's own parameters, so a run with Players=3
                // is compared with the baseline at Players=3.
                before.TryGetValue(Key(any.Type, baseline, any.Parameters), out bb);
                after.TryGetValue(Key(any.Type, baseline, any.Parameters), out ab);
            }
            // Each ratio stays within one run: 300 ns against a 200 ns baseline gives 1.500. It is
            // null if either median is missing from that run.
            double? rb = b is not null && bb is not null ? b.Median / bb.Median : null;
            double? ra = a is not null && ab is not null ? a.Median / ab.Median : null;
            sb.Append($"| {any.Type}.{any.Method}{(baseline == any.Method ? " (baseline)" : "")} | {any.Parameters} | {Time(b?.Median)} | {Time(a?.Median)} | {Change(b?.Median, a?.Median)} | ");
            // A baseline, or a row without one, closes its five remaining cells empty, keeping the
            // ten columns of the header.
            sb.AppendLine(baseline is null || baseline == any.Method
                ? "| | | | |"
                : $"{Time(bb?.Median)} | {Time(ab?.Median)} | {Ratio(rb)} | {Ratio(ra)} | {Change(rb, ra)} |");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The unit is chosen before rounding: 1500 gives "1.50 us", while 999.96 still prints as
    /// "1000.0 ns".
    /// </summary>
    private static string Time(double? ns) => ns switch
    {
        null => "-",
        < 1e3 => (ns.Value).ToString("0.0", CultureInfo.InvariantCulture) + " ns",
        < 1e6 => (ns.Value / 1e3).ToString("0.00", CultureInfo.InvariantCulture) + " us",
        < 1e9 => (ns.Value / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
        _ => (ns.Value / 1e9).ToString("0.000", CultureInfo.InvariantCulture) + " s",
    };

    private static string Ratio(double? r) => r?.ToString("0.000", CultureInfo.InvariantCulture) ?? "-";

    /// <summary>
    /// Change in percent, signed: 200 to 150 gives "-25.0%". A missing value or a start that is not
    /// above zero gives a dash, which also avoids dividing by zero.
    /// </summary>
    private static string Change(double? from, double? to) =>
        from is > 0 && to is not null ? ((to.Value / from.Value - 1) * 100).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + "%" : "-";
}
