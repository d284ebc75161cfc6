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
    public const string PanelCoreSet = "PanelCoreSet", PanelEquipDeck = "PanelEquipDeck", PanelZombieDeck = "PanelZombieDeck";
    public const string BtBaseSetHelp = "BtBaseSetHelp", BtExtraDecksHelp = "BtExtraDecksHelp", BtZombieDeckHelp = "BtZombieDeckHelp",
        BtInAppEquipHelp = "BtInAppEquipHelp", BtInAppZombieHelp = "BtInAppZombieHelp";

    public const string InAppEquipHelpText = "Check this if you want to use the Equipment Deck in the app. This means the app will shuffle and handle searches for you and you won't need to use a physical Equipment Deck for play.\nNote that if your scenario uses complex rules for equipment cards it's recommended you use a physical deck.";
    public const string InAppZombieHelpText = "Check this if you want to use the Zombie Deck in the app. This means the app will shuffle and handle Zombie spawns for you and you won't need to use a physical Zombie Deck for play.";
    public const string BaseSetHelpText = "Choose one of the core sets to be the basis of your equipment deck. Every card in this set will be present in the game. The starting equipment will be based on this core set (if you're using in-app equipment deck).";
    public const string ExtraDecksHelpText = "Choose one or more equipment decks to add to your base deck.\nCore sets can be added whole (Full Deck option) or only the cards that do not already appear in your chosen base set (Extra Cards).";
    public const string ZombieDeckHelpText = "Choose one or more zombie decks to use in the app.\nYou must choose at least one of these if you want to use Zombie decks in the app.";

    /// <summary>Where the continue button lies, in canvas units from the top-left corner.</summary>
    public static readonly Rect StartGameArea = new(1436, 952, 420, 100);
    private const float ColumnWidth = 560, ListTop = 200, ListHeight = 560;
    private static readonly float[] ColumnX = [64, 680, 1296];

    private readonly SceneContext _c;
    private GameConfigModel? _model;
    public ScrollView panelCoreSet = null!, panelEquipDeck = null!, panelZombieDeck = null!;
    public TextButton btStartGame = null!;
    public Toggle toggleInAppEquip = null!, toggleInAppZombie = null!, toggleCompetitiveMode = null!;
    public readonly List<GameConfigPanel> corePanels = new(), equipPanels = new(), zombiePanels = new();
    private bool _syncingToggles;

    public GameConfigViewController(SceneContext c)
    {
        _c = c;
        Name = ViewName;
        navBarProperties.navBarTitle = "NEW GAME";
        navBarProperties.backButtonTitle = "MENU";
        navBarProperties.backButtonMethod = nameof(ReturnToMainMenu);
    }

    public GameConfigModel? Model => _model;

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
        var body = new Node("Body", root).Stretch();
        body.OffsetMax = new Vector2(0, -Theme.NavBarHeight);
        var page = new Node("Page", body);
        page.AddComponent<ScaleToFit>().DesignSize = new Vector2(1920, 1080 - Theme.NavBarHeight);
        float top = -Theme.NavBarHeight; // the page's rows are given in full-canvas units

        panelCoreSet = Column(page, PanelCoreSet, "CORE SET", ColumnX[0], top, BtBaseSetHelp, ShowBaseSetHelp);
        panelEquipDeck = Column(page, PanelEquipDeck, "EQUIPMENT DECKS", ColumnX[1], top, BtExtraDecksHelp, ShowExtraDecksHelp);
        panelZombieDeck = Column(page, PanelZombieDeck, "ZOMBIE DECKS", ColumnX[2], top, BtZombieDeckHelp, ShowZombieDeckHelp);

        toggleCompetitiveMode = MakeToggle(page, ToggleCompetitiveMode, "Competitive mode", ColumnX[0], ListTop + ListHeight + 40 + top, null, null);
        toggleInAppEquip = MakeToggle(page, ToggleInAppEquip, "Equipment deck in the app", ColumnX[1], ListTop + ListHeight + 40 + top, BtInAppEquipHelp, ShowInAppEquipHelp);
        toggleInAppZombie = MakeToggle(page, ToggleInAppZombie, "Zombie deck in the app", ColumnX[2], ListTop + ListHeight + 40 + top, BtInAppZombieHelp, ShowInAppZombieHelp);
        toggleInAppEquip.OnValueChanged.AddListener(OnToggleInAppEquipChanged);
        toggleInAppZombie.OnValueChanged.AddListener(OnToggleInAppZombieChanged);
        toggleCompetitiveMode.OnValueChanged.AddListener(OnToggleCompetitiveModeChanged);

        btStartGame = Widgets.PillButton(BtStartGame, page, "CONTINUE", new Vector2(StartGameArea.width, StartGameArea.height));
        Widgets.PlaceTopLeft(btStartGame.Node, StartGameArea.x, StartGameArea.y + top, StartGameArea.width, StartGameArea.height);
        btStartGame.OnClick.AddListener(StartGame);
    }

    private ScrollView Column(Node page, string name, string heading, float x, float top, string helpName, Action help)
    {
        var title = Widgets.Label(name + "Title", page, heading, Theme.TitleSize - 8, Theme.Lantern);
        Widgets.PlaceTopLeft(title.Node, x, 124 + top, ColumnWidth - 80, 60);
        HelpButton(page, helpName, x + ColumnWidth - 60, 124 + top, help);

        var frame = Widgets.PlaceTopLeft(new Node(name, page), x, ListTop + top, ColumnWidth, ListHeight);
        frame.AddComponent<Image>().Color = Theme.Panel;
        var edge = frame.AddComponent<Outline>();
        edge.EffectColor = Theme.PanelEdge;
        edge.EffectDistance = new Vector2(2, -2);
        frame.AddComponent<RectMask>();
        var content = new Node("Content", frame) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 0) };
        var scroll = frame.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollView.Movement.Clamped;
        return scroll;
    }

    private static void HelpButton(Node page, string name, float x, float y, Action help)
    {
        var b = Widgets.PillButton(name, page, "?", new Vector2(60, 60), Theme.PanelEdge);
        Widgets.PlaceTopLeft(b.Node, x, y, 60, 60);
        if (b.text is { } t) t.Color = Theme.Ink;
        b.OnClick.AddListener(help);
    }

    private Toggle MakeToggle(Node page, string name, string label, float x, float y, string? helpName, Action? help)
    {
        var n = Widgets.PlaceTopLeft(new Node(name, page), x, y, ColumnWidth - (help is null ? 0 : 80), 72);
        n.AddComponent<TouchArea>();
        var box = Widgets.PlaceTopLeft(new Node("Box", n), 0, 10, 52, 52);
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Theme.PanelRaised;
        var boxEdge = box.AddComponent<Outline>();
        boxEdge.EffectColor = Theme.PanelEdge;
        boxEdge.EffectDistance = new Vector2(2, -2);
        var check = new Node("Check", box) { SizeDelta = new Vector2(30, 30) };
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Theme.Lantern;
        checkImage.RaycastTarget = false;
        var text = Widgets.Label("Label", n, label, Theme.BodySize, Theme.Ink);
        Widgets.PlaceTopLeft(text.Node, 72, 0, ColumnWidth - 160, 72);
        var t = n.AddComponent<Toggle>();
        t.TargetGraphic = boxImage;
        t.Graphic = checkImage;
        t.SetIsOnWithoutNotify(false);
        checkImage.CrossFadeAlpha(0f, 0f);
        if (help is not null) HelpButton(page, helpName!, x + ColumnWidth - 60, y + 6, help);
        return t;
    }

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
            var game = Game.instance ?? throw new InvalidOperationException("there is no game to configure");
            var catalog = _c.Catalog ?? throw new InvalidOperationException("no content is loaded");
            _model = new GameConfigModel(game, catalog);
            _syncingToggles = true;
            SetToggle(toggleInAppEquip, _model.UseEquipDeck);
            SetToggle(toggleInAppZombie, _model.UseZombieDeck);
            SetToggle(toggleCompetitiveMode, _model.CompetitiveMode);
            toggleCompetitiveMode.Interactable = _model.CompetitiveAvailable;
            _syncingToggles = false;
            btStartGame.Node.SetActive(navController?.gameLobbyView is not null);
            FillPanels();
            NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_STARTED, null, Delivery.ALL_BUFFERED);
        }
        catch (Exception e)
        {
            _syncingToggles = false;
            Runtime.Log(ViewName).LogError(e, "Preparing the configuration failed");
            AnalyticsManager.ErrorConfig(e);
            var box = DialogBox.ShowDialogBox(HostFlow.CreateErrorText, "OK", "", "", null);
            box.Click += (b, _) =>
            {
                b.Dismiss();
                _c.Restart();
            };
        }
    }

    public override void RefreshView()
    {
        if (_model is null) return;
        bool can = _model.CanContinue;
        if (btStartGame.Interactable != can) btStartGame.Interactable = can;
    }

    // ---------------------------------------------------------------- panels

    private void FillPanels()
    {
        DestroyPanels(corePanels);
        foreach (var box in _model!.CoreSets()) corePanels.Add(AddPanel(panelCoreSet, box, ConfigList.Core, corePanels.Count));
        FillEquipment();
        DestroyPanels(zombiePanels);
        foreach (var box in _model.ZombieBoxes())
        {
            var p = AddPanel(panelZombieDeck, box, ConfigList.Zombie, zombiePanels.Count);
            zombiePanels.Add(p);
            if (!_model.UseZombieDeck) p.interactable = false;
            p.Selected = _model.IsSelected(box, ConfigList.Zombie);
        }
        Fit(panelZombieDeck, zombiePanels.Count);
        Fit(panelCoreSet, corePanels.Count);
    }

    private void FillEquipment()
    {
        DestroyPanels(equipPanels);
        foreach (var box in _model!.EquipmentBoxes()) equipPanels.Add(AddPanel(panelEquipDeck, box, ConfigList.Equipment, equipPanels.Count));
        Fit(panelEquipDeck, equipPanels.Count);
    }

    private GameConfigPanel AddPanel(ScrollView list, ConfigBox box, ConfigList kind, int index)
    {
        var p = GameConfigPanel.Create(list.Content!, box, kind, _c.Pictures.Get(box.Icon), ColumnWidth - 24);
        Widgets.PlaceTopLeft(p.Node, 12, 12 + index * (GameConfigPanel.Height + 10), ColumnWidth - 24, GameConfigPanel.Height);
        p.Selected = _model!.IsSelected(box, kind);
        p.clickHandler = ClickedPanel;
        return p;
    }

    private static void Fit(ScrollView list, int count) =>
        list.Content!.SizeDelta = new Vector2(0, 12 + count * (GameConfigPanel.Height + 10));

    private static void DestroyPanels(List<GameConfigPanel> panels)
    {
        foreach (var p in panels) p.Node.Destroy();
        panels.Clear();
    }

    public void ClickedPanel(GameConfigPanel panel, bool value)
    {
        if (_model is null) return;
        if (corePanels.Contains(panel))
        {
            if (panel.Selected) return;
            foreach (var p in corePanels) p.Selected = p == panel;
            _model.SelectCoreSet(panel.expansionId);
            toggleCompetitiveMode.Interactable = _model.CompetitiveAvailable;
            if (!_model.CompetitiveAvailable) SetToggle(toggleCompetitiveMode, false);
            FillEquipment();
        }
        else if (equipPanels.Contains(panel))
        {
            _model.ToggleEquipment(new ConfigBox(panel.expansionId, "", "", panel.extraCards));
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
        if (nav?.gameLobbyView is not { } lobby || _model is null || !_model.CanContinue) return;
        _model.Remember();
        NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_ENDED, null, Delivery.ALL_BUFFERED);
        nav.PushViewController(lobby);
        if (Game.instance is { players.Count: 0 }) (lobby as ILobbyScreen)?.AddPlayer();
        Dismiss();
    }

    public override void Dismiss()
    {
        base.Dismiss();
        DestroyPanels(corePanels);
        DestroyPanels(equipPanels);
        DestroyPanels(zombiePanels);
    }

    /// <summary>Closes the network game this device hosts and starts over at the main menu.</summary>
    public void ReturnToMainMenu()
    {
        var nav = navController ?? NavController.instance;
        NetworkManager.DisconnectFromServer();
        Dismiss();
        // the host's game ended with the connection: the scene starts over at once
        nav?.OnConnectionEnded(wasHost: true);
    }
}
