using System.Numerics;
using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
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

    /// <summary>Survivors shown on the menu, as a crew waiting at the table.</summary>
    public static readonly string[] CrewPortraits = ["MARA", "TOBIAS", "ELOWEN", "FERGUS", "BEATRIX"];
    private const float MenuButtonHeight = 96;

    private readonly SceneContext _c;
    private readonly MainMenuModel _model = new();
    private Action? _backKey;
    private FadeGroup? _welcome;
    private bool _shownBefore;
    /// <summary>How long the title and the crew take to come out of the dark when the menu shows.</summary>
    public const float FadeInSeconds = 0.4f;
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
        // the lantern's glow behind the title: a warm band fading into the night
        var glow = new Node("Glow", root).Stretch();
        glow.AddComponent<Image>().RaycastTarget = false;
        var gradient = glow.AddComponent<VerticalGradient>();
        gradient.topColor = new Color(Theme.Ember.r * 0.32f, Theme.Ember.g * 0.22f, Theme.Ember.b * 0.18f, 1f);
        gradient.bottomColor = Theme.Night;

        var left = Kit.Column(root, "Welcome", Theme.Space.L, align: TextAnchor.MiddleLeft, stretch: false)
            .Region(new(0, 0), new(0.58f, 1), new(140, 120), new(40, 120));
        _welcome = left.AddComponent<FadeGroup>();
        var title = Kit.Label(left, Title, "LASTLIGHT", TextStyle.Banner, Theme.Lantern);
        title.FontSize = 150;
        title.Node.Size(980, 180);
        var outline = title.Node.AddComponent<Outline>();
        outline.EffectColor = Theme.InkDark;
        outline.EffectDistance = new Vector2(4, -4);
        // narrow windows give the left half less room: the line wraps there rather than running out
        Kit.Label(left, "Tagline", "Cards, dice and bookkeeping for a night against the dead.", TextStyle.Body, Theme.InkMuted).Node.Size(760, 84);
        Kit.Spacer(left, Theme.Space.XL);
        var crew = Kit.Row(left, Crew, Theme.Space.L);
        foreach (var survivor in CrewPortraits)
        {
            var name = Enum.TryParse<SurvivorId>(survivor, out var id) ? Survivor.FindDefinition(id)?.survivorName : null;
            Kit.Portrait(crew, "Portrait" + survivor, survivor, name ?? "", 150);
        }

        var right = Kit.Column(root, "Menu", Theme.Space.L, align: TextAnchor.MiddleCenter)
            .Region(new(0.6f, 0), new(1, 1), new(40, 160), new(150, 160));
        MenuButton(right, BtNewGame, "New Game", NewGame, ButtonStyle.Primary);
        MenuButton(right, BtJoinGame, "Join Game", JoinGame, ButtonStyle.Secondary);
        MenuButton(right, BtInstructions, "Instructions", Instructions, ButtonStyle.Secondary);
        Kit.Spacer(right, Theme.Space.M);
        Kit.Caption(right, "LinksCaption", "On the web").Node.Height(32);
        var links = Kit.Row(right, "Links", Theme.Space.M);
        Kit.Button(links, BtPublisherSite, "Publisher", OpenPublisherSite, ButtonStyle.Secondary).Node.GrowX();
        Kit.Button(links, BtGameSite, "Game Site", OpenGameSite, ButtonStyle.Secondary).Node.GrowX();

        if (!string.IsNullOrEmpty(_model.Version))
        {
            var corner = Kit.Row(root, "Corner", align: TextAnchor.LowerRight).Region(new(0.6f, 0), new(1, 0.1f), new(0, 24), new(40, 0));
            Kit.Caption(corner, "Version", "version " + _model.Version).Node.Size(360, 40);
        }
    }

    private static void MenuButton(Node column, string name, string label, Action onClick, ButtonStyle style)
    {
        var b = Kit.Button(column, name, label, onClick, style);
        b.Node.Height(MenuButtonHeight);
        if (b.text is { } t) t.FontSize = Theme.TitleSize - 6;
    }

    protected override void OnShow()
    {
        base.OnShow();
        // the start-up screen already led up to the first showing; coming back to the menu fades it in
        if (_shownBefore || (AppScene.instance?.Loads ?? 1) > 1) StartRoutine(FadeIn(), nameof(FadeIn));
        _shownBefore = true;
        _backKey ??= OnBackKey;
        _c.Ui.EventSystem.BackKey += _backKey;
    }

    /// <summary>The welcome half rises out of the dark, like a lantern being lit.</summary>
    private IEnumerable<Wait?> FadeIn()
    {
        if (_welcome is null) yield break;
        NavController.LimitFPS = false;
        double start = Runtime.Clock.Now;
        try
        {
            while (true)
            {
                float t = (float)((Runtime.Clock.Now - start) / FadeInSeconds);
                _welcome.Alpha = Easing.QuadInOut(Math.Min(1, t));
                if (t >= 1) yield break;
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            _welcome.Alpha = 1;
            NavController.LimitFPS = true;
        }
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
        string? file = _model.SaveFilePath;
        bool hadBackup = _model.HasBackup;
        var result = _model.LoadGame(game =>
        {
            if (nav?.gameView is { } gameView) nav.PushViewController(gameView);
            (nav?.gameView as Lastlight.Ui.Screens.GameView.GameViewController)?.StartGame();
        });
        if (!result.Ok)
        {
            ShowDamagedSave(file, hadBackup, result);
            return;
        }
        nav?.navBar?.SetServerIP(Lastlight.Net.NetworkManager.ServerIPAddress);
        AnalyticsManager.LoadGame();
        if (result.Notice is { } notice)
        {
            var box = DialogBox.ShowDialogBox(notice, "OK", "", "", null);
            box.Click += (b, _) => b.Dismiss();
        }
    }

    /// <summary>
    /// A save that cannot be resumed: which file, what is wrong, that its backup was tried. NEW GAME
    /// replaces it; BACK keeps it and starts the menu over. Nothing is deleted unless NEW GAME is chosen.
    /// </summary>
    private void ShowDamagedSave(string? file, bool hadBackup, FlowResult result)
    {
        var box = Show(DamagedSaveText(file, result.Detail, hadBackup), "", StringEx.Upper(NewGameButton), StringEx.Upper(BackButton));
        box.Click += (b, button) =>
        {
            b.Dismiss();
            AnalyticsManager.ErrorLoading(result.Detail ?? result.Error ?? "");
            if (button == DIALOG_BUTTON_CLICKED.RIGHT)
            {
                _model.DeleteSave();
                StartNewGame();
            }
            else _c.Restart();
        };
    }

    public const string BackButton = "Back";

    public static string DamagedSaveText(string? file, string? detail, bool hadBackup)
    {
        var problem = (detail ?? "it could not be read").TrimEnd('.', ' ');
        return HostFlow.LoadErrorText + "\n"
            + (file is null ? "" : $"File: {file}\n")
            + $"Problem: {problem}.\n"
            + (hadBackup ? "" : "There was no backup copy to fall back on.\n")
            + "Nothing was deleted: NEW GAME replaces the save, BACK keeps it.";
    }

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
        if (!_c.Opener.TryOpen(address)) ShowAddress(address);
    }

    /// <summary>A machine with no browser opener: the address in a field, to be copied into a browser by hand.</summary>
    public void ShowAddress(Uri address)
    {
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
