using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.Reconnection;

/// <summary>
/// A game night at three computers: Ann hosts with Rufus, Ben plays Magnolia and Lorcan on his laptop, Cleo plays
/// Mara on her tablet. Ben's laptop crashed (its players passed to the host) and has just joined again. "host" is
/// Ann's choice of players to hand back, Ben's chosen already; "waiting" is what Cleo sees meanwhile; "none" is the
/// host asked to confirm handing over nobody; "play" is the game before the crash.
/// </summary>
public sealed class ReconnectionScene() : ScreenScene(SceneName, HostState, Waiting, NoneChosen, Play)
{
    public const string SceneName = "reconnection";
    public const string HostState = "host", Waiting = "waiting", NoneChosen = "none", Play = "play";
    public const string Ben = "Ben's laptop", Cleo = "Cleo's tablet", BenAgain = "Ben's laptop, again";

    public override void Build(SceneBuilder s)
    {
        s.NewGame(() =>
        {
            StoredOptions.coreSet.Value = ExpansionId.CORE_2;
            StoredOptions.useEquipDeck.Value = true;
            StoredOptions.useZombieDeck.Value = true;
            StoredOptions.extraDecks.Value = [ExpansionId.CORE_1, ExpansionId.CORE_3];
            StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1];
        });
        var ben = s.AddClient(Ben);
        var cleo = s.AddClient(Cleo);
        s.AddSurvivor(s.AddPlayer("Ann"), SurvivorId.RUFUS);
        var benPlayer = s.AddPlayer("Ben", ben);
        s.AddSurvivor(benPlayer, SurvivorId.MAGNOLIA);
        s.AddSurvivor(benPlayer, SurvivorId.LORCAN);
        s.AddSurvivor(s.AddPlayer("Cleo", cleo), SurvivorId.MARA);
        s.StartGame();
        foreach (var d in new[] { s.Host, ben, cleo }) s.ShowApp(nav => nav.gameView, on: d);
        s.Present(s.Host);
        if (s.State == Play) return;

        Drop(s, ben);
        // the players' handover dialog is the host's to read; the scene is about what follows
        s.On(s.Host, () =>
        {
            foreach (var box in NavController.instance!.viewStack.OfType<DialogBox>().ToList()) box.Dismiss();
        });
        var back = s.Rejoin(ben, BenAgain);
        s.ShowApp(nav => nav.gameView, on: back);
        if (s.State == Waiting) s.Present(cleo);
        if (s.State == NoneChosen)
            s.On(s.Host, () =>
            {
                var screen = (PlayerReconnectionViewController)NavController.instance!.playerReconnectionView!;
                foreach (var t in screen.playerToggles) t.IsOn = false;
                screen.TransferPlayers();
            });
    }

    /// <summary>The device's cable is pulled; the host notices when the network gives up on it.</summary>
    public static void Drop(SceneBuilder s, SceneDevice d)
    {
        s.Table.Network.Cut(d.Transport);
        s.Table.Advance(s.Table.Network.Timeout + 1);
        s.Table.Settle();
    }
}
