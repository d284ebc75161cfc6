using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Join;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.SurvivorSelection;

namespace Lastlight.Tests.Screens;

/// <summary>The lobby, the survivor choice and the join screen pass the screen audit in every state their scenes show.</summary>
public class GatheringScreensAuditTests
{
    public static TheoryData<string> States()
    {
        var ids = new TheoryData<string>();
        foreach (var scene in new[] { "lobby", "survivorselection", "join" })
            foreach (var id in ScreenScenes.All.Single(s => s.Name == scene).Ids) ids.Add(id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void EveryStatePassesTheAuditAtEveryWindowShape(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 3);
        // with the pictures' own colours: the tinted button faces must carry their ink too
        t.AssertAudit(pictureColours: true);
        t.AssertNoErrors();
    }

    /// <summary>
    /// The page grows with a taller window instead of leaving an empty band under it: the screen's
    /// lowest regions reach near the window's bottom edge at every shape.
    /// </summary>
    [Theory]
    [InlineData("lobby:ready", LobbyViewController.PlayersList)]
    [InlineData("lobby:ready", LobbyViewController.BtStart)]
    [InlineData("lobby:ready", LobbyViewController.BtAddPlayer)]
    [InlineData("survivorselection:chosen", SurvivorSelectionViewController.Grid)]
    [InlineData("survivorselection:chosen", SurvivorSelectionViewController.BtChoose)]
    [InlineData("join:list", JoinGameViewController.GamesList)]
    public void TheLowestRegionsReachTheWindowsBottomAtEveryShape(string id, string node)
    {
        using var t = ScreenScenes.Open(id, seed: 3);
        var ui = t.Shown.Ui;
        foreach (var shape in WindowShape.All)
        {
            ui.SetScreenSize(shape.Width, shape.Height);
            t.StepAll();
            var bottom = ui.FindNode(node)!.ScreenBounds.YMax;
            Assert.InRange(bottom, shape.Height * 0.85f, shape.Height);
        }
    }

    /// <summary>Across, too: on a 21:9 window the page is as wide as the window, its right-hand regions at the right edge.</summary>
    [Theory]
    [InlineData("lobby:ready", LobbyViewController.PlayersList)]
    [InlineData("survivorselection:chosen", "SurvivorDetails")]
    [InlineData("join:list", "AddressPanel")]
    public void TheRightHandRegionsReachTheWindowsRightEdgeAtEveryShape(string id, string node)
    {
        using var t = ScreenScenes.Open(id, seed: 3);
        var ui = t.Shown.Ui;
        foreach (var shape in WindowShape.All)
        {
            ui.SetScreenSize(shape.Width, shape.Height);
            t.StepAll();
            var region = ui.FindNode(node)!.ScreenBounds;
            Assert.InRange(region.XMax, shape.Width * 0.97f, shape.Width);
        }
    }
}
