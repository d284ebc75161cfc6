using Microsoft.Extensions.Logging;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Instructions;

namespace Lastlight.Tests.Screens;

/// <summary>The start-up, main menu, configuration and instructions screens in every state their scenes show, audited at every window shape.</summary>
public class StartScreenScenesTests
{
    [Theory]
    [InlineData("startup:loading")]
    [InlineData("startup:problems")]
    [InlineData("mainmenu:plain")]
    [InlineData("mainmenu:save")]
    [InlineData("mainmenu:link")]
    [InlineData("configuration:default")]
    [InlineData("configuration:decks")]
    [InlineData("configuration:help")]
    [InlineData("instructions:first")]
    [InlineData("instructions:last")]
    public void EveryStatePassesTheScreenAudit(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 2);
        t.AssertAudit(pictureColours: true);
        t.AssertNoErrors();
    }

    [Fact]
    public void TheDamagedSaveStatePassesTheAuditAndLogsOnlyTheLoadError()
    {
        using var t = ScreenScenes.Open("mainmenu:damaged", seed: 2);
        t.AssertAudit();
        Assert.All(t.Log.Errors, e => Assert.Contains("Error loading the saved game", e));
        Assert.NotEmpty(t.Log.Errors);
        // the error the state shows on purpose is no fault of the screen (a screenshot of it succeeds) ...
        Assert.Empty(t.UnexpectedErrors);
        t.AssertNoErrors();
        // ... but any other error still is
        t.Host.Run(() => t.Host.Runtime.Log("Probe").LogError("The picture could not be drawn"));
        Assert.Equal(["host: Probe: The picture could not be drawn"], t.UnexpectedErrors);
        Assert.Throws<InvalidOperationException>(t.AssertNoErrors);
    }

    [Fact]
    public void InstructionsPageThroughTheContentWithPicturesAndStartAgainAtTheFirstPage()
    {
        using var t = ScreenScenes.Open("instructions:first", seed: 2);
        var view = t.Host.Run(() => (InstructionsViewController)NavController.instance!.instructionsView!);
        var driver = t.Host.Driver();
        int pages = view.Model.Pages.Count;
        Assert.True(pages >= 3);
        Assert.Equal(0, view.currentScreen);
        Assert.False(view.buttonPrev.Interactable);
        Assert.Equal(1, view.instructionGOs.Count(p => p is not null));

        for (int i = 1; i < pages; i++) t.Host.Run(() => driver.Click(InstructionsViewController.ButtonNext));
        Assert.Equal(pages - 1, view.currentScreen);
        Assert.False(view.buttonNext.Interactable);
        Assert.True(view.buttonPrev.Interactable);
        // every page was made once and only the current one shows, with its picture
        Assert.All(view.instructionGOs, p => Assert.NotNull(p));
        Assert.Equal([pages - 1], view.instructionGOs.Select((p, i) => (p, i)).Where(x => x.p!.ActiveSelf).Select(x => x.i));
        Assert.All(view.instructionGOs, p => Assert.NotNull(p!.FindDescendant("Picture")!.GetComponent<Lastlight.Platform.Ui.Image>()!.Sprite));

        // leaving starts the main scene over: the instructions open at the first page with nothing made beforehand
        t.Host.Run(() => driver.PressKey(Lastlight.Platform.Ui.Key.Escape));
        t.Advance(0.2);
        var again = t.Host.Run(() =>
        {
            var nav = NavController.instance!;
            Assert.Same(nav.mainMenuView, nav.TopViewController);
            return (InstructionsViewController)nav.instructionsView!;
        });
        Assert.NotSame(view, again);
        Assert.All(again.instructionGOs, p => Assert.Null(p));
        t.Host.Run(() => NavController.instance!.PushViewController(again));
        Assert.Equal((0, 1), (again.currentScreen, again.instructionGOs.Count(p => p is not null)));
    }
}
