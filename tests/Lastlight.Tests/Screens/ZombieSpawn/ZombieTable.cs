/*
 * Drives the two devices of a zombie spawn scene and checks the table after each action. The
 * constructor opens the scene in a named state; OpenSpawn, Draw, Close and Answer act on one
 * device and then call Step, which lets the devices catch up and compares them. The read helpers
 * work inside the device's Run, because NavController.instance and Game.instance depend on which
 * device is current.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.ZombieSpawn;

namespace Lastlight.Tests.Screens.ZombieSpawn;

/// <summary>
/// The zombie spawn scene's two computers, driven through their interfaces. After every step: one replicated state
/// everywhere, and every zombie card in exactly one place on every device (the draw pile, the discard pile or
/// the driving device's screen).
/// </summary>
internal sealed class ZombieTable : IDisposable
{
    public SceneTable T { get; }
    public SceneDevice Host => T.Host;
    public SceneDevice Ben => T.Device(ZombieSpawnScene.Ben);

    public ZombieTable(string state = ZombieSpawnScene.AtTable)
    {
        T = ScreenScenes.Open(ZombieSpawnScene.SceneName + ":" + state, seed: 1);
        Step("the table sits down");
    }

    public ZombieCardPicker Picker(SceneDevice d) => d.Run(() => (ZombieCardPicker)NavController.instance!.zombiePickerView!);
    public GameViewController GameScreen(SceneDevice d) => d.Run(() => (GameViewController)NavController.instance!.gameView!);
    public bool Open(SceneDevice d) => d.Run(() => Picker(d).IsVisible);
    public ZombieDeck Deck(SceneDevice d) => d.Run(() => Game.instance!.zombieDeck!);
    /// <summary>
    /// Returns ids in pile order, since the ViewId is what can be compared between devices. ToList
    /// runs the query while the device is still current.
    /// </summary>
    public List<ViewId> Shown(SceneDevice d) => d.Run(() => Picker(d).drawnCardsPile.cards.Select(c => c.ViewId).ToList());

    public void OpenSpawn(SceneDevice d)
    {
        d.Driver().Click(DecksSidebar.ZombieName);
        Step($"{d} opens the zombie deck");
    }

    public void Draw(SceneDevice d)
    {
        // a drawn card is shown enlarged over the screen: the enlarged card's own button draws the next
        var driver = d.Driver();
        bool zoomed = d.Run(() => CardView.HasZoomedCard);
        driver.Click(zoomed ? ZombieSpawnNodes.DrawNext : ZombieSpawnNodes.Draw);
        Step($"{d} draws a zombie card");
    }

    public void Close(SceneDevice d)
    {
        d.Run(() =>
        {
            // An enlarged card is put back first, so that the back press meets the spawn screen
            // with nothing over it.
            if (CardView.HasZoomedCard) CardView.ZoomOut();
            NavController.instance!.navBar!.OnBackButtonPressed();
        });
        d.Driver().Advance(0.05);
        Step($"{d} closes the spawn screen");
    }

    public void Answer(SceneDevice d, bool right)
    {
        // Fails at once if the top view is no dialog, so a test cannot answer a question that was
        // never asked.
        var box = d.Run(() => NavController.instance!.TopViewController as DialogBox) ?? throw new InvalidOperationException($"no question on {d}");
        d.Run(() => { if (right) box.ClickedRight(); else box.ClickedLeft(); });
        Step($"{d} answers {(right ? "yes" : "no")}");
    }

    public string? Question(SceneDevice d) => d.Run(() => NavController.instance?.TopViewController is DialogBox box ? box.Text : null);

    public void Step(string what)
    {
        // Settles twice: the second call takes up what the 0.6 seconds in between set off, so the
        // digests are compared with the devices at rest.
        T.Settle();
        T.Advance(0.6);
        T.Settle();
        var reference = Host.Run(() => Host.Runtime.Network.Digest());
        foreach (var d in T.Clients)
            Assert.True(reference == d.Run(() => d.Runtime.Network.Digest()), $"after \"{what}\" {d} holds another state than the host");
        var driver = T.Devices.FirstOrDefault(d => Open(d) && !d.Run(() => Picker(d).clientMode));
        var onScreen = driver is null ? [] : Shown(driver);
        foreach (var d in T.Devices)
        {
            var wrong = d.Run(() =>
            {
                var deck = Game.instance!.zombieDeck!;
                // A card's places are summed from this device's piles and the driver's screen: a
                // drawn card gives 0 + 0 + 1 = 1, one left in the draw pile as well gives 2, a
                // lost one 0. A watcher's own screen is not counted, so it may close without
                // upsetting the sum.
                return deck.cards.Select(c => (c, n: deck.drawPile.Count(x => x == c) + deck.trash.Count(x => x == c) + onScreen.Count(v => v == c.ViewId)))
                    .Where(x => x.n != 1).Select(x => $"{x.c} is in {x.n} places").ToList();
            });
            Assert.True(wrong.Count == 0, $"after \"{what}\" on {d}:\n{string.Join("\n", wrong)}");
        }
        T.AssertNoErrors();
    }

    public void Dispose() => T.Dispose();
}
