/*
 * Runs the program with --content-report and checks its output by position: four fixed totals, the
 * zombie card line, the problem count, then the boxes.
 */
using Lastlight.Desktop;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>The content report runs without a window: the shipped content, checked by the real program.</summary>
public sealed class ContentReportTests
{
    [Fact]
    public void Content_report_prints_the_totals_and_a_line_per_box_and_exits_0()
    {
        var run = DesktopApp.Run(["--content-report"]);

        Assert.True(run.ExitCode == Program.ExitOk, run.ToString());
        // Trimming the carriage return lets the exact comparisons hold for Windows line ends too.
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Equal(["boxes: 21", "equipment designs: 100", "survivors: 216", "skills: 122"], lines.Take(4));
        Assert.StartsWith("zombie cards: ", lines[4]);
        Assert.Equal("problems: 0", lines[5]);
        // The six summary lines are skipped, leaving one line for each of the 21 boxes.
        Assert.Equal(21, lines.Skip(6).Count(l => l.Contains("\": ")));
    }
}
