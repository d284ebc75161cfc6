/*
 * Plays a started host and client through undo and redo of one danger level change, first with the
 * on-screen buttons, then with the keys. The helpers read a device's state inside its own Run, so
 * that Game.instance means that device's game. Each input is followed by Frames, which gives the
 * change time to reach the client before it is checked, so the checks depend on the order of the
 * steps.
 */
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens;

/// <summary>UNDO and REDO on the host's game screen (and Ctrl+Z, Ctrl+Y); every device's billboard says what changed.</summary>
public class UndoScreenTests
{
    private static GameViewController Screen(StartedApp app) => Assert.IsType<GameViewController>(app.Top);
    private static int Danger(StartedApp app) => app.Run(() => Game.instance!.survivors[0].dangerLevel);
    /// <summary>
    /// Billboard text is compared in upper case, and a message still waiting in the queue counts as
    /// said; with no billboard the answer is false.
    /// </summary>
    private static bool Said(StartedApp app, string text) => app.Run(() =>
        Screen(app).billboard is { } b && (b.Showing == text.ToUpperInvariant() || b.queue.Contains(text.ToUpperInvariant())));

    [Fact]
    public void TheHostUndoesAndRedoesByButtonAndByKeyAndEveryBillboardSaysWhat()
    {
        var (t, host, client) = ReconnectScreenTests.InGame();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the table when the test ends.
        using var _t = t;
        // The newcomer brought no players: Ann closes the hand-over question.
        host.Run(() => ((Lastlight.Ui.Screens.Reconnection.PlayerReconnectionViewController)host.Nav.playerReconnectionView!).Dismiss());
        host.Frames(0.2);
        Assert.False(client.Run(() => Screen(client).undoControls.btUndo.Node.ActiveInHierarchy), "only the host undoes");
        Assert.False(host.Run(() => Screen(host).undoControls.btUndo.IsInteractable()), "nothing to undo yet");

        host.Run(() => Game.instance!.survivors[0].DangerLevel = 5);
        host.Frames(1);
        Assert.Equal(5, Danger(client));
        Assert.Equal("Undo takes back the danger level change", host.Run(() => Screen(host).undoControls.status.Value));

        host.Click(UndoControls.UndoNode);
        host.Frames(0.3);
        Assert.Equal(0, Danger(host));
        Assert.Equal(0, Danger(client));
        Assert.True(Said(host, "Undone: the danger level change") && Said(client, "Undone: the danger level change"));

        host.Click(UndoControls.RedoNode);
        host.Frames(0.3);
        Assert.Equal(5, Danger(client));

        host.Run(() => host.Driver.PressKey(Key.Z, Key.Control));
        host.Frames(0.3);
        Assert.Equal(0, Danger(client));
        host.Run(() => host.Driver.PressKey(Key.Y, Key.Control));
        host.Frames(0.3);
        Assert.Equal(5, Danger(client));
        Assert.True(Said(client, "Redone: the danger level change"));
        t.H.AssertDigestsEqual();
    }
}
