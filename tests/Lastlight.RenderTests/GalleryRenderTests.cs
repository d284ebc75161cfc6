using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens;

namespace Lastlight.RenderTests;

/// <summary>
/// The widget gallery through the real window: it renders with legible text, and its stacked dialogs sit
/// above every widget and darken the screen once. Rectangles are canvas units from the top-left corner;
/// the gallery page starts under the nav bar.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GalleryRenderTests(DisplayServer display)
{
    private const int Width = 1280, Height = 720;
    private static readonly CanvasMap Map = new(Width, Height);

    // on the page: clear parchment between the note's text and its arrow
    private static readonly Rect BlankPaper = new(700, Theme.NavBarHeight + 56 + 290, 300, 50);
    private static readonly Rect Banner = new(660, Theme.NavBarHeight + 684, 600, 88);
    private static readonly Rect NormalButton = new(48 + 30, Theme.NavBarHeight + 54 + 20, 110, 32);
    private static readonly Rect Title = new(700, 16, 520, 64);

    [Theory]
    [InlineData(new[] { "--gallery" }, GalleryScreen.Name)]
    [InlineData(new[] { "--screen", GalleryScreen.DialogsName }, GalleryScreen.DialogsName)]
    public void TheGalleryIsAStartScreen(string[] args, string screen)
    {
        Assert.Equal(screen, Lastlight.Desktop.DesktopOptions.Parse(args).StartScreen);
        Assert.Contains(screen, Lastlight.Desktop.StartScreens.All.Keys);
    }

    [SkippableFact]
    public void TheGalleryRendersWithLegibleText()
    {
        var shot = Capture("--gallery");
        AssertColour(shot, BlankPaper, Theme.Parchment, 1.0, "blank parchment of the torn note");
        foreach (var (area, what) in new[] { (Banner, "outlined banner"), (Title, "nav bar title") })
        {
            var ink = InkStats.Measure(shot, Map.Outer(area), 150);
            Assert.True(ink.Coverage is > 0.03 and < 0.6, $"{what}: ink covers {ink.Coverage:P1}");
            Assert.True(ink.MaxStrokesInARow >= 10, $"{what}: only {ink.MaxStrokesInARow} strokes in a row");
        }
        Assert.True(shot.DistinctColours() > 2000, "a themed screen full of pictures has many colours");
    }

    [SkippableFact]
    public void StackedDialogsCoverEverythingAndShadeTheScreenOnce()
    {
        var plain = Capture("--gallery");
        var dialogs = Capture("--screen", GalleryScreen.DialogsName);

        // the upper box lies over the scroll view of cards: only parchment shows there, between its text and its button
        var centre = new System.Numerics.Vector2(960, 540) + new System.Numerics.Vector2(GalleryViewController.UpperDialogOffset.X, -GalleryViewController.UpperDialogOffset.Y);
        var size = GalleryViewController.UpperDialogSize;
        var gap = new Rect(centre.X - 120, centre.Y - size.Y / 2 + 130, 240, 50);
        AssertColour(dialogs, gap, Theme.Parchment, 1.0, "upper dialog over the card list");

        // a widget beside both boxes is darkened by one shade, not two
        var (r0, g0, b0) = plain.MeanColour(Map.Inner(NormalButton).X, Map.Inner(NormalButton).Y, Map.Inner(NormalButton).W, Map.Inner(NormalButton).H);
        var (r1, g1, b1) = dialogs.MeanColour(Map.Inner(NormalButton).X, Map.Inner(NormalButton).Y, Map.Inner(NormalButton).W, Map.Inner(NormalButton).H);
        double ratio = (r1 + g1 + b1) / (r0 + g0 + b0);
        double expected = 1 - Theme.Shade.a;
        Assert.True(Math.Abs(ratio - expected) < 0.08, $"the button beside the dialogs keeps {ratio:P0} of its light; one shade leaves {expected:P0}");
    }

    private Screenshot Capture(params string[] screen)
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string png = dir.File("shot.png");
        var run = DesktopApp.Run([.. screen, "--window-size", $"{Width}x{Height}", "--screenshot", png, "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Load(png);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return shot;
    }

    private static void AssertColour(Screenshot shot, Rect canvasArea, Color expected, double factor, string what)
    {
        var a = Map.Inner(canvasArea);
        var (r, g, b) = shot.MeanColour(a.X, a.Y, a.W, a.H);
        double er = expected.r * 255 * factor, eg = expected.g * 255 * factor, eb = expected.b * 255 * factor;
        double error = Math.Max(Math.Abs(r - er), Math.Max(Math.Abs(g - eg), Math.Abs(b - eb)));
        Assert.True(error <= 8, $"{what}: mean colour ({r:F0}, {g:F0}, {b:F0}), expected ({er:F0}, {eg:F0}, {eb:F0}) in {a}");
    }
}
