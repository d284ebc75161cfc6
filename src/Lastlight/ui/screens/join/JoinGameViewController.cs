/*
 * Draws the state held by JoinGameModel and passes the user's clicks and typing to it. RefreshView
 * lets the model read the games heard, then rebuilds the rows when the signature of what is
 * visible differs from the one kept in _shown; handlers empty _shown to force a redraw.
 * ConnectToGameIP starts a join, and OnJoinFinished deals with its outcome, whether it comes at
 * once or later through the Finished event. Create must have built the nodes before OnShow, which
 * writes to the address field and starts listening. Dismiss resets the model, which stops the
 * listening.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lastlight.App;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.Lobby;

namespace Lastlight.Ui.Screens.Join;

/// <summary>
/// Finding a game to join: the games heard on this network, refreshed as they come and go, and a
/// field for a host's address. While connecting, "Connecting..." offers CANCEL; a failed join says
/// why and leaves the user here; a join lands in the lobby, or in the game screen when the game is
/// already under way (once its state arrives).
/// </summary>
public sealed class JoinGameViewController : ViewController
{
    public const string ViewName = "JoinGame";
    public const string Title = "JOIN A GAME";
    public const string ConnectingText = "Connecting...";

    // node names
    public const string GamesList = "GamesList";
    public const string NoGames = "NoGames";
    public const string LookingLantern = "LookingLantern";
    public const string StatusBadge = "StatusBadge";
    public const string SelectionProblem = "SelectionProblem";
    public const string AddressField = "HostAddressField";
    public const string AddressProblem = "AddressProblem";
    public const string BtJoin = "BtJoin";
    public static string GameRow(int i) => "GameRow" + i.ToString(CultureInfo.InvariantCulture);

    private const float PageWidth = 1920, PageHeight = 1080 - Theme.NavBarHeight;
    /// <summary>
    /// Rows are RowH high with a gap of 14, so they repeat every 130 units; BuildRow and the
    /// content height in RefreshView both use that step and must change together.
    /// </summary>
    private const float ListX = 30, ListY = 80, ListW = 1150, ListH = 760, RowH = 116;

    public readonly JoinGameModel model = new();
    public DialogBox? connectingBox;
    public DialogBox? errorBox;

    private FadeGroup _modal = null!;
    private Node _page = null!, _rows = null!;
    private Image _lantern = null!;
    private SimpleTween<Color>? _breathing;
    private Text _noGames = null!, _selectionProblem = null!, _addressProblem = null!;
    private TextField _address = null!;
    private TextButton _btJoin = null!;
    /// <summary>
    /// Signature of the state last drawn. The empty string forces a redraw, because a real
    /// signature contains separators and so cannot equal it.
    /// </summary>
    private string _shown = "";
    private Node _list = null!;

    public JoinGameViewController()
    {
        Name = ViewName;
        navBarProperties.navBarTitle = Title;
        refreshInterval = -1;
    }

    /// <summary>The screen of the main scene: built under its main layer, hidden under the scene until pushed.</summary>
    public static JoinGameViewController Create(SceneContext c) => ScreenRoot.InScene(c, p => Create(p));

    /// <summary>
    /// The parent must already belong to a device's interface: Build looks up that device's
    /// pictures through the canvas, and DeviceOf throws when there is none.
    /// </summary>
    public static JoinGameViewController Create(Node parent)
    {
        var vc = new JoinGameViewController();
        var root = ScreenRoot.BelowNavBar(parent, ViewName);
        vc.view = root;
        vc.Build(root);
        return vc;
    }

    // built before the screen joins its device's scene: the device is the one whose interface holds the view
    private static DeviceRuntime DeviceOf(Node root) =>
        root.Canvas?.UiRoot.Runtime ?? throw new InvalidOperationException("The join screen needs a layer of a device's interface.");

    private void Build(Node root)
    {
        _page = new Node("JoinPage", root);
        _modal = _page.AddComponent<FadeGroup>();
        // the page takes the whole window: the list of games grows both ways, the address panel keeps to the right
        var fit = _page.AddComponent<ScaleToFit>();
        fit.DesignSize = new Vector2(PageWidth, PageHeight);
        fit.FillHeight = fit.FillWidth = true;

        ScreenParts.Heading("GamesHeading", _page, "GAMES ON THIS NETWORK", ListX, 30, 800);
        (var games, _rows) = ScreenParts.ScrollList(GamesList, _page, ListX, ListY, ListW, ListH);
        // The list is held by its margins instead of a fixed size, so it grows with the page. The
        // right margin is 1920 - 30 - 1150 = 740, which leaves room for the address panel.
        _list = Widgets.PlaceBetween(games.Node, ListX, ListY, PageWidth - ListX - ListW, PageHeight - ListY - ListH);
        // While nothing is heard: the lantern of the first box, breathing, over the words.
        // in the middle of the list, however wide the window makes it
        _lantern = ScreenParts.Picture(LookingLantern, games.Node, ScreenParts.PicturesOf(DeviceOf(root)).Get("Textures/Boxes/CORE_1"),
            0, 120, 180, 180);
        // The picture sits in a frame node, and it is the frame that is anchored to the top centre
        // of the list, 120 down. Its own image is made transparent so that just the lantern shows.
        var lanternFrame = _lantern.Node.Parent!;
        lanternFrame.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        lanternFrame.Pivot = new Vector2(0.5f, 1);
        lanternFrame.AnchoredPosition = new Vector2(0, -120);
        lanternFrame.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        _noGames = ScreenParts.Label(NoGames, games.Node, JoinGameModel.NoGamesText, 0, 320, ListW, 80, Theme.BodySize, Theme.InkMuted,
            TextAnchor.MiddleCenter);
        _noGames.Node.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // With the anchors stretched along the top edge, these offsets give a band 80 high that
        // begins 320 below it, under the lantern, as wide as the list.
        _noGames.Node.OffsetMin = new Vector2(0, -400);
        _noGames.Node.OffsetMax = new Vector2(0, -320);
        _selectionProblem = ScreenParts.Label(SelectionProblem, _page, "", ListX, ListY + ListH + 20, ListW, 110, Theme.BodySize, ScreenParts.Warning,
            TextAnchor.UpperLeft);
        // Placed from the bottom so that it stays 20 below the list when the page grows taller.
        Widgets.PlaceBottomLeft(_selectionProblem.Node, ListX, PageHeight - ListY - ListH - 20 - 110, ListW, 110);

        var side = Widgets.PlaceTopRight(ScreenParts.Panel("AddressPanel", _page, 1220, 80, 670, 500), PageWidth - 1220 - 670, 80, 670, 500);
        ScreenParts.Heading("AddressHeading", side, "JOIN BY ADDRESS", 28, 24, 600);
        ScreenParts.Label("AddressHint", side, "The host's address shows at the top of its screen.", 28, 66, 614, 70, Theme.CaptionSize,
            Theme.InkMuted, TextAnchor.UpperLeft);
        _address = ScreenParts.Field(AddressField, side, "e.g. " + HostAddress.ExampleText.Split(' ')[0], 28, 140, 614, 76, 21);
        _address.OnValueChanged.AddListener(OnServerIPChanged);
        _address.OnSubmit.AddListener(_ => ConnectToGameIP());
        _addressProblem = ScreenParts.Label(AddressProblem, side, "", 28, 228, 614, 120, Theme.CaptionSize + 2, ScreenParts.Warning, TextAnchor.UpperLeft);
        _btJoin = ScreenParts.Button(BtJoin, side, "JOIN", 28, 500 - 28 - Theme.ButtonHeight, 614, Theme.ButtonHeight);
        _btJoin.OnClick.AddListener(ConnectToGameIP);
    }

    protected override void OnShow()
    {
        _shown = "";
        // The field is emptied without its change event, which would run RefreshView before the
        // screen is shown; the model is cleared by hand on the next line. That also drops a row
        // chosen on an earlier visit, since an empty address no longer matches it.
        _address.SetTextWithoutNotify("");
        model.SetAddress("");
        base.OnShow();
        model.StartListening();
        _breathing = SimpleTweenHelper.PulseColor(_lantern, Color.White, new Color(1, 1, 1, 0.35f), 1.4f);
        _breathing.Start();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // The pulse is made anew on each showing, so the old one is stopped and let go here;
        // otherwise two could drive the same lantern.
        _breathing?.Stop(false);
        _breathing = null;
        CloseConnecting();
    }

    /// <summary>Back (Escape) while connecting is the notice's CANCEL; otherwise it leaves the screen.</summary>
    public override void Back()
    {
        if (model.IsConnecting)
        {
            // The model marks the attempt as cancelled, which keeps FailureText null, so no error
            // dialog follows when the attempt then ends as failed.
            model.Cancel();
            return;
        }
        base.Back();
    }

    public override void Dismiss()
    {
        base.Dismiss();
        model.Reset();
        // Walks a copy, because destroying a node may change the list of children being read.
        foreach (var c in _rows.Children.ToList()) c.Destroy();
        _shown = "";
    }

    public override void RefreshView()
    {
        ScreenParts.FollowDialogs(this, _modal);
        // Comes before the field and the signature are compared, as it may replace the rows, drop
        // the choice and clear the address that both depend on.
        model.Refresh();
        // a chosen game that went quiet takes its address out of the field (unless the user is typing there)
        if (!_address.IsFocused && _address.Text != model.AddressText) _address.SetTextWithoutNotify(model.AddressText);
        var signature = Signature();
        // Without this return, the row nodes and their buttons would be destroyed and made again
        // on each refresh, even when nothing had changed.
        if (signature == _shown) return;
        _shown = signature;

        foreach (var c in _rows.Children.ToList()) c.Destroy();
        var games = model.Games;
        var selected = model.Selected;
        // Rows are matched by address because the model makes new row objects on each refresh.
        // With nothing chosen, the null address matches no row.
        for (int i = 0; i < games.Count; i++) BuildRow(games[i], i, ReferenceEquals(games[i], selected) || games[i].Address == selected?.Address);
        // The content is at least as high as the list: five rows need 5 * 130 = 650 and stay at
        // 760, six need 780 and make it scroll.
        _rows.SizeDelta = new Vector2(0, Math.Max(ListH, games.Count * (RowH + 14)));
        _noGames.Node.SetActive(games.Count == 0);
        _lantern.Node.Parent!.SetActive(games.Count == 0);
        _selectionProblem.Value = model.SelectionProblem ?? "";
        _addressProblem.Value = model.AddressProblem ?? "";
        _btJoin.Interactable = model.CanJoin;
    }

    /// <summary>A game's row spans the list, which is as wide as the window lets the page be.</summary>
    private float RowWidth => MathF.Round(MathF.Max(ListW, _list.Rect.Size.X)) - 10;

    /// <summary>
    /// Lists what RefreshView draws from. A newly displayed value has to be added here, or a change
    /// to it alone will not reach the screen. The version warning needs no entry of its own, as it
    /// follows from the chosen row's status text and support flag.
    /// </summary>
    private string Signature()
    {
        var b = new StringBuilder();
        foreach (var g in model.Games) b.Append(g.DeviceName).Append(':').Append(g.StatusText).Append(':').Append(g.Address).Append(':').Append(g.IsSupported).Append(';');
        b.Append('|').Append(model.Selected?.Address).Append('|').Append(model.AddressProblem).Append('|').Append(model.CanJoin);
        // A resized window changes the row width, and so causes a rebuild. A list 1400 wide gives
        // rows of 1390; below 1150 the width stays at 1140.
        b.Append('|').Append(RowWidth);
        return b.ToString();
    }

    private void BuildRow(JoinGameModel.GameRow game, int i, bool selected)
    {
        float w = RowWidth;
        var row = ScreenParts.Panel(GameRow(i), _rows, 0, i * (RowH + 14), w, RowH, selected ? Theme.PanelRaised : Theme.Panel);
        if (selected) row.GetComponent<Outline>()!.EffectColor = Theme.Lantern;
        row.AddComponent<TouchArea>();
        var button = row.AddComponent<Button>();
        // Choosing a game rebuilds the list, this row included, so nothing here should touch the
        // row after SetSelectedPanel. The captured game may be older than the model's current
        // rows; the choice still holds because it is kept by address.
        button.OnClick.AddListener(() =>
        {
            SoundManager.PlayUI(UISFX.CLICK);
            SetSelectedPanel(game);
        });
        var colour = selected ? Theme.LanternBright : Theme.Ink;
        var name = ScreenParts.Label("DeviceName", row, game.DeviceName, 28, 10, 720, 58, Theme.TitleSize - 4, colour);
        name.Wrap = false;
        var status = ScreenParts.Label("GameStatus", row, game.StatusText, 28, 66, 720, 40, Theme.CaptionSize + 2,
            game.IsSupported ? (selected ? Theme.Lantern : Theme.InkMuted) : ScreenParts.Warning);
        status.Wrap = false;
        var address = ScreenParts.Label("Address", row, game.Address, w - 520, 66, 500, 40, Theme.CaptionSize + 2, Theme.InkMuted, TextAnchor.MiddleRight);
        address.Wrap = false;
        // The version is tested first, so an unsupported game that is under way reads "OTHER
        // VERSION", the fact that stops the user from joining.
        var (badgeText, badgeColour) = !game.IsSupported ? ("OTHER VERSION", Theme.Blood)
            : game.Server.gameStatus == Lastlight.Net.NetworkManager.StatusInGame ? ("UNDER WAY", Theme.Lantern) : ("GATHERING", Theme.MossFace);
        var badge = Widgets.PlaceTopLeft(new Node(StatusBadge, row), w - 24 - 230, 14, 230, 46);
        var pill = badge.AddComponent<Image>();
        pill.Sprite = Widgets.ButtonSprite;
        pill.Type = ImageType.Sliced;
        pill.Color = badgeColour;
        pill.RaycastTarget = false;
        // The label's colour depends on comparing the badge colour with Theme.Blood; changing the
        // colour of the version badge means changing this test too.
        var badgeLabel = Widgets.Label("Label", badge, badgeText, Theme.CaptionSize, badgeColour == Theme.Blood ? Theme.Ink : Theme.InkDark, TextAnchor.MiddleCenter);
        badgeLabel.Node.Stretch();
        badgeLabel.Wrap = false;
    }

    // ---- actions ------------------------------------------------------------------------------

    public void SetSelectedPanel(JoinGameModel.GameRow? game)
    {
        model.Select(game);
        // Set without the change event on purpose. An unsupported row empties the field but stays
        // chosen; an event with the empty text would go through SetAddress, unchoose the row and
        // lose its warning.
        _address.SetTextWithoutNotify(model.AddressText);
        _shown = "";
        RefreshView();
    }

    public void OnServerIPChanged(string text)
    {
        model.SetAddress(text);
        _shown = "";
        RefreshView();
    }

    /// <summary>Puts <paramref name="text"/> in the address field, as typing it would.</summary>
    public void TypeAddress(string text)
    {
        _address.Text = text;
        // The direct call brings the model up to date whether or not setting Text raises the
        // change event; handling the same text twice gives the same state.
        OnServerIPChanged(text);
    }

    /// <summary>Joins the chosen row (its address is in the field).</summary>
    public void ConnectToGame() => ConnectToGameIP();

    /// <summary>Joins the address in the field.</summary>
    public void ConnectToGameIP()
    {
        if (_address.Text != model.AddressText) model.SetAddress(_address.Text);
        var attempt = model.Join();
        // Null means the address is empty or invalid, or a join is already under way, so pressing
        // Enter repeatedly starts no second attempt.
        if (attempt == null) return;
        // An attempt can be finished on return, for example when refused on the spot. It is
        // handled directly, with no notice opened and no wait for the event.
        if (attempt.IsDone)
        {
            OnJoinFinished(attempt);
            return;
        }
        attempt.Finished += OnJoinFinished;
        _btJoin.Interactable = false;
        connectingBox = DialogBox.ShowDialogBox(ConnectingText, StringEx.Upper("Cancel"), "", "");
        // Clicking asks the model to cancel and leaves the notice to CloseConnecting, which
        // OnJoinFinished and OnHide call. A late click does nothing, because Cancel returns when
        // no join is under way.
        connectingBox.Click += (_, _) => model.Cancel();
        ScreenParts.FollowDialogs(this, _modal);
        _shown = "";
    }

    private void OnJoinFinished(JoinAttempt attempt)
    {
        CloseConnecting();
        // Taken before Dismiss below, so opening the lobby does not depend on this screen still
        // having its controller afterwards.
        var nav = navController ?? NavController.instance;
        switch (attempt.State)
        {
            case JoinState.LOBBY:
                Dismiss();
                // The lobby screen is told through GoTo whether the attempt is in configuration; a
                // different controller in that place is simply pushed.
                if (nav?.gameLobbyView is LobbyViewController lobby) lobby.GoTo(attempt.InConfig);
                else if (nav?.gameLobbyView is { } other) nav.PushViewController(other);
                break;
            case JoinState.IN_GAME:
                // Stops listening and forgets the rows without dismissing this screen; ShowGame
                // does the move to the game.
                model.Reset();
                LobbyViewController.ShowGame(nav);
                break;
            default:
                model.Failed();
                // The model has gone back to listening by now, so the list is live behind the
                // dialog. A cancelled join has no failure text and returns to the list silently.
                if (model.FailureText is { } text) ShowConnectionError(text);
                _shown = "";
                break;
        }
    }

    /// <summary>The failure dialog, with OK to close it.</summary>
    public void ShowConnectionError(string text)
    {
        errorBox = DialogBox.ShowDialogBox(text, StringEx.Upper("OK"), "", "");
        errorBox.Click += (b, _) => b.Dismiss();
    }

    private void CloseConnecting()
    {
        // Skips a box that is already destroyed. Clearing the field makes a second call harmless,
        // as when a finished join closes the notice and hiding the screen then asks again.
        if (connectingBox is { IsDestroyed: false } box) box.Dismiss();
        connectingBox = null;
    }
}
