/*
 * Builds the new-game screen as three list columns with toggles beneath them, and keeps its
 * widgets in step with a GameConfigModel. Create lays out the widgets once; OnShow then makes a
 * model from the running game and the loaded catalog, copies its values into the toggles and fills
 * the lists. Clicks and toggles write to the model first, then marks, summary and Continue button
 * are read back from it. StartGame and ReturnToMainMenu are the two ways out, and both go through
 * Dismiss, which empties the lists.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.Configuration;

/// <summary>
/// Where the host sets up a new game: the core set, whether the app keeps the equipment deck and the
/// zombie deck, the boxes that feed them, and competitive mode; then on to the lobby. The choices are the
/// game's own and are remembered for the next new game. Its panels exist only while it is shown.
/// </summary>
public sealed class GameConfigViewController : ViewController
{
    public const string ViewName = "GameConfig";
    public const string BtStartGame = "BtStartGame";
    public const string ToggleInAppEquip = "ToggleInAppEquip", ToggleInAppZombie = "ToggleInAppZombie", ToggleCompetitiveMode = "ToggleCompetitiveMode";
    public const string ToggleStartingByHand = "ToggleStartingByHand";
    public const string ToggleGiveBackPlayers = "ToggleGiveBackPlayers";
    public const string GiveBackPlayersLabel = "Give returning devices their players back";
    public const string PanelCoreSet = "PanelCoreSet", PanelEquipDeck = "PanelEquipDeck", PanelZombieDeck = "PanelZombieDeck";
    public const string BtBaseSetHelp = "BtBaseSetHelp", BtExtraDecksHelp = "BtExtraDecksHelp", BtZombieDeckHelp = "BtZombieDeckHelp",
        BtInAppEquipHelp = "BtInAppEquipHelp", BtInAppZombieHelp = "BtInAppZombieHelp";

    public const string InAppEquipHelpText = "Check this if you want to use the Equipment Deck in the app. This means the app will shuffle and handle searches for you and you won't need to use a physical Equipment Deck for play.\nNote that if your scenario uses complex rules for equipment cards it's recommended you use a physical deck.";
    public const string InAppZombieHelpText = "Check this if you want to use the Zombie Deck in the app. This means the app will shuffle and handle Zombie spawns for you and you won't need to use a physical Zombie Deck for play.";
    public const string BaseSetHelpText = "Choose one of the core sets to be the basis of your equipment deck. Every card in this set will be present in the game. The starting equipment will be based on this core set (if you're using in-app equipment deck).";
    public const string ExtraDecksHelpText = "Choose one or more equipment decks to add to your base deck.\nCore sets can be added whole (Full Deck option) or only the cards that do not already appear in your chosen base set (Extra Cards).";
    public const string ZombieDeckHelpText = "Choose one or more zombie decks to use in the app.\nYou must choose at least one of these if you want to use Zombie decks in the app.";

    public const string Summary = "Summary";

    private readonly SceneContext _c;
    /// <summary>
    /// Null until OnShow has found a game and a catalog, and replaced by a new model on each later
    /// show. Dismiss leaves it in place, so a non-null model does not mean that the screen is
    /// visible.
    /// </summary>
    private GameConfigModel? _model;
    /// <summary>Starting cards handed out by the host on their own screen instead of dealt at random.</summary>
    public Toggle toggleStartingByHand = null!;
    /// <summary>A device that drops and comes back gets its players without the host being asked.</summary>
    public Toggle toggleGiveBackPlayers = null!;
    /// <summary>
    /// Assigned through the out parameters of Column while Build runs; the panel properties below
    /// read their rows.
    /// </summary>
    public KeyedList<ConfigBox> panelCoreSet = null!, panelEquipDeck = null!, panelZombieDeck = null!;
    public TextButton btStartGame = null!;
    public Toggle toggleInAppEquip = null!, toggleInAppZombie = null!, toggleCompetitiveMode = null!;
    /// <summary>The panels shown now in each list, in list order (none while the screen is not shown).</summary>
    public IReadOnlyList<GameConfigPanel> corePanels => Panels(panelCoreSet);
    public IReadOnlyList<GameConfigPanel> equipPanels => Panels(panelEquipDeck);
    public IReadOnlyList<GameConfigPanel> zombiePanels => Panels(panelZombieDeck);
    private Text _summary = null!;
    /// <summary>
    /// True while OnShow copies the model's values into the toggles. The toggle handlers return
    /// early during that time, so loading a value is not taken for a choice by the host.
    /// </summary>
    private bool _syncingToggles;

    public GameConfigViewController(SceneContext c)
    {
        _c = c;
        Name = ViewName;
        navBarProperties.navBarTitle = "NEW GAME";
        navBarProperties.backButtonTitle = "MENU";
        // The back button is bound by method name, so ReturnToMainMenu is reached from here
        // without a direct call.
        navBarProperties.backButtonMethod = nameof(ReturnToMainMenu);
    }

    public GameConfigModel? Model => _model;

    /// <summary>
    /// The view is set and the widgets are built before the controller is added to the runtime. It
    /// is added inactive, so the lists stay empty until OnShow supplies a model.
    /// </summary>
    public static GameConfigViewController Create(SceneContext c)
    {
        var root = new Node(ViewName, c.MainLayer).Stretch();
        var vc = new GameConfigViewController(c) { view = root };
        vc.Build(root);
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        return vc;
    }

    private void Build(Node root)
    {
        var body = Kit.Column(root, "Body", Theme.Space.L)
            .Region(new(0, 0), new(1, 1), new(64, 40), new(64, Theme.NavBarHeight + 28));
        var columns = Kit.Row(body, "Columns", Theme.Space.XL, stretch: true);
        columns.GrowY();
        var core = Column(columns, "CoreColumn", "Core set", BtBaseSetHelp, ShowBaseSetHelp, PanelCoreSet, ConfigList.Core, out panelCoreSet);
        var equip = Column(columns, "EquipColumn", "Equipment decks", BtExtraDecksHelp, ShowExtraDecksHelp, PanelEquipDeck, ConfigList.Equipment, out panelEquipDeck);
        var zombie = Column(columns, "ZombieColumn", "Zombie decks", BtZombieDeckHelp, ShowZombieDeckHelp, PanelZombieDeck, ConfigList.Zombie, out panelZombieDeck);

        // Each row is appended to the column node that Column returned, so it lands beneath that
        // column's list, and rows of the same column stand in the order of these calls.
        toggleCompetitiveMode = ToggleRow(core, ToggleCompetitiveMode, "Competitive mode", null, null, OnToggleCompetitiveModeChanged);
        toggleInAppEquip = ToggleRow(equip, ToggleInAppEquip, "Equipment deck in the app", BtInAppEquipHelp, ShowInAppEquipHelp, OnToggleInAppEquipChanged);
        // This choice is written straight to the running game and not through the model; without a
        // game the change is dropped.
        toggleStartingByHand = ToggleRow(core, ToggleStartingByHand, "Pick starting cards by hand", null, null,
            on => { if (!_syncingToggles && Game.instance is { } g) g.handOutStartingCards = on; });
        toggleInAppZombie = ToggleRow(zombie, ToggleInAppZombie, "Zombie deck in the app", BtInAppZombieHelp, ShowInAppZombieHelp, OnToggleInAppZombieChanged);
        toggleGiveBackPlayers = ToggleRow(core, ToggleGiveBackPlayers, GiveBackPlayersLabel, null, null,
            on => { if (!_syncingToggles) _model?.SetGiveReturningDevicesTheirPlayers(on); });
        // Their words do not fit one line of a narrow column: they take two there (the core list has room to
        // spare, the box lists none).
        TwoLines(toggleStartingByHand);
        TwoLines(toggleGiveBackPlayers);

        var bottom = Kit.Row(body, "Bottom", Theme.Space.L);
        bottom.Height(Theme.ButtonHeight);
        _summary = Kit.Label(bottom, Summary, "", TextStyle.Body, Theme.InkMuted);
        _summary.Node.GrowX();
        btStartGame = Kit.Button(bottom, BtStartGame, "Continue", StartGame);
        btStartGame.Node.Size(360, Theme.ButtonHeight);
    }

    /// <summary>
    /// Makes a heading row with a help button and a growing list below it, and returns the column
    /// so that Build can append toggle rows. The list kind is captured by the key, build and update
    /// callbacks, which lets the three lists share one row type and still treat a box differently.
    /// </summary>
    private Node Column(Node columns, string name, string heading, string helpName, Action help, string listName, ConfigList kind, out KeyedList<ConfigBox> list)
    {
        var col = Kit.Column(columns, name, Theme.Space.M);
        col.GrowX();
        var head = Kit.Row(col, name + "Head", Theme.Space.M);
        Kit.Heading(head, name + "Title", heading).Node.GrowX();
        Kit.IconButton(head, helpName, "Help", glyph: "?", onClick: help);
        list = Kit.List<ConfigBox>(col, listName, b => GameConfigPanel.Key(b, kind),
            build: (row, box) => AddPanel(row, box, kind), update: (row, box) => UpdatePanel(row, box, kind), rowHeight: GameConfigPanel.Height);
        list.Node.GrowY();
        // the list scrolls by drag and wheel over its rows; its thin bar shows where it stands
        if (list.ScrollView.VerticalScrollbar is { } bar)
            ScreenAudit.Exempt(bar.Node, "a position marker; the rows scroll by drag and wheel", AuditRule.SmallTarget);
        return col;
    }

    /// <summary>
    /// When help is given, helpName must be given too. Without help, a spacer of icon width takes
    /// the button's place, so toggles with and without help keep the same width.
    /// </summary>
    private static Toggle ToggleRow(Node column, string name, string label, string? helpName, Action? help, Action<bool> onChange)
    {
        var row = Kit.Row(column, name + "Row", Theme.Space.M);
        var t = Kit.Toggle(row, name, label);
        t.Node.GrowX();
        if (help is not null) Kit.IconButton(row, helpName!, "Help", glyph: "?", onClick: help);
        else Kit.Spacer(row, Theme.IconSize);
        t.OnValueChanged.AddListener(onChange);
        return t;
    }

    /// <summary>
    /// Wrapping needs the extra height set here as well as the label flags. A toggle without a
    /// "Label" text is left as it was.
    /// </summary>
    private static void TwoLines(Toggle t)
    {
        if (t.Node.Find("Label")?.GetComponent<Text>() is not { } label) return;
        label.Wrap = true;
        label.Ellipsis = false;
        t.Node.Height(Theme.ControlHeight + 32);
    }

    /// <summary>
    /// Sets the value without raising OnValueChanged, so the handlers do not write it back to the
    /// model. The check mark is faded here to match the new value.
    /// </summary>
    private static void SetToggle(Toggle t, bool on)
    {
        t.SetIsOnWithoutNotify(on);
        t.Graphic?.CrossFadeAlpha(on ? 1f : 0f, 0.1f);
    }

    // ---------------------------------------------------------------- shown and hidden

    protected override void OnShow()
    {
        base.OnShow();
        try
        {
            // Both lookups throw inside the try block, so a missing game or catalog ends in the
            // same dialog and restart as any other failure here.
            var game = Game.instance ?? throw new InvalidOperationException("there is no game to configure");
            var catalog = _c.Catalog ?? throw new InvalidOperationException("no content is loaded");
            // A new model per show picks up the game as it is now, including changes made since
            // the last visit.
            _model = new GameConfigModel(game, catalog);
            _syncingToggles = true;
            SetToggle(toggleInAppEquip, _model.UseEquipDeck);
            SetToggle(toggleStartingByHand, game.handOutStartingCards);
            SetToggle(toggleInAppZombie, _model.UseZombieDeck);
            SetToggle(toggleCompetitiveMode, _model.CompetitiveMode);
            SetToggle(toggleGiveBackPlayers, _model.GiveReturningDevicesTheirPlayers);
            // Competitive mode can be switched only when the model offers it for the chosen core
            // set; ClickedPanel repeats this test when the set changes.
            toggleCompetitiveMode.Interactable = _model.CompetitiveAvailable;
            _syncingToggles = false;
            // Without a lobby to go to, the Continue button is hidden, not just disabled.
            btStartGame.Node.SetActive(navController?.gameLobbyView is not null);
            // Comes after the model is set, because building a row reads its selection from the
            // model.
            FillPanels();
            // Sent last, so a failure in any step above means the start of configuration is not
            // announced.
            NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_STARTED, null, Delivery.ALL_BUFFERED);
        }
        catch (Exception e)
        {
            // The exception may have come while the flag was set; left on, it would make the
            // toggle handlers ignore the host's later changes.
            _syncingToggles = false;
            Runtime.Log(ViewName).LogError(e, "Preparing the configuration failed");
            AnalyticsManager.ErrorConfig(e);
            var box = DialogBox.ShowDialogBox(HostFlow.CreateErrorText, "OK", "", "", null);
            // The error dialog has one way on: closing it restarts the scene.
            box.Click += (b, _) =>
            {
                b.Dismiss();
                _c.Restart();
            };
        }
    }

    /// <summary>
    /// Brings the Continue button and the summary line in step with the model; it does not touch
    /// the panels. Before the first successful show there is no model and nothing happens.
    /// </summary>
    public override void RefreshView()
    {
        if (_model is null) return;
        bool can = _model.CanContinue;
        if (btStartGame.Interactable != can) btStartGame.Interactable = can;
        _summary.Value = SummaryText(_model);
    }

    /// <summary>What the app will keep, in one line under the lists.</summary>
    public static string SummaryText(GameConfigModel m)
    {
        if (!m.UseEquipDeck && !m.UseZombieDeck) return "You shuffle both decks yourself; the app keeps survivors, turns and dice.";
        var parts = new List<string>();
        // The leading 1 is the core set, which is part of the equipment deck even with no other
        // box chosen. With one full deck, two extra decks and one zombie box the line reads "The
        // app keeps the equipment deck from 4 boxes and the zombie deck from 1 box."
        if (m.UseEquipDeck) parts.Add($"the equipment deck from {1 + m.FullDecks.Count + m.ExtraDecks.Count} box{(m.FullDecks.Count + m.ExtraDecks.Count == 0 ? "" : "es")}");
        if (m.UseZombieDeck) parts.Add(m.ZombieDecks.Count == 0 ? "the zombie deck (choose its boxes)" : $"the zombie deck from {m.ZombieDecks.Count} box{(m.ZombieDecks.Count == 1 ? "" : "es")}");
        return "The app keeps " + string.Join(" and ", parts) + ".";
    }

    // ---------------------------------------------------------------- panels

    private static IReadOnlyList<GameConfigPanel> Panels(KeyedList<ConfigBox> list) =>
        list.Keys.Select(k => list.RowOf(k)?.GetComponent<GameConfigPanel>()).OfType<GameConfigPanel>().ToList();

    /// <summary>
    /// Needs a model. Rows are made or updated through the callbacks given in Column, so the marks
    /// come from the model as the lists are filled.
    /// </summary>
    private void FillPanels()
    {
        panelCoreSet.SetItems(_model!.CoreSets());
        FillEquipment();
        panelZombieDeck.SetItems(_model.ZombieBoxes());
    }

    /// <summary>The equipment list, also whenever the core set changes (the chosen core set is not in it).</summary>
    private void FillEquipment()
    {
        panelEquipDeck.SetItems(_model!.EquipmentBoxes());
    }

    /// <summary>
    /// The panel must be built first, because UpdatePanel looks it up on the row to set its mark
    /// and whether it can be clicked.
    /// </summary>
    private void AddPanel(Node row, ConfigBox box, ConfigList kind)
    {
        var p = GameConfigPanel.Build(row, box, kind, _c.Pictures.Get(box.Icon));
        p.clickHandler = ClickedPanel;
        UpdatePanel(row, box, kind);
    }

    /// <summary>
    /// Runs for a new row and again whenever the list updates an existing one. It does nothing when
    /// there is no model or the row holds no panel.
    /// </summary>
    private void UpdatePanel(Node row, ConfigBox box, ConfigList kind)
    {
        if (_model is null || row.GetComponent<GameConfigPanel>() is not { } p) return;
        // a zombie panel is offered only with the in-app zombie deck
        if (kind == ConfigList.Zombie && p.interactable != _model.UseZombieDeck) p.interactable = _model.UseZombieDeck;
        p.Selected = _model.IsSelected(box, kind);
    }

    /// <summary>
    /// Empties the lists, after which corePanels, equipPanels and zombiePanels are empty too. The
    /// model's choices are untouched.
    /// </summary>
    private void DestroyPanels()
    {
        panelCoreSet.SetItems([]);
        panelEquipDeck.SetItems([]);
        panelZombieDeck.SetItems([]);
    }

    /// <summary>
    /// Finds the list that holds the panel and applies that list's rule: one core set at a time,
    /// but several equipment or zombie boxes. The new mark is worked out from the model or the
    /// rule, not from the value passed in.
    /// </summary>
    public void ClickedPanel(GameConfigPanel panel, bool value)
    {
        if (_model is null) return;
        if (corePanels.Contains(panel))
        {
            // A click on the chosen core set changes nothing, so the host cannot end up with none
            // by clicking it again.
            if (panel.Selected) return;
            foreach (var p in corePanels) p.Selected = p == panel;
            _model.SelectCoreSet(panel.expansionId);
            toggleCompetitiveMode.Interactable = _model.CompetitiveAvailable;
            // Shows the toggle as off without raising its handler.
            if (!_model.CompetitiveAvailable) SetToggle(toggleCompetitiveMode, false);
            FillEquipment();
        }
        else if (equipPanels.Contains(panel))
        {
            // The id and the extraCards flag identify the choice: the same core set can be offered
            // as a full deck and as extra cards.
            _model.ToggleEquipment(new ConfigBox(panel.expansionId, "", "", panel.extraCards));
            // Each panel of the same box is read again, since choosing one form of a core set can
            // change the mark of the other.
            foreach (var p in equipPanels.Where(p => p.expansionId == panel.expansionId))
                p.Selected = _model.IsSelected(new ConfigBox(p.expansionId, "", "", p.extraCards), ConfigList.Equipment);
        }
        else if (zombiePanels.Contains(panel))
        {
            _model.ToggleZombie(panel.expansionId);
            panel.Selected = _model.ZombieDecks.Contains(panel.expansionId);
        }
        RefreshView();
    }

    public void OnToggleInAppEquipChanged(bool value)
    {
        if (_syncingToggles || _model is null) return;
        _model.SetUseEquipDeck(value);
        RefreshView();
    }

    /// <summary>
    /// Switching the deck off makes the zombie panels unclickable and shows them unselected.
    /// Switching it on marks the boxes that the model's ZombieDecks holds at that moment.
    /// </summary>
    public void OnToggleInAppZombieChanged(bool value)
    {
        if (_syncingToggles || _model is null) return;
        _model.SetUseZombieDeck(value);
        foreach (var p in zombiePanels)
        {
            p.interactable = value;
            p.Selected = value && _model.ZombieDecks.Contains(p.expansionId);
        }
        RefreshView();
    }

    /// <summary>
    /// SummaryText uses nothing about competitive mode, so the line under the lists is not
    /// rewritten here.
    /// </summary>
    public void OnToggleCompetitiveModeChanged(bool value)
    {
        if (_syncingToggles || _model is null) return;
        _model.SetCompetitiveMode(value);
    }

    // ---------------------------------------------------------------- help

    public void ShowInAppEquipHelp() => Help(InAppEquipHelpText);
    public void ShowInAppZombieHelp() => Help(InAppZombieHelpText);
    public void ShowBaseSetHelp() => Help(BaseSetHelpText);
    public void ShowExtraDecksHelp() => Help(ExtraDecksHelpText);
    public void ShowZombieDeckHelp() => Help(ZombieDeckHelpText);
    public void ShowCompetitiveModeHelp() { }

    /// <summary>
    /// Opens a dialog with a single OK button; a click closes it and leaves the configuration as it
    /// was.
    /// </summary>
    private static void Help(string text)
    {
        var box = DialogBox.ShowDialogBox(text, "OK", "", "", null);
        box.Click += (b, _) => b.Dismiss();
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>On to the lobby; this screen stays on the stack beneath it, without its panels.</summary>
    public void StartGame()
    {
        var nav = navController;
        // Checks again what the button's state already shows, because this method is public and
        // can be called without the button.
        if (nav?.gameLobbyView is not { } lobby || _model is null || !_model.CanContinue) return;
        // The choices are stored before the end of configuration is announced and the lobby opens.
        _model.Remember();
        NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_ENDED, null, Delivery.ALL_BUFFERED);
        nav.PushViewController(lobby);
        // A player is added only to a game that has none, so continuing a second time with players
        // already in the lobby adds no further one.
        if (Game.instance is { players.Count: 0 }) (lobby as ILobbyScreen)?.AddPlayer();
        Dismiss();
    }

    /// <summary>
    /// Emptying the lists belongs to leaving by either route. The next OnShow fills them again from
    /// a new model.
    /// </summary>
    public override void Dismiss()
    {
        base.Dismiss();
        DestroyPanels();
    }

    /// <summary>Closes the network game this device hosts and starts over at the main menu.</summary>
    public void ReturnToMainMenu()
    {
        // Taken before the connection is closed and the screen dismissed, as it is still needed
        // for the last step.
        var nav = navController ?? NavController.instance;
        NetworkManager.DisconnectFromServer();
        Dismiss();
        // the host's game ended with the connection: the scene starts over at once
        nav?.OnConnectionEnded(wasHost: true);
    }
}
