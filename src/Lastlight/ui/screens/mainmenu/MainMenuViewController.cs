using System.Numerics;
using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.MainMenu;

/// <summary>
/// The bottom screen of the navigation, where a device picks its role: host a new game (offering the saved
/// game first when there is one), join a game of another device, read the instructions, or visit the two
/// web sites. It has no bar; Escape quits.
/// </summary>
public sealed class MainMenuViewController : ViewController
{
    public const string ViewName = "MainMenu";
    public const string BtNewGame = "BtNewGame", BtJoinGame = "BtJoinGame", BtInstructions = "BtInstructions",
        BtPublisherSite = "BtPublisherSite", BtGameSite = "BtGameSite", Title = "Title", Crew = "Crew";

    public const string SaveDialogText = "You have a save file of a game in progress, would you like to load it or start a new game? (Your save will be deleted when starting a new game!)";
    public const string LoadButton = "Load", NewGameButton = "New Game";
    public const string LinkDialogText = "Open this address in your browser:";

    /// <summary>Where the buttons lie, in canvas units from the top-left corner (for tests that click a live window).</summary>
    public static readonly Rect NewGameArea = new(1160, 300, 600, 104);
    public static readonly Rect JoinGameArea = new(1160, 428, 600, 104);
    public static readonly Rect InstructionsArea = new(1160, 556, 600, 104);
    public static readonly Rect PublisherSiteArea = new(1160, 720, 290, 76);
    public static readonly Rect GameSiteArea = new(1470, 720, 290, 76);

    /// <summary>Survivors shown on the menu, as a crew waiting at the table.</summary>
    private static readonly string[] CrewPortraits = ["MARA", "TOBIAS", "ELOWEN", "FERGUS", "BEATRIX"];

    private readonly SceneContext _c;
    private readonly MainMenuModel _model = new();
    private Action? _backKey;
    private DialogBox? _openDialog;

    public MainMenuViewController(SceneContext c)
    {
        _c = c;
        Name = ViewName;
        refreshInterval = 0;
        navBarProperties.showNavBar = false;
    }

    public MainMenuModel Model => _model;

    /// <summary>The dialog the menu has open (the saved-game question, an error, an address), if any.</summary>
    public DialogBox? OpenDialog => _openDialog is { IsDestroyed: false } d ? d : null;

    public static MainMenuViewController Create(SceneContext c)
    {
        var root = new Node(ViewName, c.MainLayer).Stretch();
        var vc = new MainMenuViewController(c) { view = root };
        vc.Build(root);
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        return vc;
    }

    private void Build(Node root)
    {
        // the lantern's glow behind the title: a soft warm band over the night
        var glow = Widgets.PlaceTopLeft(new Node("Glow", root), 0, 0, 1920, 1080);
        glow.AddComponent<Image>().RaycastTarget = false;
        var gradient = glow.AddComponent<Lastlight.Ui.Graphics.VerticalGradient>();
        gradient.topColor = new Color(Theme.Ember.r * 0.32f, Theme.Ember.g * 0.22f, Theme.Ember.b * 0.18f, 1f);
        gradient.bottomColor = Theme.Night;

        var title = Widgets.Label(Title, root, "LASTLIGHT", 150, Theme.Lantern, TextAnchor.MiddleLeft);
        Widgets.PlaceTopLeft(title.Node, 140, 190, 960, 190);
        title.Wrap = false;
        var outline = title.Node.AddComponent<Outline>();
        outline.EffectColor = Theme.InkDark;
        outline.EffectDistance = new Vector2(4, -4);
        var tagline = Widgets.Label("Tagline", root, "Cards, dice and bookkeeping for a night against the dead.", Theme.BodySize, Theme.InkMuted);
        Widgets.PlaceTopLeft(tagline.Node, 150, 390, 900, 50);

        var crew = Widgets.PlaceTopLeft(new Node(Crew, root), 150, 520, 900, 220);
        for (int i = 0; i < CrewPortraits.Length; i++)
        {
            var frame = Widgets.PlaceTopLeft(new Node("Portrait" + CrewPortraits[i], crew), i * 176, (i % 2) * 24, 160, 160);
            var image = frame.AddComponent<Image>();
            image.Sprite = _c.Pictures.Get("Textures/Avatars/" + CrewPortraits[i]);
            image.Color = image.Sprite is null ? Theme.PanelRaised : Color.White;
            image.RaycastTarget = false;
            frame.LocalRotation = (i - 2) * 3f;
        }

        Button(root, BtNewGame, "NEW GAME", NewGameArea, Theme.Lantern, NewGame);
        Button(root, BtJoinGame, "JOIN GAME", JoinGameArea, Theme.LanternBright, JoinGame);
        Button(root, BtInstructions, "INSTRUCTIONS", InstructionsArea, Theme.Parchment, Instructions);
        var linkCaption = Widgets.Label("LinksCaption", root, "On the web", Theme.CaptionSize, Theme.InkMuted);
        Widgets.PlaceTopLeft(linkCaption.Node, 1160, 680, 600, 32);
        Button(root, BtPublisherSite, "PUBLISHER", PublisherSiteArea, Theme.PanelEdge, OpenPublisherSite, small: true);
        Button(root, BtGameSite, "GAME SITE", GameSiteArea, Theme.PanelEdge, OpenGameSite, small: true);

        if (!string.IsNullOrEmpty(_model.Version))
        {
            var version = Widgets.Label("Version", root, "version " + _model.Version, Theme.CaptionSize, Theme.InkMuted, TextAnchor.MiddleRight);
            Widgets.PlaceTopLeft(version.Node, 1460, 1020, 420, 40);
        }
    }

    private static void Button(Node root, string name, string label, Rect area, Color colour, Action onClick, bool small = false)
    {
        var b = Widgets.PillButton(name, root, label, new Vector2(area.width, area.height), colour);
        Widgets.PlaceTopLeft(b.Node, area.x, area.y, area.width, area.height);
        if (small && b.text is { } t) { t.FontSize = Theme.CaptionSize + 4; t.Color = Theme.Ink; }
        b.OnClick.AddListener(onClick);
    }

    protected override void OnShow()
    {
        base.OnShow();
        _backKey ??= OnBackKey;
        _c.Ui.EventSystem.BackKey += _backKey;
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (_backKey is not null) _c.Ui.EventSystem.BackKey -= _backKey;
    }

    private void OnBackKey()
    {
        // a dialog over the menu takes Escape as "no answer"; on the menu itself it quits
        if (OpenDialog is { } box)
        {
            if (box.buttonCenter.Node.ActiveInHierarchy) box.ClickedCenter();
            return;
        }
        if (IsTopViewController) Quit();
    }

    public void Quit()
    {
        Runtime.Log(ViewName).LogInformation("Quitting from the main menu");
        _c.Quit();
    }

    // ---------------------------------------------------------------- actions

    public void NewGame()
    {
        if (OpenDialog is not null) return;
        if (!_model.HasSave)
        {
            StartNewGame();
            return;
        }
        var box = Show(SaveDialogText, "", StringEx.Upper(LoadButton), StringEx.Upper(NewGameButton));
        box.Click += (b, button) =>
        {
            b.Dismiss();
            if (button == DIALOG_BUTTON_CLICKED.RIGHT) LoadGame();
            else
            {
                _model.DeleteSave();
                StartNewGame();
            }
        };
    }

    public void StartNewGame()
    {
        var result = _model.StartNewGame();
        if (!result.Ok)
        {
            ShowFailure(result, restart: true);
            return;
        }
        navController?.navBar?.SetServerIP(Lastlight.Net.NetworkManager.ServerIPAddress);
        if (navController?.gameConfigView is { } config) navController.PushViewController(config);
        AnalyticsManager.NewGame();
    }

    public void LoadGame()
    {
        var nav = navController;
        var result = _model.LoadGame(game =>
        {
            if (nav?.gameView is { } gameView) nav.PushViewController(gameView);
            (nav?.gameView as IGameScreen)?.StartGame();
        });
        if (!result.Ok)
        {
            AnalyticsManager.ErrorLoading(result.Detail ?? result.Error ?? "");
            ShowDamagedSave(result);
            return;
        }
        nav?.navBar?.SetServerIP(Lastlight.Net.NetworkManager.ServerIPAddress);
        AnalyticsManager.LoadGame();
    }

    /// <summary>A save that cannot be resumed: which file, what is wrong, that the backup was tried too; a new game is offered and nothing is deleted unless chosen.</summary>
    private void ShowDamagedSave(FlowResult result)
    {
        var box = Show(DamagedSaveText(_model.SaveFilePath, result.Detail), "", StringEx.Upper(NewGameButton), StringEx.Upper("Back"));
        box.Click += (b, button) =>
        {
            b.Dismiss();
            if (button == DIALOG_BUTTON_CLICKED.RIGHT)
            {
                _model.DeleteSave();
                StartNewGame();
            }
        };
    }

    public static string DamagedSaveText(string? file, string? detail) =>
        HostFlow.LoadErrorText + "\n\n"
        + $"The saved game {(file is null ? "" : "\"" + file + "\" ")}cannot be resumed: {detail ?? "it could not be read"}.\n"
        + "Its backup copy was tried as well. Nothing has been deleted; start a new game to replace the save.";

    private void ShowFailure(FlowResult result, bool restart)
    {
        var box = Show(result.Error ?? HostFlow.CreateErrorText, "OK", "", "");
        box.Click += (b, _) =>
        {
            b.Dismiss();
            if (restart) _c.Restart();
        };
    }

    public void JoinGame()
    {
        if (navController?.joinGameView is { } join) navController.PushViewController(join);
    }

    public void Instructions()
    {
        if (navController?.instructionsView is { } instructions) navController.PushViewController(instructions);
    }

    public void OpenPublisherSite() => OpenSite(_c.Links.PublisherSite);

    public void OpenGameSite() => OpenSite(_c.Links.GameSite);

    private void OpenSite(Uri address)
    {
        if (_c.Opener.TryOpen(address)) return;
        // no opener on this machine: show the address so it can be copied into a browser by hand
        var box = Show(LinkDialogText, "", StringEx.Upper("Copy"), StringEx.Upper("Close"));
        AddressField(box, address.AbsoluteUri);
        box.Click += (b, button) =>
        {
            if (button == DIALOG_BUTTON_CLICKED.RIGHT) Runtime.Service<IClipboard>()?.SetText(address.AbsoluteUri);
            b.Dismiss();
        };
    }

    public const string AddressFieldNode = "AddressField";

    /// <summary>A read-only field under the message holding the address, so it can be selected and copied.</summary>
    private static TextField AddressField(DialogBox box, string text)
    {
        var parent = box.labelText.Node.Parent!;
        var node = new Node(AddressFieldNode, parent)
        {
            AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = new Vector2(0, -20), SizeDelta = new Vector2(MathF.Max(400, parent.Rect.width - 96), 64),
        };
        node.AddComponent<Image>().Color = Theme.Panel;
        var edge = node.AddComponent<Outline>();
        edge.EffectColor = Theme.PanelEdge;
        edge.EffectDistance = new Vector2(2, -2);
        var textNode = new Node("Text", node).Stretch();
        textNode.OffsetMin = new Vector2(18, 0);
        textNode.OffsetMax = new Vector2(-18, 0);
        var t = textNode.AddComponent<Text>();
        t.FontSize = Theme.CaptionSize;
        t.Color = Theme.Ink;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = false;
        t.RaycastTarget = false;
        var field = node.AddComponent<TextField>();
        field.TextComponent = t;
        field.ReadOnly = true;
        field.Text = text;
        return field;
    }

    private DialogBox Show(string text, string centre, string right, string left)
    {
        var box = DialogBox.ShowDialogBox(text, centre, right, left, null);
        _openDialog = box;
        return box;
    }
}
