using Lastlight.Cards;

namespace Lastlight.App;

/// <summary>
/// The application's first step: load the content shipped next to the program, check it and make it
/// the catalogue every device uses. A broken content set stops the start with a message that names
/// the file and entry of each problem, instead of failing later in the middle of a game.
/// </summary>
public static class ContentStartup
{
    /// <summary>How many problems the start-up message lists before it only counts the rest.</summary>
    public const int ProblemsShown = 20;

    public static string DefaultDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Prints the content report. Returns the exit code: 0 for clean content, 1 when it has problems.</summary>
    public static int PrintReport(string contentDir, TextWriter output)
    {
        var report = ContentValidator.Validate(contentDir);
        foreach (var line in report.Lines()) output.WriteLine(line);
        return report.Ok ? 0 : 1;
    }

    /// <summary>
    /// Loads and checks the content for the app to install on its device. Returns none and
    /// writes the reason to <paramref name="error"/> when the content has problems.
    /// </summary>
    public static ExpansionCatalog? Load(string contentDir, TextWriter error)
    {
        if (!File.Exists(Path.Combine(contentDir, ContentLoader.CatalogFile)))
        {
            error.WriteLine($"Lastlight cannot start: no content found in {contentDir} ({ContentLoader.CatalogFile} is missing).");
            return null;
        }
        var report = ContentValidator.Validate(contentDir);
        if (!report.Ok)
        {
            int n = report.Problems.Count;
            error.WriteLine($"Lastlight cannot start: the content in {contentDir} has {n} problem{(n == 1 ? "" : "s")}:");
            foreach (var p in report.Problems.Take(ProblemsShown)) error.WriteLine("  " + p);
            if (n > ProblemsShown) error.WriteLine($"  ... and {n - ProblemsShown} more (run with --content-report to see them all)");
            return null;
        }
        return report.Catalog;
    }
}
