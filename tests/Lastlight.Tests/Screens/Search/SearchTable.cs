using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Search;
using Lastlight.Ui.Screens.ZombieSpawn;

namespace Lastlight.Tests.Screens.Search;

/// <summary>
/// The search scene's two computers (Ann plays Rufus on the host, Ben plays Magnolia and Lorcan on his laptop),
/// each with the app up on the game screen, driven through their own interfaces. After every step the table
/// lets the network settle, holds every device to one replicated state and checks that every card of the deck
/// lies in exactly one place on every device, counting what a search screen holds.
/// </summary>
internal sealed class SearchTable : IDisposable
{
    public SceneTable T { get; }
    public SceneDevice Host => T.Host;
    public SceneDevice Ben => T.Device(SearchScene.Ben);
    /// <summary>The cards that are not special: none of them may be made or destroyed by a search.</summary>
    private readonly HashSet<ViewId> _regular;
    public readonly HashSet<SceneDevice> Gone = new();

    public SearchTable(string state = SearchScene.AtTable, int seed = 1)
    {
        T = ScreenScenes.Open(SearchScene.SceneName + ":" + state, seed);
        _regular = Host.Run(() => Game.instance!.equipDeck!.cards.Where(c => !c.specialCard).Select(c => c.ViewId).ToHashSet());
        Step("the table sits down");
    }

    public IEnumerable<SceneDevice> Live => T.Devices.Where(d => !Gone.Contains(d));

    public CardPickerViewController Picker(SceneDevice d) => d.Run(() => (CardPickerViewController)NavController.instance!.cardPickerView!);
    public GameViewController GameScreen(SceneDevice d) => d.Run(() => (GameViewController)NavController.instance!.gameView!);
    public bool Searching(SceneDevice d) => d.Run(() => Picker(d).IsVisible);
    public EquipDeck Deck(SceneDevice d) => d.Run(() => Game.instance!.equipDeck!);
    public Survivor SurvivorOn(SceneDevice d, SurvivorId id) => d.Run(() => Game.instance!.survivors.Single(s => s.id == id));

    /// <summary>The game screen on <paramref name="d"/> shows <paramref name="id"/>, then its search button is clicked.</summary>
    public void OpenSearch(SceneDevice d, SurvivorId id)
    {
        var screen = GameScreen(d);
        d.Run(() => screen.Survivor = SurvivorOn(d, id));
        d.Driver().Click(DecksSidebar.EquipName);
        Step($"{d} opens the deck for {id}");
    }

    /// <summary>The bar's back button (DONE) of the search screen.</summary>
    public void CloseSearch(SceneDevice d)
    {
        d.Run(() => NavController.instance!.navBar!.OnBackButtonPressed());
        d.Driver().Advance(0.05);
        Step($"{d} closes the search");
    }

    public void Click(SceneDevice d, string node, string what)
    {
        d.Driver().Click(node);
        Step(what);
    }

    /// <summary>Answers the top question on <paramref name="d"/> with its right (true) or left button.</summary>
    public void Answer(SceneDevice d, bool right)
    {
        var box = d.Run(() => NavController.instance!.TopViewController as DialogBox) ?? throw new InvalidOperationException($"no question open on {d}");
        d.Run(() => { if (right) box.ClickedRight(); else box.ClickedLeft(); });
        Step($"{d} answers {(right ? "right" : "left")}");
    }

    public string? Question(SceneDevice d) => d.Run(() => NavController.instance?.TopViewController is DialogBox box ? box.Text : null);

    /// <summary>A card dragged from where it is shown onto a pile node, as the player does it.</summary>
    public void DragTo(SceneDevice d, EquipCard card, string pileNode)
    {
        var driver = d.Driver();
        var view = d.Run(() => (CardView)card.view!);
        driver.Drag(view.Node, driver.CenterOf(driver.Find(pileNode)));
        Step($"{d} drags {card.id} onto {pileNode}");
    }

    public List<EquipCard> Drawn(SceneDevice d) => d.Run(() => Picker(d).drawnCardsPile.cards.OfType<EquipCard>().ToList());

    public void Drop(SceneDevice d)
    {
        T.Network.Cut(d.Transport);
        Gone.Add(d);
        T.Advance(T.Network.Timeout + 1);
        Step($"{d} drops");
    }

    /// <summary>Every device the same game; every card in one place on each; no regular card made or lost.</summary>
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
        var screens = ScreenPlaces(live);
        var spawn = SpawnScreen(live);
        foreach (var d in live)
        {
            var wrong = d.Run(() =>
            {
                var deck = Game.instance!.equipDeck!;
                var more = screens.Select(p => (deck.cards.FirstOrDefault(c => c.ViewId == p.id) as Card, p.where)).Where(p => p.Item1 != null).Select(p => (p.Item1!, p.where));
                var problems = CardPlaces.NotInOnePlace(Game.instance!, more);
                var regular = deck.cards.Where(c => !c.specialCard).Select(c => c.ViewId).ToHashSet();
                if (!regular.SetEquals(_regular))
                    problems.Add($"regular cards made: {string.Join(", ", regular.Except(_regular))}; lost: {string.Join(", ", _regular.Except(regular))}");
                return problems;
            });
            if (wrong.Count > 0) Assert.Fail($"after \"{what}\" on {d}:\n{string.Join("\n", wrong)}");
        }
        foreach (var d in live)
        {
            var wrong = d.Run(() => ZombieCardsNotInOnePlace(spawn));
            if (wrong.Count > 0) Assert.Fail($"after \"{what}\" on {d}:\n{string.Join("\n", wrong)}");
        }
        T.AssertNoErrors();
    }

    /// <summary>The cards on the screen of the device that draws the zombie cards (watching screens only show them).</summary>
    private List<ViewId> SpawnScreen(List<SceneDevice> live)
    {
        foreach (var d in live)
        {
            var shown = d.Run(() => NavController.instance?.zombiePickerView is ZombieCardPicker { IsVisible: true, clientMode: false } p
                ? p.drawnCardsPile.cards.Select(c => c.ViewId).ToList() : null);
            if (shown is not null) return shown;
        }
        return [];
    }

    private static List<string> ZombieCardsNotInOnePlace(List<ViewId> onScreen)
    {
        var deck = Game.instance?.zombieDeck;
        if (deck is null) return [];
        return deck.cards.Select(c => (c, n: deck.drawPile.Count(x => x == c) + deck.trash.Count(x => x == c) + onScreen.Count(v => v == c.ViewId)))
            .Where(x => x.n != 1).Select(x => $"{x.c} is in {x.n} places").ToList();
    }

    /// <summary>
    /// The cards the open search screens hold, by view id: drawn or offered cards and the questions' cards, and in a
    /// listing the copies of special cards made for it (the deck's own cards a listing shows stay in their piles).
    /// </summary>
    private List<(ViewId id, string where)> ScreenPlaces(List<SceneDevice> live)
    {
        var list = new List<(ViewId, string)>();
        foreach (var d in live)
            d.Run(() =>
            {
                var p = Picker(d);
                if (!p.IsVisible) return;
                if (p.HoldsDrawnCards) list.AddRange(p.drawnCardsPile.cards.Select(c => (c.ViewId, $"on {d}'s search")));
                else
                {
                    list.AddRange(p.drawnCards.Where(c => c.specialCard).Select(c => (c.ViewId, $"listed on {d}")));
                    foreach (var c in p.drawnCardsPile.cards.OfType<EquipCard>().Where(c => !c.specialCard))
                        if (CardPickerModel.PileOf(c) is null) list.Add((c.ViewId, $"shown on {d}'s listing but in no pile"));
                }
                if (p.starting) list.AddRange(p.trashCards.Where(c => c.type != CardType.STARTING).Select(c => (c.ViewId, $"set aside on {d}")));
                foreach (var box in p.openBoxes) list.AddRange(box.cardPile.Cards.Select(c => (c.ViewId, $"in a question on {d}")));
            });
        return list;
    }

    public void Dispose() => T.Dispose();
}
