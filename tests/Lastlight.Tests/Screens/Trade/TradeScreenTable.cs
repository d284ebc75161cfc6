using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.TradeView;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Screens.Trade;

/// <summary>
/// The trade scene's two computers (Ann plays Rufus and Mara on the host, Ben plays Magnolia and Lorcan on his
/// laptop), each with the app up on the game screen, driven through their own interfaces. After every step the
/// network settles, every live device must hold the host's state, and every card of the deck must lie in exactly
/// one place on each, counting what a local trade holds on offer.
/// </summary>
internal sealed class TradeScreenTable : IDisposable
{
    public SceneTable T { get; }
    public SceneDevice Host => T.Host;
    public SceneDevice Ben => T.Device(TradeScene.Ben);
    public readonly HashSet<SceneDevice> Gone = new();
    private readonly HashSet<ViewId> _regular;

    public TradeScreenTable(int seed = 1)
    {
        T = ScreenScenes.Open(TradeScene.SceneName + ":" + TradeScene.AtTable, seed);
        _regular = Host.Run(() => Game.instance!.equipDeck!.cards.Where(c => !c.specialCard).Select(c => c.ViewId).ToHashSet());
        Step("the table sits down");
    }

    public IEnumerable<SceneDevice> Live => T.Devices.Where(d => !Gone.Contains(d));

    public TradeViewController Screen(SceneDevice d) => d.Run(() => (TradeViewController)NavController.instance!.tradeView!);
    public GameViewController GameScreen(SceneDevice d) => d.Run(() => (GameViewController)NavController.instance!.gameView!);
    public bool Trading(SceneDevice d) => d.Run(() => Screen(d).IsVisible);
    public Survivor On(SceneDevice d, SurvivorId id) => d.Run(() => Game.instance!.survivors.Single(s => s.id == id));
    public EquipCard Card(SceneDevice d, EquipCard c) => d.Run(() => Game.instance!.equipDeck!.GetCardById(c.ViewId)!);
    public TradeObject? TradeOn(SceneDevice d) => d.Run(() => TradeObject.current);

    /// <summary>A card from the draw pile into the survivor's first free place, on its own device.</summary>
    public EquipCard Give(SceneDevice d, SurvivorId id, CardId card)
    {
        var c = d.Run(() =>
        {
            var drawn = Game.instance!.equipDeck!.Draw(card)!;
            Assert.True(On(d, id).AddCardAnyWhere(drawn));
            return drawn;
        });
        Step($"{id} is given {card}");
        return c;
    }

    /// <summary>The game screen on <paramref name="d"/> shows <paramref name="from"/>; its card is dropped on <paramref name="to"/>'s button.</summary>
    public void DropOnSurvivor(SceneDevice d, SurvivorId from, EquipCard card, SurvivorId to)
    {
        var screen = GameScreen(d);
        d.Run(() => screen.Survivor = On(d, from));
        d.Driver().Advance(0.05);
        var driver = d.Driver();
        var view = d.Run(() => (CardView)Card(d, card).view!);
        driver.Drag(view.Node, driver.CenterOf(driver.Find(SurvivorButton.NamePrefix + to)));
        Step($"{d} drops {card.id} of {from} on {to}");
    }

    /// <summary>A card dragged from where the trade screen shows it onto one of its places (a side's part).</summary>
    public void DragTo(SceneDevice d, EquipCard card, string side, string part)
    {
        var driver = d.Driver();
        var view = d.Run(() => (CardView)Card(d, card).view!);
        driver.Drag(view.Node, driver.CenterOf(driver.Find(TradeNodes.Of(side, part))));
        Step($"{d} drags {card.id} onto {side} {part}");
    }

    public void Click(SceneDevice d, string node, string what)
    {
        d.Driver().Click(node);
        Step(what);
    }

    /// <summary>The bar's back button (DONE) of the trade screen.</summary>
    public void Leave(SceneDevice d)
    {
        d.Driver().Click(d.Run(() => NavController.instance!.navBar!.btBack.Node));
        Step($"{d} presses DONE");
    }

    public string? Question(SceneDevice d) => d.Run(() => NavController.instance?.TopViewController is DialogBox box ? box.Text : null);

    /// <summary>Clicks the top dialog's right, centre or left button.</summary>
    public void Answer(SceneDevice d, DIALOG_BUTTON_CLICKED which)
    {
        var box = d.Run(() => NavController.instance!.TopViewController as DialogBox) ?? throw new InvalidOperationException($"no question open on {d}");
        var button = which switch
        {
            DIALOG_BUTTON_CLICKED.RIGHT => box.buttonRight,
            DIALOG_BUTTON_CLICKED.LEFT => box.buttonLeft,
            _ => box.buttonCenter,
        };
        d.Driver().Click(button.Node);
        Step($"{d} answers {which}");
    }

    public List<CardId> Held(SceneDevice d, SurvivorId id) => d.Run(() =>
    {
        var s = On(d, id);
        return new[] { s.leftHand, s.rightHand }.Concat(s.reserve).OfType<EquipCard>().Select(c => c.id).OrderBy(c => c).ToList();
    });

    public List<ViewId> HeldIds(SceneDevice d, SurvivorId id) => d.Run(() =>
    {
        var s = On(d, id);
        return new[] { s.leftHand, s.rightHand }.Concat(s.reserve).OfType<EquipCard>().Select(c => c.ViewId).OrderBy(c => c.ToString()).ToList();
    });

    public void Drop(SceneDevice d)
    {
        T.Network.Cut(d.Transport);
        Gone.Add(d);
        T.Advance(T.Network.Timeout + 1);
        Step($"{d} drops");
    }

    /// <summary>Every live device holds the host's state; every card is in one place on each; no regular card made or lost.</summary>
    public void Step(string what, double seconds = 0.6)
    {
        T.Settle();
        T.Advance(seconds);
        T.Settle();
        var live = Live.ToList();
        var reference = Host.Run(() => Host.Runtime.Network.Digest());
        foreach (var d in live.Skip(1))
        {
            var other = d.Run(() => d.Runtime.Network.Digest());
            if (other == reference) continue;
            var a = reference.Split('\n');
            var b = other.Split('\n');
            Assert.Fail($"after \"{what}\" {d.Name} holds another state than the host.\n--- only on the host:\n{string.Join("\n", a.Except(b).Take(12))}\n--- only on {d.Name}:\n{string.Join("\n", b.Except(a).Take(12))}");
        }
        var onScreens = new List<(ViewId id, string where)>();
        foreach (var d in live)
            d.Run(() =>
            {
                var s = Screen(d);
                if (!s.IsVisible || s.networkTrade) return;
                foreach (var e in new[] { s.traderElements, s.tradeeElements })
                    onScreens.AddRange(e.offer.cards.Select(c => (c.ViewId, $"offered on {d}'s screen")));
            });
        foreach (var d in live)
        {
            var wrong = d.Run(() =>
            {
                var deck = Game.instance!.equipDeck!;
                var more = onScreens.Select(p => (deck.GetCardById(p.id) as Card, p.where)).Where(p => p.Item1 != null).Select(p => (p.Item1!, p.where));
                var problems = CardPlaces.NotInOnePlace(Game.instance!, more);
                var regular = deck.cards.Where(c => !c.specialCard).Select(c => c.ViewId).ToHashSet();
                if (!regular.SetEquals(_regular))
                    problems.Add($"regular cards made: {string.Join(", ", regular.Except(_regular))}; lost: {string.Join(", ", _regular.Except(regular))}");
                return problems;
            });
            if (wrong.Count > 0) Assert.Fail($"after \"{what}\" on {d}:\n{string.Join("\n", wrong)}");
        }
        T.AssertNoErrors();
    }

    public void Dispose() => T.Dispose();
}
