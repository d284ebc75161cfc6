/*
 * Drives the search and zombie deck screens with a seeded random walk and leaves the checking to
 * the table after each step. Run.Step looks at the top view of each live device, collects the
 * actions possible there with weights, draws one, performs it and logs it. The action methods work
 * through the same screens and card piles as a player and return a line saying what happened,
 * including when nothing could be done. Those lines serve as the failure trace and as the proof
 * that cards were taken. Table and walk share one seed, which ties a failure to its row of test
 * data.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Search;
using Lastlight.Ui.Screens.ZombieSpawn;
using Lastlight.Ui.Graphics;

namespace Lastlight.Tests.Screens.Search;

/// <summary>
/// Long random runs of what two players do on the deck screens: every kind of search and listing, the questions
/// answered either way, cards taken into hands and reserves and put back, filters, closing, the zombie deck drawn
/// until it runs out and reshuffled, Ben's laptop dropping out in the middle of it. After every step the table
/// checks, on every device, that each equipment and zombie card lies in exactly one place, that no regular card
/// was made or lost, and that all devices hold the same game.
/// </summary>
public class DeckScreensConservationTests
{
    [Theory]
    [InlineData(SearchScene.AtTable, 1)]
    [InlineData(SearchScene.AtTable, 2)]
    [InlineData(SearchScene.AtTable, 3)]
    [InlineData(SearchScene.Listing, 4)]
    public void Every_card_stays_in_exactly_one_place_through_long_runs_on_the_deck_screens(string state, int seed)
    {
        using var t = new SearchTable(state, seed);
        var run = new Run(t, new Random(seed));
        for (int step = 0; step < 150; step++) run.Step();
        // Guards against a run that passes because little happened: at least four of the 150 steps
        // must be successful takes. Only Take's success line starts with "take", so changing the
        // wording of the log lines changes this count.
        Assert.True(run.Log.Count(l => l.StartsWith("take", StringComparison.Ordinal)) > 3, "hardly anything was taken:\n" + string.Join("\n", run.Log));
    }

    private sealed class Run(SearchTable t, Random rng)
    {
        public readonly List<string> Log = [];
        private static readonly SurvivorId[] AnnPlays = [SurvivorId.RUFUS];
        private static readonly SurvivorId[] BenPlays = [SurvivorId.MAGNOLIA, SurvivorId.LORCAN];
        private static readonly string[] DrawButtons = [SearchNodes.Draw, SearchNodes.Car, SearchNodes.Police, SearchNodes.Companion, SearchNodes.Wounds, SearchNodes.Starting, SearchNodes.FindCard];
        private static readonly string[] FilterButtons = [SearchNodes.Melee, SearchNodes.Ranged, SearchNodes.Items, SearchNodes.Companions, SearchNodes.Special];
        /// <summary>
        /// Set by the first drop and never cleared, so Ben's laptop drops at most once in a run.
        /// </summary>
        private bool _dropped;

        /// <summary>
        /// The list must not be empty: Next(0) gives 0 and the index then throws.
        /// </summary>
        private T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

        private static ViewController? Top(SceneDevice d) => d.Run(() => NavController.instance?.TopViewController);

        public void Step()
        {
            // Each option is a weight and a delegate. Nothing is done while the list is built;
            // only the chosen delegate runs.
            var options = new List<(int weight, Func<string> act)>();
            foreach (var d in t.Live)
            {
                var top = Top(d);
                // A dialog covers the screen below, so answering is the only action offered on
                // this device. The high weight keeps questions from staying open for long.
                if (top is DialogBox) { options.Add((30, () => Answer(d))); continue; }
                if (top is CardPickerViewController) options.AddRange([(8, () => DrawKind(d)), (14, () => Take(d)), (6, () => PutBack(d)), (4, () => Filter(d)), (3, () => CloseSearch(d))]);
                else if (top is ZombieCardPicker z)
                {
                    // Only a picker that is not in client mode may draw. The draw of up to 200 is
                    // rare and is meant to run the deck out; a client can just close.
                    if (d.Run(() => !z.clientMode)) options.AddRange([(6, () => DrawZombies(d, 1)), (1, () => DrawZombies(d, 200)), (3, () => CloseSpawn(d))]);
                    else options.Add((2, () => CloseSpawn(d)));
                }
                else if (top is GameViewController)
                {
                    options.Add((6, () => OpenSearch(d)));
                    if (d == t.Host) options.Add((2, () => OpenSpawn(d)));
                }
            }
            if (!_dropped && t.Live.Contains(t.Ben)) options.Add((1, DropBen));
            // Weighted choice: the roll lies between 0 and the sum of weights less one, and each
            // weight is subtracted until the result is negative. With weights 6, 2, 6 and 1 the
            // sum is 15; a roll of 7 goes to 1, then to -1, and picks the second option. The order
            // of the options therefore matters for repeating a seed.
            int roll = rng.Next(options.Sum(o => o.weight));
            var act = options.First(o => (roll -= o.weight) < 0).act;
            var what = act();
            Log.Add(what);
            // Passes the last twelve log lines along, so a failed check shows what led up to it.
            t.Step(what + "\nsteps so far:\n" + string.Join("\n", Log.TakeLast(12)), 0.1);
        }

        private string Answer(SceneDevice d)
        {
            // Fetched before the click, because the answer may take the box off the top while its
            // text is still needed for the log.
            var box = d.Run(() => (DialogBox)NavController.instance!.TopViewController!);
            bool centre = d.Run(() => box.buttonCenter.Node.ActiveSelf);
            bool right = rng.Next(2) == 0;
            d.Run(() =>
            {
                // A visible centre button means a plain notice, so it wins over the random side,
                // which is drawn in either case.
                if (centre) box.ClickedCenter();
                else if (right) box.ClickedRight();
                else box.ClickedLeft();
            });
            return $"answer on {d}: {(centre ? "ok" : right ? "right" : "left")} to \"{box.Text.Split('\n')[0]}\"";
        }

        private string OpenSearch(SceneDevice d)
        {
            var id = Pick(d == t.Host ? AnnPlays : BenPlays);
            var screen = t.GameScreen(d);
            // The survivor is selected first, as the search is opened from the game screen for the
            // one shown there.
            d.Run(() => screen.Survivor = t.SurvivorOn(d, id));
            if (!d.Run(() => screen.decksSidebar.btEquipDeck.Node.ActiveInHierarchy)) return $"no deck button on {d}";
            d.Driver().Click(DecksSidebar.EquipName);
            return $"open search on {d} for {id}";
        }

        private string DrawKind(SceneDevice d)
        {
            var picker = t.Picker(d);
            if (!d.Run(() => picker.panelDraw.ActiveInHierarchy)) return $"nothing to draw on {d}";
            // Picks among the buttons that can be pressed now, so the step is not spent on a
            // disabled one.
            var usable = DrawButtons.Where(b => d.Run(() => d.Driver().Find(b).GetComponent<TextButton>()!.Interactable)).ToList();
            var button = Pick(usable);
            d.Driver().Click(button);
            return $"draw {button} on {d}";
        }

        private string Take(SceneDevice d)
        {
            var picker = t.Picker(d);
            return d.Run(() =>
            {
                var cards = picker.drawnCardsPile.cards.ToList();
                if (cards.Count == 0) return $"nothing to take on {d}";
                var card = Pick(cards);
                // Offers just the piles that say they can take the card. AddCard may still refuse,
                // and that is logged with other words so that it does not count as a take.
                var piles = new[] { picker.leftHandSlot, picker.rightHandSlot, picker.reserve }.Where(p => p.CanTakeCard(card)).ToList();
                if (piles.Count == 0) return $"no room for {card.id} on {d}";
                var pile = Pick(piles);
                return pile.AddCard(card, true) ? $"take {card.id} into {pile.Name} on {d}" : $"{card.id} refused by {pile.Name} on {d}";
            });
        }

        private string PutBack(SceneDevice d)
        {
            var picker = t.Picker(d);
            return d.Run(() =>
            {
                // The reverse of Take: gathers the cards of both hands and the reserve and tries
                // to move one to the drawn pile, which may refuse it.
                var held = new[] { picker.leftHandSlot, picker.rightHandSlot, picker.reserve }.SelectMany(p => p.cards).ToList();
                if (held.Count == 0) return $"nothing to put back on {d}";
                var card = Pick(held);
                return picker.drawnCardsPile.AddCard(card, true) ? $"put back {card.id} on {d}" : $"{card.id} may not leave on {d}";
            });
        }

        private string Filter(SceneDevice d)
        {
            var picker = t.Picker(d);
            if (!d.Run(() => picker.panelFilters.ActiveInHierarchy)) return $"no filters on {d}";
            var usable = FilterButtons.Where(b => d.Run(() => d.Driver().Find(b).GetComponent<TextButton>()!.Interactable)).ToList();
            if (usable.Count == 0) return $"no other filter on {d}";
            var button = Pick(usable);
            d.Driver().Click(button);
            return $"filter {button} on {d}";
        }

        private string OpenSpawn(SceneDevice d)
        {
            d.Driver().Click(DecksSidebar.ZombieName);
            return $"open spawn on {d}";
        }

        private string DrawZombies(SceneDevice d, int n)
        {
            var picker = d.Run(() => (ZombieCardPicker)NavController.instance!.zombiePickerView!);
            int drawn = 0;
            // The top view is checked before each draw, so the loop ends early once something such
            // as a dialog covers the picker. The count returned is of draws made, not of draws
            // asked for.
            for (; drawn < n && Top(d) is ZombieCardPicker; drawn++) d.Run(picker.DrawZombie);
            return $"draw {drawn} zombie cards on {d}";
        }

        private string CloseSpawn(SceneDevice d)
        {
            d.Run(() =>
            {
                // A zoomed card is closed before the back button is pressed, so that the press
                // applies to the picker.
                if (CardView.HasZoomedCard) CardView.ZoomOut();
                NavController.instance!.navBar!.OnBackButtonPressed();
            });
            d.Driver().Advance(0.05);
            return $"close spawn on {d}";
        }

        private string CloseSearch(SceneDevice d)
        {
            d.Run(() => NavController.instance!.navBar!.OnBackButtonPressed());
            // Gives the interface a moment to act on the press before the table's checks.
            d.Driver().Advance(0.05);
            return $"close search on {d}";
        }

        private string DropBen()
        {
            // Takes this option out of later steps; Ben's other actions end once he is no longer
            // among the live devices.
            _dropped = true;
            t.Drop(t.Ben);
            return "Ben's laptop drops";
        }
    }
}
