/*
 * Runs the content checks of start-up on good, broken and missing folders and reads the text they
 * write. Load gives null when the content cannot be used and explains why on the writer it was
 * handed, while PrintReport prints totals and problems and returns the exit code. Broken content
 * comes from a ContentFixture copy with one value changed.
 */
using Lastlight.App;

namespace Lastlight.Tests.Content;

public class ContentStartupTests
{
    [Fact]
    public void BrokenContentStopsStartWithFileAndEntry()
    {
        using var fixture = new ContentFixture();
        fixture.Edit("boxes/core_1.json", box => ContentFixture.Find(box, "cards", "FIRE_AXE")["dice"] = 40);
        var error = new StringWriter();

        var catalog = ContentStartup.Load(fixture.Dir, error);

        Assert.Null(catalog);
        var text = error.ToString();
        Assert.StartsWith("Lastlight cannot start: the content in ", text);
        Assert.Contains("  boxes/core_1.json: cards FIRE_AXE: \"dice\" 40 is outside 0..12", text);
    }

    [Fact]
    public void MissingContentFolderIsNamed()
    {
        // The random name makes a folder that does not exist, and nothing here creates it.
        var dir = Path.Combine(Path.GetTempPath(), "lastlight-no-content-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();

        Assert.Null(ContentStartup.Load(dir, error));
        Assert.Contains(dir, error.ToString());
        Assert.Contains("catalog.json is missing", error.ToString());
    }

    [Fact]
    public void ReportExitCodeFollowsTheProblems()
    {
        var clean = new StringWriter();
        Assert.Equal(0, ContentStartup.PrintReport(ContentFixture.Shipped, clean));
        Assert.Contains("problems: 0", clean.ToString());

        using var fixture = new ContentFixture();
        // Index 1 is the yellow table. It is emptied rather than removed, so the other tables keep
        // their positions and exactly one problem is counted.
        fixture.Edit("boxes/core_2.json", box => ContentFixture.Find(box, "survivors", "JUNO")["skills"]![1] = new System.Text.Json.Nodes.JsonArray());
        var broken = new StringWriter();
        Assert.Equal(1, ContentStartup.PrintReport(fixture.Dir, broken));
        Assert.Contains("problems: 1", broken.ToString());
        Assert.Contains("problem: boxes/core_2.json: survivors JUNO: the yellow skill table is empty", broken.ToString());
    }
}
