using Lastlight.Desktop;
using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Screens;

namespace Lastlight.RenderTests;

/// <summary>
/// The screen audit in the real window (--audit): with the real font's metrics, which the headless audits
/// of the screen tests cannot have, a screen either passes at every window shape or every finding is printed.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class AuditWindowTests(DisplayServer display)
{
    private DesktopApp.Result Audit(string screen)
    {
        string x = display.Require();
        using var dir = new TempFolder();
        return DesktopApp.Run(["--screen", screen, "--audit", "--window-size", "1280x720", "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
    }

    [SkippableTheory]
    [InlineData(GalleryScreen.Name)]
    [InlineData(GalleryScreen.KitName)]
    public void TheGalleryPassesTheAuditWithTheRealFont(string screen)
    {
        var run = Audit(screen);
        Assert.True(run.ExitCode == Program.ExitOk, run.ToString());
        Assert.Contains($"Screen audit of {screen}: 0 findings", run.StdOut);
    }

    [SkippableFact]
    public void FindingsArePrintedOneALineWithTheirShapeAndPathAndTheExitCodeSaysSo()
    {
        // the display check is laid out for the reference canvas only: on a 4:3 window part of it lies off the edge
        var run = Audit(Lastlight.Desktop.Screens.DisplayCheckScreen.Name);
        Assert.True(run.ExitCode == Program.ExitFailure, run.ToString());
        var findings = run.StdOut.Split('\n').Where(l => l.StartsWith("OffCanvas at ", StringComparison.Ordinal)).ToList();
        Assert.Contains(findings, l => l.StartsWith("OffCanvas at 4:3: main/Panel/", StringComparison.Ordinal));
    }
}
