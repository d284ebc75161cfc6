using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string SearchScreen = "CardPicker", OpenSearch = "BtEquipDeck", BtSearch = "BtSearch", BtFindCard = "BtFindCard",
        BtRanged = "BtRanged", BtMelee = "BtMelee", DrawnPile = "DrawnCardsPile", SearchReserve = "SearchReserve", SearchLeftHand = "SearchLeftHand",
        SearchRightHand = "SearchRightHand", DialogYes = "ButtonRight";
    public const string BrotherInArms = "Brother in Arms";

    /// <summary>Cards found by searches so far: survivor and the card titles drawn.</summary>
    public List<(string Survivor, IReadOnlyList<string> Cards)> Searches { get; } = [];

    /// <summary>The cards lying in a named pile of a window (a card's view is named after its card).</summary>
    public static IReadOnlyList<AppReportView.NodeView> CardsIn(AppReportView r, string pile) =>
        r.Node(pile) is { } box
            ? r.Nodes.Where(n => n.Name.StartsWith(CardPrefix, StringComparison.Ordinal) && !n.Name.EndsWith("_Zoom", StringComparison.Ordinal)
                                 && n.X + n.W / 2 >= box.X && n.X + n.W / 2 <= box.X + box.W && n.Y + n.H / 2 >= box.Y && n.Y + n.H / 2 <= box.Y + box.H).ToList()
            : [];

    /// <summary>
    /// The acting survivor searches with its draw skill: SEARCH asks whether the friend it searches better beside
    /// stands near (yes), two cards are drawn, both are dragged into the reserve and DONE closes the screen.
    /// </summary>
    public AppReportView SearchWithFriend(string step)
    {
        var before = Settled.Digest;
        var w = Acting();
        string survivor = Shown(w.Report);
        w.Click(OpenSearch);
        w.WaitFor(r => r.Screen == SearchScreen && r.Node("SearchSurvivorName")?.Text == survivor, $"{survivor}'s search");
        w.Click(BtSearch);
        w.WaitFor(r => r.Dialogs.Any(d => d.Contains(BrotherInArms, StringComparison.Ordinal)), "the question for the draw skill");
        w.Click(DialogYes);
        var found = w.WaitFor(r => r.Dialogs.Count == 0 && CardsIn(r, DrawnPile).Count == 2, "two cards found (one more for the friend near)");
        var titles = CardsIn(found, DrawnPile).Select(c => Inside(found, c.Name, "Title").FirstOrDefault()?.Text ?? c.Name).ToList();
        Searches.Add((survivor, titles));
        for (int kept = 1; kept <= 2; kept++)
        {
            int now = kept;
            DragUntil(w, r => CardsIn(r, DrawnPile).FirstOrDefault(), SearchReserve, r => CardsIn(r, SearchReserve).Count == now, $"card {now} in {survivor}'s reserve");
        }
        w.Click(Back);
        return Check(step, changedFrom: before);
    }

    /// <summary>The dual weapon the last <see cref="FindTwins"/> took.</summary>
    public string LastTwins { get; private set; } = "";

    /// <summary>
    /// The acting survivor takes a dual weapon and its twin from the deck: FIND A CARD lists the deck, the weapon's
    /// filter shows one of each, the card in the left hand goes to the reserve, the first copy into the left
    /// hand and the next copy (listed once the first is taken) into the right; DONE shuffles the deck.
    /// </summary>
    public AppReportView FindTwins(string step, params (string Id, string Title, string Filter)[] weapons)
    {
        // the first weapon none of whose copies a search of this night drew: its twins are all in the deck
        var found = Searches.SelectMany(s => s.Cards).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var (weapon, _, filter) = weapons.First(x => !found.Contains(x.Title));
        LastTwins = weapon;
        var before = Settled.Digest;
        var w = Acting();
        string survivor = Shown(w.Report), card = CardPrefix + weapon;
        w.Click(OpenSearch);
        w.WaitFor(r => r.Screen == SearchScreen && r.Node("SearchSurvivorName")?.Text == survivor, $"{survivor}'s search");
        w.Click(BtFindCard);
        // the listing opens on the melee weapons (that filter's button is then off)
        if (w.WaitFor(r => r.Node(BtMelee) != null && r.Node(BtRanged) != null, "the listing's filters").Node(filter)?.Enabled != false) w.Click(filter);
        w.WaitFor(r => Inside(r, DrawnPile, card).Any() || CardsIn(r, DrawnPile).Any(c => c.Name == card), $"{weapon} listed");
        if (CardsIn(w.Report, SearchLeftHand).FirstOrDefault() is { } held)
            DragUntil(w, r => CardsIn(r, SearchLeftHand).FirstOrDefault(), SearchReserve, r => CardsIn(r, SearchLeftHand).Count == 0, $"{held.Name} put in the reserve");
        foreach (var hand in new[] { SearchLeftHand, SearchRightHand })
            DragUntil(w, r => CardsIn(r, DrawnPile).FirstOrDefault(c => c.Name == card), hand, r => CardsIn(r, hand).Any(c => c.Name == card), $"{weapon} in {hand} (from the deck's listing)");
        w.Click(Back);
        return Check(step, changedFrom: before);
    }
}
