using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// The list of every survivor in play order, one button each with its player's name: tapping one shows it on
/// the game screen, dropping a card on one offers that card in a trade. On a narrow window it slides in from
/// the left edge by its tab.
/// </summary>
public sealed class SurvivorSidebar : Sidebar
{
    public const string NodeName = "SurvivorSidebar", ListName = "SurvivorList", ToggleName = "BtSurvivors", AddName = "BtAddSurvivor";
    public const float Width = 352;

    public KeyedList<Survivor> panelScrollRect = null!;
    public TextButton? buttonAddSurvivor;
    public readonly List<SurvivorButton> survivorButtons = new();
    public Node content = null!;

    public const string AddSurvivorText = "Do you want to add a new survivor for the selected player ({0})?";

    public event Action<SurvivorSidebar, Survivor>? SurvivorChanged;
    public event Action<Survivor, EquipCard>? TradeStarted;

    /// <summary>The survivor the game screen shows: its button is marked.</summary>
    public Survivor? Shown { get; set; }

    public void Reset()
    {
        var g = Game.instance;
        panelScrollRect.SetItems(g?.survivors ?? (IEnumerable<Survivor>)[]);
        RefreshAddButton();
        Refresh();
    }

    /// <summary>Marks, pulses and tokens follow the game without rebuilding the buttons.</summary>
    public void Refresh()
    {
        var g = Game.instance;
        var firstPlayer = g is null || g.firstPlayer < 0 || g.firstPlayer >= g.players.Count ? null : g.players[g.firstPlayer];
        foreach (var b in survivorButtons)
        {
            if (b.Node.IsDestroyed || b.Survivor is not { } s) continue;
            b.Selected = ReferenceEquals(s, Shown);
            b.firstPlayer = firstPlayer is not null && ReferenceEquals(s.Owner, firstPlayer) && ReferenceEquals(firstPlayer.survivors.FirstOrDefault(), s);
            b.RefreshPulse();
            b.RefreshAway(g);
        }
        survivorButtons.RemoveAll(b => b.Node.IsDestroyed);
    }

    /// <summary>
    /// The host adds a survivor for the player of the survivor shown: a placeholder joins the game and the
    /// survivor selection opens for it, starting from a random choice; choosing replaces the placeholder,
    /// cancelling removes it again.
    /// </summary>
    public void OnAddSurvivorClicked()
    {
        var player = Shown?.Owner;
        var nav = NavController.instance;
        if (player is null || nav?.survivorSelectionView is not Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController chooser) return;
        var box = DialogBox.ShowDialogBox(string.Format(AddSurvivorText, player.playerName), "", StringEx.Upper("Yes"), StringEx.Upper("No"));
        box.Click += (b, button) =>
        {
            b.Dismiss();
            if (button != DIALOG_BUTTON_CLICKED.RIGHT || Game.instance is not { } g) return;
            var placeholder = g.AddDummySurvivor(player);
            if (placeholder is null) return;
            chooser.Show(placeholder, (row, def) => Game.instance?.ReplaceSurvivor(row, def), row => row.RemoveFromGame());
            chooser.Randomize();
        };
    }

    /// <summary>Offered on the host, when this device can choose survivors.</summary>
    public void RefreshAddButton()
    {
        if (buttonAddSurvivor is null) return;
        bool host = Lastlight.Core.Device.instance?.isServer ?? false;
        bool can = host && NavController.instance?.survivorSelectionView is not null;
        buttonAddSurvivor.Node.SetActive(can);
        buttonAddSurvivor.Interactable = can && (Game.instance?.survivors.Count ?? Game.MAX_SURVIVORS) < Game.MAX_SURVIVORS;
    }

    private void BuildRow(Node row, Survivor s)
    {
        var b = SurvivorButton.Build(row, SurvivorButton.NamePrefix + s.id);
        b.Node.GrowX();
        b.OnClick.AddListener(() => { if (b.Survivor is { } shown) SurvivorChanged?.Invoke(this, shown); });
        b.TradeStarted += (tradee, card) => TradeStarted?.Invoke(tradee, card);
        b.Survivor = s;
        survivorButtons.Add(b);
    }

    private static void UpdateRow(Node row, Survivor s)
    {
        var b = row.GetComponentInChildren<SurvivorButton>();
        if (b is not null) b.Survivor = s;
    }

    public static SurvivorSidebar Build(Node parent)
    {
        // laid out at its closed place: off the left edge, its tab showing
        // built hidden: the sidebar decides on its first showing (with its tab known) whether it slides or stays open
        var node = new Node(NodeName, parent)
        {
            AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f),
            SizeDelta = new Vector2(Width, 0), AnchoredPosition = new Vector2(-Width, 0),
        };
        node.SetActive(false);
        var bg = node.AddComponent<Image>();
        bg.Color = Theme.Bar;
        var column = Kit.Column(node, "Column", Theme.Space.S, Kit.Pad(Theme.Space.M));
        column.Stretch();
        var heading = Kit.Heading(column, "HdSurvivors", "SURVIVORS");
        heading.Node.Height(40);
        var sidebar = node.AddComponent<SurvivorSidebar>();
        sidebar.content = column;
        sidebar.panelScrollRect = Kit.List<Survivor>(column, ListName, s => s.ViewId.ToString(), sidebar.BuildRow, UpdateRow,
            emptyText: "No survivors yet.", rowHeight: SurvivorButton.Height);
        sidebar.panelScrollRect.Node.GrowY();
        if (sidebar.panelScrollRect.Node.FindDescendant("Scrollbar") is { } bar)
            ScreenAudit.Exempt(bar, "the list scrolls by dragging it and by the wheel as well; the bar only shows where you are", AuditRule.SmallTarget);
        sidebar.buttonAddSurvivor = Kit.Button(column, AddName, "Add survivor", sidebar.OnAddSurvivorClicked, ButtonStyle.Secondary);
        DecksSidebar.Tip(sidebar.buttonAddSurvivor.Node, "Another survivor for the player of the survivor shown");
        sidebar.buttonAddSurvivor.Node.SetActive(false);
        var tab = Kit.Button(node, ToggleName, "Survivors", null, ButtonStyle.Secondary);
        tab.Node.Place(new Vector2(1, 1), new Vector2(tab.Node.SizeDelta.X, -Theme.Space.M), new Vector2(200, Theme.ControlHeight));
        tab.Node.Pivot = new Vector2(1, 1);
        tab.Node.AnchoredPosition = new Vector2(200, -Theme.Space.M);
        sidebar.btToggle = tab;
        node.SetActive(true);
        return sidebar;
    }
}
