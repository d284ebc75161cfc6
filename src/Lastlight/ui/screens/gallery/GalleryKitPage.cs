/*
 * Fills three columns with kit widgets that read one shared Table through the view's bindings.
 * Tabs and the number input write their value back through the setter given to Bind; buttons and
 * portraits change the table themselves and then call Refresh, so bound texts, bars and rows
 * follow. Change is the path for wounds, and the two small text helpers turn counts and ids into
 * what is shown. Build expects the view's table and bindings to exist and at least three columns.
 */
using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens;

/// <summary>
/// The gallery's second page: the screen kit's widgets, bound to a small table of survivors the way a screen binds
/// them to the game, so adding, removing and wounding survivors shows the keyed list, badges and progress follow.
/// </summary>
public static class GalleryKitPage
{
    /// <summary>
    /// The ids are also picture names under "Avatars/", their order decides who is seated next, and
    /// their number is the full scale of the seats bar.
    /// </summary>
    public static readonly string[] Survivors = ["ABEL", "ALARIC", "AMBROSE", "ANSEL", "AUGUST", "BASTIAN", "BEATRIX", "BRANKO"];

    /// <summary>What the page shows: who sits at the table and how hurt they are.</summary>
    public sealed class Table
    {
        /// <summary>
        /// Order matters: new survivors go to the end and Remove takes the first. Ids must stay
        /// unique, as they are the keys of the list rows.
        /// </summary>
        public readonly List<(string id, int wounds)> seated = [("ABEL", 0), ("ANSEL", 2), ("AUGUST", 1)];
        /// <summary>
        /// Set by the number input alone; seating or removing survivors does not change it.
        /// </summary>
        public int players = 3;
        /// <summary>
        /// Index of the chosen filter tab: 0 for every card, 1 for weapons, 2 for armor.
        /// </summary>
        public int filter;
        public string chosen = "ALARIC";
    }

    public static void Build(Node[] cols, GalleryViewController view)
    {
        var t = view.table;
        var b = view.bindings;

        // ---------------------------------------------------------------- column 1: buttons, icons, tabs, badges
        var c = cols[0];
        Kit.Heading(c, "HdStyles", "BUTTON STYLES");
        var styles = Kit.Row(c, "Styles", 12);
        Kit.Button(styles, "BtStylePrimary", "Start");
        Kit.Button(styles, "BtStyleSecondary", "Options", style: ButtonStyle.Secondary);
        Kit.Button(styles, "BtStyleDanger", "Leave", style: ButtonStyle.Danger);
        var quiet = Kit.Row(c, "Quiet", 12);
        Kit.TextButton(quiet, "BtStyleQuiet", "Read the rules");
        Kit.TextButton(quiet, "BtStyleQuietOff", "Not now").Interactable = false;

        Kit.Heading(c, "HdIcons", "ICON BUTTONS");
        Kit.Caption(c, "IconsHint", "Rest the pointer on one for its tip.");
        var icons = Kit.Row(c, "Icons", Theme.Space.L);
        foreach (var (name, tip) in new[] { ("BT_REROLL_UP", "Roll the dice again"), ("BT_LUCKY_UP", "Lucky: reroll once"), ("ACTION_SEARCH_UP", "Search this room") })
            Kit.IconButton(icons, "Icon_" + name, tip, KitPictures.Current?.Get(name), size: 84);
        Kit.IconButton(icons, "IconAdd", "Add a player", glyph: "+", size: 84);
        Kit.HelpButton(icons, "BtHelp", "Every widget on this page comes from the screen kit: one call each, themed from one place.", 84);

        Kit.Heading(c, "HdTabs", "FILTER TABS");
        Kit.Tabs(c, "Filter", ["All", "Weapons", "Armor"]).Bind(b, () => t.filter, v => t.filter = v);
        Kit.Caption(c, "FilterShown", "").Bind(b, () => $"Showing {(t.filter == 0 ? "every card" : t.filter == 1 ? "weapons" : "armor")}");

        Kit.Heading(c, "HdBadges", "BADGES");
        var badges = Kit.Row(c, "Badges", 12);
        Kit.Badge(badges, "BadgeHost", "HOST", Theme.PanelEdge);
        Kit.Badge(badges, "BadgeNew", "NEW");
        Kit.Badge(badges, "BadgeSeated", "").Bind(b, () => $"{t.seated.Count} seated");
        var face = Kit.Stack(badges, "BadgedPortrait").Size(96, 96);
        Kit.Picture(face, "Picture", "Avatars/BASTIAN", new Vector2(96, 96));
        Kit.Pin(Kit.Badge(face, "BadgeWounds", "2").Node, new Vector2(1, 1), new Vector2(10, 10));

        // ---------------------------------------------------------------- column 2: number, progress, portraits
        c = cols[1];
        Kit.Heading(c, "HdNumber", "NUMBER INPUT");
        var players = Kit.Row(c, "PlayersRow", Theme.Space.L);
        Kit.NumberInput(players, "Players", 1, 6, t.players).Bind(b, () => t.players, v => t.players = v);
        Kit.Label(players, "PlayersShown", "").Bind(b, () => t.players == 1 ? "one player at the table" : $"{t.players} players at the table");

        Kit.Heading(c, "HdProgress", "PROGRESS");
        // The cast keeps the division from being a whole-number one: 3 seated of 8 gives 0.375,
        // where integers would give 0.
        Kit.ProgressBar(c, "Seats", 0, "").Bind(b, () => t.seated.Count / (float)Survivors.Length, () => $"{t.seated.Count} of {Survivors.Length} seats");
        // The starting table has 0 + 2 + 1 = 3 wounds, so the bar begins at 3 / 9, a third.
        Kit.ProgressBar(c, "Hurt", 0, "").Bind(b, () => t.seated.Sum(s => s.wounds) / 9f, () => $"{t.seated.Sum(s => s.wounds)} wounds");

        Kit.Heading(c, "HdPortraits", "PORTRAITS");
        Kit.Caption(c, "PortraitsHint", "Click one to choose it.");
        var grid = Kit.Grid(c, "Portraits", new Vector2(132, 180), columns: 4, spacing: Theme.Space.M);
        // Selection is not stored in the portraits: each compares its own id with t.chosen, so the
        // refresh after a click marks the new one and unmarks the old one together.
        foreach (var id in Survivors.Take(8))
            Kit.Portrait(grid, "Portrait_" + id, id, Pretty(id), 132, () => { t.chosen = id; b.Refresh(); })
                .BindSelected(b, () => t.chosen == id);

        // ---------------------------------------------------------------- column 3: keyed list
        c = cols[2];
        Kit.Heading(c, "HdList", "KEYED LIST");
        Kit.Caption(c, "ListHint", "Rows are kept by key: add, wound and remove survivors to watch them come and go.");
        // The survivor's id is the row's key. An update rewrites only the wounds badge, because
        // name and picture follow from the id; it finds the badge by the node name "Wounds", which
        // must stay the same in build and update.
        var list = Kit.List<(string id, int wounds)>(c, "Seated", s => s.id, emptyText: "Nobody at the table yet: add a survivor.",
            build: (row, s) =>
            {
                Kit.Picture(row, "Picture", "Avatars/" + s.id, new Vector2(68, 68));
                Kit.Label(row, "Name", Pretty(s.id)).Node.GrowX();
                Kit.Badge(row, "Wounds", Wounds(s.wounds));
                // The handler keeps the id, not the position, because removing the first survivor
                // shifts the positions of the others.
                Kit.IconButton(row, "BtWound", "Add a wound", glyph: "+", size: 56, onClick: () => Change(view, s.id, +1));
            },
            update: (row, s) => row.FindDescendant("Wounds")!.GetComponent<Badge>()!.Text = Wounds(s.wounds));
        list.Node.Height(520);
        list.Bind(b, () => t.seated);
        var actions = Kit.Row(c, "ListActions", 12);
        Kit.Button(actions, "BtSeat", "Add", () =>
        {
            // Seats the first id not yet at the table: with ABEL, ANSEL and AUGUST seated that is
            // ALARIC. With all eight seated the search gives null and nothing is added.
            if (Survivors.FirstOrDefault(id => t.seated.All(s => s.id != id)) is { } next) t.seated.Add((next, 0));
            b.Refresh();
        });
        // Takes the survivor at the front of the list; the count check is needed because
        // RemoveAt(0) throws on an empty list.
        Kit.Button(actions, "BtUnseat", "Remove", () => { if (t.seated.Count > 0) t.seated.RemoveAt(0); b.Refresh(); }, ButtonStyle.Secondary);
        Kit.Fill(actions);
        Kit.Button(actions, "BtClear", "Clear", () => { t.seated.Clear(); b.Refresh(); }, ButtonStyle.Danger);
    }

    /// <summary>
    /// Looks the survivor up by id and writes the whole tuple back, since the list holds values and
    /// not references. Wounds stop at 3: 2 becomes 3, and 3 stays 3. An id no longer seated changes
    /// nothing.
    /// </summary>
    private static void Change(GalleryViewController view, string id, int by)
    {
        var seated = view.table.seated;
        int i = seated.FindIndex(s => s.id == id);
        if (i >= 0) seated[i] = (id, Math.Min(3, seated[i].wounds + by));
        view.bindings.Refresh();
    }

    private static string Wounds(int n) => n switch { 0 => "", 1 => "1 wound", _ => $"{n} wounds" };

    /// <summary>
    /// Keeps the first letter and lowers the rest, "ABEL" to "Abel"; an empty id is returned early
    /// because id[0] would throw.
    /// </summary>
    private static string Pretty(string id) => id.Length == 0 ? id : id[0] + id[1..].ToLowerInvariant();
}
