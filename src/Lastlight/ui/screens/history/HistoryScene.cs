using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.History;
using Lastlight.Platform.Replication;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.History;

/// <summary>
/// The history screen at a table of three computers, opened from the game screen of the real main
/// scene: three turns played (searches, attacks with their dice, a delay, spawn cards, zombies' turns,
/// danger rising). "lines" shows the history, "summary" the game night drawn from it.
/// </summary>
public sealed class HistoryScene() : ScreenScene(SceneName, Lines, Summary)
{
    public const string SceneName = "history";
    public const string Lines = "lines", Summary = "summary";

    public override void Build(SceneBuilder s)
    {
        s.NewGame(() =>
        {
            StoredOptions.coreSet.Value = ExpansionId.CORE_3;
            StoredOptions.useEquipDeck.Value = true;
            StoredOptions.useZombieDeck.Value = true;
            StoredOptions.extraDecks.Value = [ExpansionId.CORE_1];
            StoredOptions.zombieDecks.Value = [ExpansionId.CORE_1, ExpansionId.CORE_3];
        });
        var ben = s.AddClient(GameScene.Ben);
        var cleo = s.AddClient(GameScene.Cleo);
        s.AddSurvivor(s.AddPlayer("Ann"), SurvivorId.MARA);
        var benPlayer = s.AddPlayer("Ben", ben);
        s.AddSurvivor(benPlayer, SurvivorId.NESSA);
        s.AddSurvivor(benPlayer, SurvivorId.TOBIAS);
        s.AddSurvivor(s.AddPlayer("Cleo", cleo), SurvivorId.DESMOND);
        s.StartGame();

        for (int turn = 0; turn < 3; turn++) PlayTurn(s, turn);

        var game = (GameViewController)s.ShowApp(nav => nav.gameView);
        s.On(null, game.StartGame);
        s.On(null, game.ShowHistory);
        if (s.State == Summary)
        {
            var history = s.Host.Runtime.Get<HistoryViewController>()!;
            s.On(null, history.ToggleSummary);
        }
        s.Table.Advance(0.6);
    }

    /// <summary>Every survivor acts on its own device: a search or an attack thrown with the scene's dice, danger rising, then the zombies.</summary>
    private static void PlayTurn(SceneBuilder s, int turn)
    {
        for (int acting = 0; acting < 4; acting++)
        {
            var hostGame = s.Host.Game!;
            var current = hostGame.CurrentSurvivor;
            if (current?.playerOwner is null) break;
            var device = s.DeviceOf(current.playerOwner);
            int choice = s.Random.Next(3);
            var dice = Enumerable.Range(0, 2 + s.Random.Next(3)).Select(_ => 1 + s.Random.Next(6)).OrderDescending().ToList();
            s.On(device, () =>
            {
                var g = Game.instance!;
                var me = g.CurrentSurvivor!;
                if (choice == 0) GameHistory.ReportSearch(me, me.DrawCard(PileType.DRAW_PILE, false));
                else GameHistory.ReportAttack(me, choice == 1 ? "Crowbar" : "Pistol", dual: choice == 2, reroll: false, hits: dice.Count(d => d >= 4), dice: dice);
                me.DangerLevel = Math.Min(me.dangerLevel + 2 + s.Random.Next(5), 30);
            });
            // a tactician's delay ends the activation by itself
            if (turn == 0 && acting == 1 && current.HasSkill(Lastlight.Combat.SkillId.TACTICIAN)) s.On(device, () => Game.instance!.DelayTurn());
            else s.On(device, () => Game.instance!.EndSurvivorRound());
        }
        // the rest of the turn: delayed survivors, then the zombies
        for (int guard = 0; guard < 4 && s.Host.Run(() => Game.instance!.history.Turn) == turn + 1; guard++)
        {
            var current = s.Host.Game!.CurrentSurvivor;
            if (current?.playerOwner is null) break;
            s.On(s.DeviceOf(current.playerOwner), () => Game.instance!.EndSurvivorRound());
        }
        s.On(s.Host, () =>
        {
            if (Game.instance!.DrawZombieCard() is { } card) NotificationCenter.NetAnnounce(Notification.ZOMBIE_CARD_DRAWN, card, Delivery.ALL);
        });
    }
}
