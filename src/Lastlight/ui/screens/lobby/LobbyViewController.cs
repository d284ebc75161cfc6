/*
 * Builds the lobby's fixed interface once, then keeps its changing parts in step with the game.
 * Create runs Build, which fills the node fields the other methods rely on; OnShow clears the
 * remembered signature, and each RefreshView compares a fresh one from Signature and calls Redraw
 * only when they differ. Redraw destroys and remakes the device lines, box icons and player
 * panels, recording row tops and name fields that dragging and focus handling use. Clicks go to
 * the model, and most handlers here touch no nodes themselves: the changed game shows up in the
 * next signature.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.Lobby;

/// <summary>
/// Where the table gathers: the devices in the game, one panel per player (name, team, survivors with
/// their portraits), the boxes in play and, for the host, the start with the reasons it is refused.
/// Everything is redrawn from the replicated game on every frame it changed, so a change made on
/// any device shows here as soon as its call arrives.
/// </summary>
public sealed partial class LobbyViewController : ViewController, IEventListener, ILobbyScreen
{
    public const string ViewName = "Lobby";
    public const string Title = "LOBBY";

    // node names
    public const string DeviceLabelPrefix = "DeviceLabel";
    public const string BoxIconPrefix = "BoxIcon";
    public const string PlayersList = "PlayersList";
    public const string BtAddPlayer = "BtAddPlayer";
    public const string BtStart = "BtStart";
    public const string StartStatus = "StartStatus";
    public const string WaitForHost = "WaitForHost";
    /// <summary>
    /// Names of row nodes carry the seat index, not the player, so they change owner when seats
    /// move. The third survivor of the first player has "Player0Survivor2", and its remove button
    /// "Player0Survivor2Trash".
    /// </summary>
    public static string PlayerPanel(int i) => "Player" + i.ToString(CultureInfo.InvariantCulture);
    public static string PlayerName(int i) => PlayerPanel(i) + "Name";
    public static string PlayerTeam(int i) => PlayerPanel(i) + "Team";
    public static string PlayerTrash(int i) => PlayerPanel(i) + "Trash";
    public static string PlayerUp(int i) => PlayerPanel(i) + "Up";
    public static string PlayerDrag(int i) => PlayerPanel(i) + "Drag";
    public static string PlayerDown(int i) => PlayerPanel(i) + "Down";
    public static string PlayerAddSurvivor(int i) => PlayerPanel(i) + "AddSurvivor";
    public static string SurvivorRow(int player, int survivor) => PlayerPanel(player) + "Survivor" + survivor.ToString(CultureInfo.InvariantCulture);
    public static string SurvivorTrash(int player, int survivor) => SurvivorRow(player, survivor) + "Trash";

    public const string ReadyText = "Everyone has a survivor. The host can start.";
    public const string ClientWaitText = "The host starts the game when everyone is ready.";
    public const string StartLog = "Should start game!";

    /// <summary>
    /// Layout is in design units: the page is 1920 wide and as high as 1080 less the navigation
    /// bar. ScaleToFit receives this size in Build, and the list's margins are computed from it.
    /// </summary>
    private const float PageWidth = 1920, PageHeight = 1080 - Theme.NavBarHeight;
    private const float ListX = 620, ListY = 28, ListW = 1270, ListH = 820;
    private const float HeaderH = 92, CardW = 196, CardH = 262, CardGap = 18, PanelPad = 22;
    private const int CardsPerRow = 6;

    /// <summary>
    /// OnShow registers for these only on a device that is not the host; the host opens the game
    /// screen itself in Continue.
    /// </summary>
    private static readonly Notification[] ClientNotifications =
        [Notification.GAME_CONFIG_STARTED, Notification.GAME_CONFIG_ENDED, Notification.GAME_CONFIG_CANCELLED, Notification.GAME_STARTED];

    public readonly LobbyModel model = new();
    /// <summary>
    /// The wait notice over the lobby, null when none is open. It may also hold a box that has been
    /// destroyed, so its users test IsDestroyed before relying on it.
    /// </summary>
    public DialogBox? dialogBox;

    /// <summary>
    /// These nodes are null until Build has run, which happens in Create; a controller made with
    /// the constructor alone cannot be refreshed or shown.
    /// </summary>
    private FadeGroup _modal = null!;
    private Node _page = null!, _devices = null!, _boxes = null!, _playersContent = null!;
    private ScrollView _playersScroll = null!;
    private TextButton _btAddPlayer = null!, _btStart = null!;
    private Text _status = null!, _waitForHost = null!;
    /// <summary>
    /// Signature of what is on screen. Signature's result always holds separators and so is never
    /// empty, which makes "" the way to force a redraw, used by OnShow and at the end of a drag.
    /// </summary>
    private string _shown = "";
    /// <summary>
    /// The player just added here, whose name field should take the focus. It stays set over
    /// several refreshes if need be, until the row exists, and is then cleared so the focus is
    /// taken once.
    /// </summary>
    private Player? _playerToEdit;
    /// <summary>
    /// Runs parallel to _nameFieldPlayers: the same index gives a field and its player. Both are
    /// cleared and filled together, or typed text would land in another player's row.
    /// </summary>
    private readonly List<TextField> _nameFields = new();
    private readonly List<Player> _nameFieldPlayers = new();

    public LobbyViewController()
    {
        Name = ViewName;
        navBarProperties.navBarTitle = Title;
        // The back button gets its method by name, so nameof keeps the two together when
        // CancelLobby is renamed.
        navBarProperties.backButtonMethod = nameof(CancelLobby);
        // Redraw every frame (a cheap comparison when nothing changed): a change on another device shows within a frame of arriving.
        refreshInterval = -1;
    }

    /// <summary>The screen of the main scene: built under its main layer, hidden under the scene until pushed.</summary>
    public static LobbyViewController Create(SceneContext c) => ScreenRoot.InScene(c, p => Create(p));

    /// <summary>Makes the lobby's interface under <paramref name="parent"/> (hidden until pushed).</summary>
    public static LobbyViewController Create(Node parent)
    {
        var vc = new LobbyViewController();
        var root = ScreenRoot.BelowNavBar(parent, ViewName);
        vc.view = root;
        // Build must come before the first show or refresh, since both lead to nodes it creates.
        vc.Build(root);
        return vc;
    }

    private void Build(Node root)
    {
        _page = new Node("LobbyPage", root);
        _modal = _page.AddComponent<FadeGroup>();
        // the page takes the whole window: the side panel takes the height, the list of players grows both ways
        var fit = _page.AddComponent<ScaleToFit>();
        fit.DesignSize = new Vector2(PageWidth, PageHeight);
        fit.FillHeight = fit.FillWidth = true;

        var side = Widgets.PlaceDownTo(ScreenParts.Panel("TablePanel", _page, 30, 28, 560, 928), 30, 28, 560, 28);
        ScreenParts.Heading("DevicesHeading", side, "AT THE TABLE", 28, 22, 500);
        _devices = Widgets.PlaceTopLeft(new Node("Devices", side), 28, 66, 504, 300);
        ScreenParts.Heading("BoxesHeading", side, "BOXES IN PLAY", 28, 380, 500);
        _boxes = Widgets.PlaceTopLeft(new Node("Boxes", side), 28, 424, 504, 168);
        ScreenParts.Heading("StartHeading", side, "BEFORE WE START", 28, 604, 500);
        _status = ScreenParts.Label(StartStatus, side, "", 28, 646, 504, 150, Theme.CaptionSize + 2, Theme.Ink, TextAnchor.UpperLeft);
        _btStart = ScreenParts.Button(BtStart, side, "START GAME", 28, 814, 504, Theme.ButtonHeight);
        // The second placement replaces the fixed position with one measured from the bottom edge,
        // so the button stays at the foot of the panel when the window makes it taller.
        Widgets.PlaceBottomLeft(_btStart.Node, 28, 30, 504, Theme.ButtonHeight);
        _btStart.OnClick.AddListener(Continue);
        // Takes the same rectangle as the start button; Redraw activates one of the two, depending
        // on whether this device is the host.
        _waitForHost = ScreenParts.Label(WaitForHost, side, ClientWaitText, 28, 814, 504, Theme.ButtonHeight, Theme.BodySize, Theme.InkMuted,
            TextAnchor.MiddleCenter);
        Widgets.PlaceBottomLeft(_waitForHost.Node, 28, 30, 504, Theme.ButtonHeight);

        (_playersScroll, _playersContent) = ScreenParts.ScrollList(PlayersList, _page, ListX, ListY, ListW, ListH);
        // Turns the list's rectangle into margins so that it grows with the page: on the right
        // 1920 - 620 - 1270 = 30.
        Widgets.PlaceBetween(_playersScroll.Node, ListX, ListY, PageWidth - ListX - ListW, PageHeight - ListY - ListH);
        _btAddPlayer = ScreenParts.Button(BtAddPlayer, _page, "+  ADD PLAYER", ListX, ListY + ListH + 24, 380, Theme.ButtonHeight, Theme.MossFace);
        Widgets.PlaceBottomLeft(_btAddPlayer.Node, ListX, PageHeight - ListY - ListH - 24 - Theme.ButtonHeight, 380, Theme.ButtonHeight);
        _btAddPlayer.OnClick.AddListener(AddPlayer);
    }

    protected override void OnShow()
    {
        // Cleared before the base call, so that a refresh started from there already rebuilds the
        // rows instead of trusting what was drawn before the lobby was hidden.
        _shown = "";
        base.OnShow();
        // Removed first because the lobby can be shown again while still registered: OnHide keeps
        // the registration when another screen merely covers it. A device that has become host
        // also ends up with none.
        NotificationCenter.UnregisterListener(this);
        // The host's address in the bar: what the others type to join by address.
        (navController ?? NavController.instance)?.navBar?.SetServerIP(model.IsHost ? NetworkManager.ServerIPAddress : "");
        if (!model.IsHost)
            foreach (var n in ClientNotifications) NotificationCenter.RegisterListener(this, n);
    }

    protected override void OnHide()
    {
        base.OnHide();
        (navController ?? NavController.instance)?.navBar?.SetServerIP("");
        // Covered by the survivor choice the lobby still follows the host: a start must not leave a client behind.
        if (navController is null) NotificationCenter.UnregisterListener(this);
        // The notice must not outlast the lobby it covers. A GAME_CONFIG_ENDED that arrives later
        // finds no box and does nothing.
        CloseWaitDialog();
    }

    // ---- refresh ------------------------------------------------------------------------------

    public override void RefreshView()
    {
        ScreenParts.FollowDialogs(this, _modal);
        if (!model.HasGame) return;
        var players = model.Players;
        // A redraw would destroy the panel under the pointer, so changes wait until the drag ends;
        // EndDrag clears _drag and the signature, and the next refresh catches up.
        if (_drag != null) return;
        var signature = Signature(players);
        if (signature != _shown)
        {
            _shown = signature;
            Redraw(players);
        }
        if (_playerToEdit != null)
        {
            // Looked up by object after the redraw, since the new player's seat is not known
            // beforehand. If the row is not there yet, _playerToEdit stays set and the next
            // refresh tries again.
            int at = players.ToList().FindIndex(r => ReferenceEquals(r.Player, _playerToEdit));
            if (at >= 0 && at < _nameFields.Count)
            {
                _nameFields[at].ActivateInputField();
                ScrollTo(at);
                _playerToEdit = null;
            }
        }
    }

    /// <summary>A player's panel spans the list, which is as wide as the window lets the page be.</summary>
    private float PanelWidth => MathF.Round(MathF.Max(ListW, _playersScroll.Node.Rect.Size.X)) - 10;

    /// <summary>
    /// Joins what Redraw shows into one text, cheap enough to compare at each refresh. Anything new
    /// that Redraw displays must be added here or follow from what is listed, otherwise its change
    /// stays invisible. The room for another player, for instance, follows from the number of rows.
    /// </summary>
    private string Signature(IReadOnlyList<LobbyModel.PlayerRow> players)
    {
        var b = new StringBuilder();
        // The width is part of it because panels are laid out with fixed numbers: resizing the
        // window has to rebuild them.
        b.Append(PanelWidth).Append('|');
        b.Append(model.IsHost).Append('|').Append(model.CanStart).Append('|').Append(model.ShowTeams).Append('|').Append(model.CanAddSurvivor).Append('|');
        foreach (var line in model.DeviceLines) b.Append(line).Append(';');
        b.Append('|');
        foreach (var box in model.BoxesInUse) b.Append((int)box.id).Append(',');
        b.Append('|');
        foreach (var p in players)
        {
            b.Append(p.Player.ViewId).Append(':').Append(p.Name).Append(':').Append(p.Team).Append(':').Append(p.IsMine).Append(':').Append(p.CanDelete);
            foreach (var s in p.Survivors) b.Append(':').Append(s.Survivor.ViewId).Append('=').Append((int)s.Id);
            b.Append(';');
        }
        return b.ToString();
    }

    /// <summary>
    /// Refills the fixed labels and remakes the lists from nothing. Nodes and fields held from
    /// before the call are destroyed by it, so callers must look them up again afterwards.
    /// </summary>
    private void Redraw(IReadOnlyList<LobbyModel.PlayerRow> players)
    {
        bool host = model.IsHost;
        var pictures = ScreenParts.PicturesOf(Runtime);

        // devices
        foreach (var c in _devices.Children.ToList()) c.Destroy();
        var lines = model.DeviceLines;
        for (int i = 0; i < lines.Count; i++)
        {
            var t = ScreenParts.Label(DeviceLabelPrefix + i.ToString(CultureInfo.InvariantCulture), _devices, lines[i], 0, i * 46, 504, 42,
                Theme.BodySize, i == 0 ? Theme.LanternBright : Theme.Ink);
            t.Wrap = false;
        }

        // boxes
        foreach (var c in _boxes.Children.ToList()) c.Destroy();
        var boxes = model.BoxesInUse;
        // Six icons to a row at steps of 84, which fills the 504 units of width; the eighth box (i
        // = 7) lands at 84, 84.
        for (int i = 0; i < boxes.Count; i++)
            ScreenParts.Picture(BoxIconPrefix + boxes[i].id, _boxes, pictures.Get(boxes[i].icon), (i % 6) * 84, (i / 6) * 84, 76, 76);

        // start
        var problems = model.StartProblems;
        // Shows at most five reasons to stay within the label; with seven, five lines are followed
        // by "...".
        _status.Value = problems.Count == 0 ? ReadyText : string.Join("\n", problems.Take(5)) + (problems.Count > 5 ? "\n..." : "");
        _status.Color = problems.Count == 0 ? Theme.Moss : ScreenParts.Warning;
        _btStart.Node.SetActive(host);
        _btStart.Interactable = host && model.CanStart;
        _waitForHost.Node.SetActive(!host);
        _btAddPlayer.Interactable = model.CanAddPlayer;

        // players: rebuilt from the game; a name being typed survives the rebuild, in its player's row wherever that moved
        int focused = _nameFields.FindIndex(f => f.IsFocused);
        // Player, text and caret are taken before the fields are destroyed; the player, not the
        // index, identifies the row because seats may have changed.
        var typingFor = focused >= 0 ? _nameFieldPlayers[focused] : null;
        string typing = focused >= 0 ? _nameFields[focused].Text : "";
        int typingCaret = focused >= 0 ? _nameFields[focused].CaretPosition : 0;
        foreach (var c in _playersContent.Children.ToList()) c.Destroy();
        _rowTops.Clear();
        _nameFields.Clear();
        _nameFieldPlayers.Clear();
        float y = 0;
        for (int i = 0; i < players.Count; i++)
        {
            y += BuildPlayerPanel(players[i], i, players.Count, y, host, pictures) + 20;
        }
        // At least as high as the list's design height. Two panels with one row of cards each need
        // 2 * (398 + 20) = 836, which exceeds 820 and makes the content scroll.
        _playersContent.SizeDelta = new Vector2(0, Math.Max(ListH, y));
        // Gives -1 when nobody was typing or the player has left; the unfinished text is then
        // dropped.
        int again = typingFor == null ? -1 : _nameFieldPlayers.IndexOf(typingFor);
        if (again >= 0)
        {
            _nameFields[again].ActivateInputField();
            // Set after activation so that the half-typed text and caret have the last word over
            // the stored name, and without notifying listeners.
            _nameFields[again].SetTextWithoutNotify(typing);
            _nameFields[again].CaretPosition = typingCaret;
        }
    }

    /// <summary>
    /// Builds one player's panel at height y and returns its own height, from which Redraw places
    /// the next. Handlers capture the player object, while the seat index stays valid because a
    /// move changes the order of rows and so rebuilds them.
    /// </summary>
    private float BuildPlayerPanel(LobbyModel.PlayerRow row, int i, int count, float y, bool host, ContentPictures pictures)
    {
        // The owner's "+ SURVIVOR" button takes a card's place, so it counts towards the rows. Six
        // survivors on an owned panel make seven cards, and the division rounding up gives two
        // rows.
        int cards = row.Survivors.Count + (row.CanEdit ? 1 : 0);
        int cardRows = (cards + CardsPerRow - 1) / CardsPerRow;
        // Each row brings one gap, and the last one is taken off again: one row gives 22 + 92 +
        // 280 + 22 - 18 = 398, no row 136.
        float h = PanelPad + HeaderH + cardRows * (CardH + CardGap) + PanelPad - (cardRows > 0 ? CardGap : 0);
        var panel = ScreenParts.Panel(PlayerPanel(i), _playersContent, 0, y, PanelWidth, h, row.IsMine ? Theme.PanelRaised : Theme.Panel);
        // The resting place of the row. Dragging moves the panel itself, so EndDrag compares the
        // other rows by these values.
        _rowTops[panel] = panel.AnchoredPosition.Y;

        float fx = PanelPad;
        if (host)
        {
            BuildDragHandle(panel, i, row.Player);
            fx += 76;
        }
        float fieldW = model.ShowTeams ? 330 : 400;
        var field = ScreenParts.Field(PlayerName(i), panel, LobbyModel.ShownName(row.Player, i), fx, PanelPad + 10, fieldW, 68, 24);
        field.SetTextWithoutNotify(row.Name);
        field.Interactable = row.CanEdit;
        var player = row.Player;
        field.OnEndEdit.AddListener(text => model.Rename(player, text));
        _nameFields.Add(field);
        _nameFieldPlayers.Add(player);

        // right to left: the host's arrows, the remove button; then the owner fills what is left beside the name (and team)
        float bx = PanelWidth - PanelPad;
        if (host)
        {
            bx -= 72;
            var down = ScreenParts.Button(PlayerDown(i), panel, "", bx, PanelPad + 10, 64, 64, Theme.PanelEdge);
            AddChevron(down.Node, 0);
            down.Interactable = i < count - 1;
            down.OnClick.AddListener(() => model.MovePlayer(player, i + 1));
            bx -= 76;
            var up = ScreenParts.Button(PlayerUp(i), panel, "", bx, PanelPad + 10, 64, 64, Theme.PanelEdge);
            AddChevron(up.Node, 180);
            up.Interactable = i > 0;
            up.OnClick.AddListener(() => model.MovePlayer(player, i - 1));
        }
        bx -= 196;
        var trash = ScreenParts.Button(PlayerTrash(i), panel, "REMOVE", bx, PanelPad + 10, 184, 64, Theme.Blood);
        trash.text!.Color = Theme.Ink;
        trash.Interactable = row.CanDelete;
        trash.OnClick.AddListener(() => model.RemovePlayer(player));

        float x = fx + fieldW + 20;
        if (model.ShowTeams)
        {
            BuildTeamChoice(panel, i, row, x);
            x += 230;
        }
        var owner = ScreenParts.Label(PlayerPanel(i) + "Device", panel, row.IsMine ? "THIS DEVICE" : DeviceOf(row.Player),
            x, PanelPad + 10, Math.Max(40, bx - x - 16), 68, Theme.CaptionSize, row.IsMine ? Theme.Lantern : Theme.InkMuted);
        owner.Wrap = false;
        owner.Ellipsis = true;

        float top = PanelPad + HeaderH;
        for (int k = 0; k < row.Survivors.Count; k++)
        {
            var s = row.Survivors[k];
            // Fills rows from the left: k = 7 is column 1 of row 1, giving x = 22 + 214 = 236 and
            // y = 114 + 280 = 394.
            float cx = PanelPad + (k % CardsPerRow) * (CardW + CardGap), cy = top + (k / CardsPerRow) * (CardH + CardGap);
            BuildSurvivorCard(panel, i, k, s, cx, cy, pictures);
        }
        if (row.CanEdit)
        {
            int k = row.Survivors.Count;
            float cx = PanelPad + (k % CardsPerRow) * (CardW + CardGap), cy = top + (k / CardsPerRow) * (CardH + CardGap);
            var add = ScreenParts.Button(PlayerAddSurvivor(i), panel, "+ SURVIVOR", cx, cy + 80, CardW, 96, Theme.Lantern);
            add.Interactable = model.CanAddSurvivor;
            add.OnClick.AddListener(() => AddSurvivor(player));
        }
        return h;
    }

    private void BuildTeamChoice(Node panel, int i, LobbyModel.PlayerRow row, float x)
    {
        var n = ScreenParts.Panel(PlayerTeam(i), panel, x, PanelPad + 10, 210, 68, Theme.Night);
        var caption = Widgets.Label("Label", n, "", Theme.BodySize, Theme.Ink);
        caption.Node.Stretch();
        caption.Node.OffsetMin = new Vector2(18, 0);
        var chevron = new Node("Chevron", n) { AnchorMin = new Vector2(1, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-18, 0), SizeDelta = new Vector2(22, 14) };
        var mark = chevron.AddComponent<Chevron>();
        mark.Color = Theme.Lantern;
        mark.RaycastTarget = false;
        var dd = n.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.ItemFontSize = Theme.BodySize;
        dd.AddOptions(Enumerable.Range(1, Game.MAX_TEAMS).Select(t => "Team " + t.ToString(CultureInfo.InvariantCulture)).ToArray());
        // Teams count from 0 in the game and from 1 in the captions, so the option's index is the
        // team. Setting it silently keeps the rebuild from calling SetTeam.
        dd.SetValueWithoutNotify(Math.Clamp(row.Team, 0, Game.MAX_TEAMS - 1));
        dd.Interactable = row.CanEdit;
        var player = row.Player;
        dd.OnValueChanged.AddListener(v => model.SetTeam(player, v));
    }

    private void BuildSurvivorCard(Node panel, int i, int k, LobbyModel.SurvivorRow s, float x, float y, ContentPictures pictures)
    {
        var card = ScreenParts.Panel(SurvivorRow(i, k), panel, x, y, CardW, CardH, Theme.Night);
        card.AddComponent<TouchArea>();
        var button = card.AddComponent<Button>();
        // Only the owner may choose the survivor, whereas the host also gets the remove button
        // below on other players' cards.
        button.Interactable = s.CanEdit;
        var survivor = s.Survivor;
        button.OnClick.AddListener(() =>
        {
            SoundManager.PlayUI(UISFX.OPEN_SKILL);
            SelectSurvivor(survivor);
        });
        ScreenParts.Picture("Portrait", card, s.IsPlaceholder ? null : pictures.Get(s.Portrait), 8, 8, CardW - 16, CardW - 16);
        if (s.IsPlaceholder)
        {
            var q = ScreenParts.Label("Unknown", card, "?", 8, 8, CardW - 16, CardW - 16, Theme.BannerSize, Theme.InkMuted, TextAnchor.MiddleCenter);
            q.Wrap = false;
        }
        var name = ScreenParts.Label("Name", card, s.Name, 8, CardW - 4, CardW - 16, CardH - CardW, Theme.CaptionSize,
            s.IsPlaceholder ? Theme.Lantern : Theme.Ink, TextAnchor.MiddleCenter);
        name.Wrap = true;
        if (s.CanDelete)
        {
            var trash = ScreenParts.Button(SurvivorTrash(i, k), card, "X", CardW - 56, 8, 48, 48, Theme.Blood);
            trash.text!.Color = Theme.Ink;
            trash.OnClick.AddListener(() => model.RemoveSurvivor(survivor));
        }
    }

    /// <summary>
    /// One mark serves both arrows, turned by 180 for up. It ignores the pointer so that clicks
    /// reach the button beneath.
    /// </summary>
    private static void AddChevron(Node button, float angle)
    {
        var n = new Node("Chevron", button) { SizeDelta = new Vector2(26, 16) };
        n.LocalRotation = angle;
        var c = n.AddComponent<Chevron>();
        c.Color = Theme.Ink;
        c.RaycastTarget = false;
    }

    private static string DeviceOf(Player p) => p.device?.deviceName ?? "";

    private void ScrollTo(int panelIndex)
    {
        // Finds the panel by its seat name, so it must run after the redraw that built it; a
        // missing panel is ignored.
        var n = _playersContent.Find(PlayerPanel(panelIndex));
        if (n != null) ScrollRectEx.WaitVScrollTo(_playersScroll, n);
    }
}
