using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// The game screen at a table of three computers: Ann plays Mara on the host, Ben plays Nessa and Tobias on his
/// laptop, Cleo plays Desmond on hers. Every device shows the game screen; the window shows the host's.
/// "start" is the first activation; "full" gives Mara both hands, a full reserve and a skill at every level;
/// "dead" shows her killed.
/// </summary>
public sealed class GameScene() : ScreenScene(SceneName, Start, Full, Dead)
{
    public const string SceneName = "game";
    public const string Start = "start", Full = "full", Dead = "dead";
    public const string Ben = "Ben's laptop", Cleo = "Cleo's tablet";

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
        var ben = s.AddClient(Ben);
        var cleo = s.AddClient(Cleo);
        var mara = s.AddSurvivor(s.AddPlayer("Ann"), SurvivorId.MARA);
        var benPlayer = s.AddPlayer("Ben", ben);
        s.AddSurvivor(benPlayer, SurvivorId.NESSA);
        s.AddSurvivor(benPlayer, SurvivorId.TOBIAS);
        s.AddSurvivor(s.AddPlayer("Cleo", cleo), SurvivorId.DESMOND);
        s.StartGame();

        if (s.State == Full) Equip(s, mara);
        if (s.State == Dead) s.On(s.Host, () => Mine(mara).IsDead = true);

        foreach (var d in s.Table.Devices) ShowOn(s, d);
    }

    /// <summary>Shows the game screen on <paramref name="d"/> as the lobby does when the game begins.</summary>
    public static GameViewController ShowOn(SceneBuilder s, SceneDevice d)
    {
        GameViewController? made = null;
        Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController? chooser = null;
        Lastlight.Ui.Screens.DiceRoll.DiceRollViewController? dice = null;
        var vc = s.Show(dev =>
        {
            made = GameViewController.Build(dev.Runtime, dev.MainLayer, new Pictures(ContentDir(dev)));
            chooser = Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController.Create(dev.MainLayer);
            dev.Runtime.Add(chooser, active: false);
            dice = Lastlight.Ui.Screens.DiceRoll.DiceRollViewController.Make(dev.MainLayer, ContentDir(dev));
            return made;
        }, on: d, configure: nav =>
        {
            nav.gameView = made;
            nav.survivorSelectionView = chooser;
            nav.diceRollView = dice;
        });
        s.On(d, vc.StartGame);
        return vc;
    }

    private static string ContentDir(SceneDevice d) => Lastlight.App.ContentStartup.DefaultDir;

    /// <summary>Both hands and the reserve full of the deck's cards (weapons in the hands), and a skill learned at every level.</summary>
    private static void Equip(SceneBuilder s, Survivor mara)
    {
        s.On(s.Host, () =>
        {
            var m = Mine(mara);
            var deck = Game.instance!.equipDeck!;
            foreach (var c in new[] { m.leftHand, m.rightHand }.Concat(m.reserve).OfType<EquipCard>().ToList())
            {
                int at = m.HasCard(c);
                if (at == Survivor.LEFT_HAND) m.LeftHand = null;
                else if (at == Survivor.RIGHT_HAND) m.RightHand = null;
                else if (at >= Survivor.RESERVE_OFFSET) m.SetReserveCard(null, at - Survivor.RESERVE_OFFSET);
                deck.Trash(c);
            }
        });
        s.On(s.Host, () =>
        {
            var m = Mine(mara);
            var deck = Game.instance!.equipDeck!;
            var weapons = deck.drawPile.OfType<WeaponCard>().Where(w => w.minDangerLevel == DangerLevelColor.BLUE)
                .GroupBy(w => w.id).Select(g => g.First()).Take(2).ToList();
            foreach (var w in weapons) deck.Draw(w.id);
            if (weapons.Count > 0) m.LeftHand = weapons[0];
            if (weapons.Count > 1) m.RightHand = weapons[1];
            var others = deck.drawPile.Where(c => c is not WeaponCard && c.id != CardId.AAAHH)
                .GroupBy(c => c.id).Select(g => g.First()).Take(m.reserve.Length).ToList();
            foreach (var c in others) deck.Draw(c.id);
            for (int k = 0; k < others.Count; k++) m.SetReserveCard(others[k], k);
        });
        s.On(s.Host, () => Mine(mara).DangerLevel = 43);
        for (int level = 1; level <= 3; level++)
        {
            int l = level;
            s.On(s.Host, () =>
            {
                var m = Mine(mara);
                var table = m.SkillTable(l);
                var choice = table.FirstOrDefault(k => !m.HasSkill(k.id));
                if (choice is not null && m.CanLearnSkill(l)) m.LearnSkill(choice, l, Delivery.ALL);
            });
        }
    }

    private static T Mine<T>(T obj) where T : ReplicatedObject =>
        // the device running the step: its game is the one this step acts on
        Game.instance?.Runtime.Network.Find(obj.ViewId) as T
        ?? throw new InvalidOperationException($"{obj} is not on {Game.instance?.Runtime}");
}
