/*
 * Keeps a queue of devices that have joined and, on the host, hands players to the one at its
 * head. RegisterListeners has to run first, because Notify fills the queue, opens the screen and
 * closes it again. Arrivals, departures and survivor changes lead to RefreshView, which draws for
 * the first device and lines the toggles up with the candidate players. TransferPlayers reads
 * those toggles by position and Served moves on to the next device. When the queue runs out,
 * Served announces PLAYER_TRANSFER_FINISHED, which Notify answers with Dismiss.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.Reconnection;

/// <summary>
/// Shown over the game on every device while a device that joined a game under way waits for players. The host
/// chooses which of its players the newcomer takes over (those that played on it before are chosen already);
/// every other device shows that play goes on in a moment. Devices are served in the order they came.
/// </summary>
public sealed class PlayerReconnectionViewController : ViewController, IEventListener
{
    /// <summary>
    /// RegisterListeners subscribes to exactly this list, so a new case in Notify stays silent
    /// until its notification is added here too.
    /// </summary>
    private static readonly Notification[] Heard =
    [
        Notification.DEVICE_CONNECTED, Notification.PLAYER_TRANSFER_FINISHED, Notification.DEVICE_DISCONNECTED,
        Notification.SURVIVOR_LIST_CHANGED, Notification.GAME_ENDED,
    ];

    /// <summary>
    /// In order of arrival, without duplicates; the first entry is the one being served.
    /// </summary>
    public readonly List<Device> devicesConnected = new();
    public Text labelWait = null!, labelDevice = null!, hint = null!;
    public Node panelPlayersToDevice = null!, list = null!;
    public TextButton btTransferPlayers = null!;
    public readonly List<Toggle> playerToggles = new();
    /// <summary>
    /// The question asked when no player is ticked; null again once it is answered or the screen is
    /// dismissed.
    /// </summary>
    public DialogBox? box;

    /// <summary>The device the toggles were last set for: the defaults are set once per device, then the host's choice stands.</summary>
    private Device? _servedDevice;
    private readonly List<Player> _toggled = new();
    /// <summary>
    /// A silent logger until OnCreate supplies the real one, so logging needs no null check.
    /// </summary>
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public PlayerReconnectionViewController()
    {
        Name = ReconnectionNodes.View;
    }

    public static PlayerReconnectionViewController Create(SceneContext c)
    {
        var vc = Build(c.Runtime, c.DialogLayer);
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        return vc;
    }

    /// <summary>
    /// Makes the nodes and the controller only; Create also adds the controller to the runtime,
    /// inactive until a newcomer arrives.
    /// </summary>
    public static PlayerReconnectionViewController Build(DeviceRuntime runtime, Canvas layer)
    {
        // Enters the runtime only when it is not already current, and leaves it again when the
        // method returns.
        using var _ = runtime.IsCurrent ? null : runtime.Enter();
        var root = new Node(ReconnectionNodes.View, layer).Stretch();
        var shade = new Node(ReconnectionNodes.Shade, root).Stretch();
        shade.AddComponent<Image>().Color = Theme.Shade;
        var page = new Node(ReconnectionNodes.Page, root);
        page.AddComponent<ScaleToFit>().DesignSize = new Vector2(1920, 1080);
        var vc = new PlayerReconnectionViewController { view = root };

        var card = Kit.Panel(page, ReconnectionNodes.Card, Theme.Panel, Theme.Space.L, Kit.Pad(Theme.Space.XXL), TextAnchor.UpperCenter);
        // Centred on the 1920 by 1080 page: 440 + 1040 + 440 across, 150 + 780 + 150 down.
        Widgets.PlaceTopLeft(card, 440, 150, 1040, 780);
        Kit.Edge(card, Theme.PanelEdge);
        var lantern = Kit.Label(card, "Lantern", "\u2600", TextStyle.Banner, Theme.Lantern, TextAnchor.MiddleCenter);
        lantern.Node.Height(96);
        vc.labelDevice = Kit.Label(card, ReconnectionNodes.Device, "", TextStyle.Title, Theme.Ink, TextAnchor.MiddleCenter);
        vc.labelDevice.Node.Height(72);
        vc.labelDevice.Wrap = false;
        vc.labelDevice.BestFit = true;
        vc.labelDevice.BestFitMinSize = 26;
        vc.labelDevice.BestFitMaxSize = Theme.TitleSize;

        vc.labelWait = Kit.Label(card, ReconnectionNodes.Wait, ReconnectionModel.WaitText, TextStyle.Body, Theme.InkMuted, TextAnchor.MiddleCenter);
        vc.labelWait.Node.Height(200);
        vc.labelWait.Wrap = true;

        // Shares the card with labelWait; RefreshView shows one of the two and hides the other.
        vc.panelPlayersToDevice = Kit.Column(card, ReconnectionNodes.Players, Theme.Space.M);
        vc.panelPlayersToDevice.GrowY();
        vc.hint = Kit.Label(vc.panelPlayersToDevice, ReconnectionNodes.Hint, ReconnectionModel.HintText, TextStyle.Body, Theme.InkMuted);
        vc.hint.Node.Height(88);
        vc.hint.Wrap = true;
        vc.list = Kit.Column(vc.panelPlayersToDevice, ReconnectionNodes.List, Theme.Space.S);
        vc.list.GrowY();
        vc.btTransferPlayers = Kit.Button(vc.panelPlayersToDevice, ReconnectionNodes.Transfer, ReconnectionModel.TransferText, vc.TransferPlayers);
        return vc;
    }

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(PlayerReconnectionViewController));
        base.OnCreate();
    }

    protected override void OnShow()
    {
        base.OnShow();
        AnalyticsManager.PlayerReconnected();
    }

    protected override void OnDestroy()
    {
        UnregisterListeners();
        base.OnDestroy();
    }

    /// <summary>
    /// Nothing in this class calls this, and showing the screen does not do it either: it must
    /// happen while the screen is still hidden, or no arrival could open it.
    /// </summary>
    public void RegisterListeners()
    {
        foreach (var n in Heard) NotificationCenter.RegisterListener(this, n);
    }

    public void UnregisterListeners() => NotificationCenter.UnregisterListener(this);

    /// <summary>
    /// The local device decides; before there is one, the network's own role stands in.
    /// </summary>
    private bool IsHost => Device.instance?.isServer ?? Runtime.Network.IsHost;

    public void Notify(Notification n, object? data)
    {
        switch (n)
        {
            case Notification.DEVICE_CONNECTED:
                if (Resolve(data) is not { } device) return;
                // a device never waits for itself: the game it joins comes with the players the host hands it
                if (device == Device.instance) return;
                if (!devicesConnected.Contains(device)) devicesConnected.Add(device);
                if (!IsTopViewController) ShowModal();
                RefreshView();
                break;
            case Notification.DEVICE_DISCONNECTED:
                if (Resolve(data) is { } gone) devicesConnected.Remove(gone);
                // Resolve finds nothing once the network no longer knows the id, so entries are
                // also matched by ViewId, and those no longer there are swept out in the same
                // pass.
                devicesConnected.RemoveAll(d => !ReconnectionModel.StillThere(d) || (data is ViewId id && d.ViewId == id));
                if (devicesConnected.Count == 0) Dismiss();
                else RefreshView();
                break;
            case Notification.PLAYER_TRANSFER_FINISHED:
                Dismiss();
                break;
            case Notification.SURVIVOR_LIST_CHANGED:
                RefreshView();
                break;
            case Notification.GAME_ENDED:
                UnregisterListeners();
                break;
        }
    }

    /// <summary>
    /// The payload may be the device itself or only its ViewId; anything else, or an id that finds
    /// no device, gives null.
    /// </summary>
    private Device? Resolve(object? data) =>
        data as Device ?? (data is ViewId id ? Runtime.Network.Find(id) as Device : null);

    private void ShowModal()
    {
        var nav = navController ?? NavController.instance;
        if (nav is null)
        {
            Show();
            return;
        }
        // Already open but covered, by a dialog for instance: showing it again would put it on the
        // stack twice.
        if (nav.viewStack.Contains(this)) return;
        nav.ShowModalViewController(this);
    }

    public override void RefreshView()
    {
        if (!IsVisible) return;
        bool host = IsHost;
        var game = Game.instance;
        if (game is not null)
            foreach (var d in game.devices) _log.LogDebug("Device {Name} ({Guid})", d.deviceName, d.guid);
        var device = devicesConnected.FirstOrDefault();
        labelDevice.Value = device is null ? "" : ReconnectionModel.DeviceCaption(device);
        // a device that came back may have been given its players at once: there is nothing to choose, only to see
        var given = device is null ? [] : ReconnectionModel.PlayedOn(game, device);
        bool returned = given.Count > 0;
        labelWait.Value = returned ? ReconnectionModel.ReturnedText(given) : ReconnectionModel.WaitText;
        // The host sees this text only for a returned device; other devices see it in both cases.
        labelWait.Node.SetActive(!host || returned);
        panelPlayersToDevice.SetActive(host && !returned);
        if (!host || returned) return;
        if (device is null)
        {
            _log.LogWarning(ReconnectionModel.NoDeviceLog);
            return;
        }
        // TransferPlayers switches the button off after a handover, so it has to come back for the
        // next device.
        btTransferPlayers.Interactable = true;
        var candidates = ReconnectionModel.Candidates(game);
        // Compared before _servedDevice is overwritten at the end; a change of device puts every
        // toggle back to its default.
        bool newDevice = _servedDevice != device;
        while (playerToggles.Count > candidates.Count)
        {
            playerToggles[0].Node.Destroy();
            playerToggles.RemoveAt(0);
        }
        while (playerToggles.Count < candidates.Count)
            playerToggles.Add(Kit.Toggle(list, ReconnectionNodes.TogglePrefix + playerToggles.Count, ""));
        for (int i = 0; i < candidates.Count; i++)
        {
            var t = playerToggles[i];
            var p = candidates[i];
            // Toggles are removed from the front, which leaves the others with old numbers, so
            // names are rewritten to match positions.
            t.Node.Name = ReconnectionNodes.TogglePrefix + i;
            t.Node.GetComponentInChildren<Text>()!.Value = ReconnectionModel.PlayerLine(p);
            // the host's choice stands between refreshes; a player new on this line starts from its default
            if (newDevice || i >= _toggled.Count || !ReferenceEquals(_toggled[i], p)) t.SetIsOnWithoutNotify(ReconnectionModel.CameFrom(p, device));
        }
        _toggled.Clear();
        _toggled.AddRange(candidates);
        _servedDevice = device;
    }

    public void TransferPlayers()
    {
        var game = Game.instance;
        var target = devicesConnected.FirstOrDefault();
        if (game is null || target is null) return;
        var candidates = ReconnectionModel.Candidates(game);
        // Pairs players with toggles by position, so the candidates must come in the same order as
        // at the last refresh. A candidate with no toggle counts as not chosen.
        var chosen = candidates.Where((p, i) => i < playerToggles.Count && playerToggles[i].IsOn).ToList();
        if (chosen.Count == 0)
        {
            box = DialogBox.ShowDialogBox(StringEx.Upper(ReconnectionModel.NoneChosenText), "", StringEx.Upper("Confirm"), StringEx.Upper("Cancel"));
            box.Click += (b, button) =>
            {
                b.Dismiss();
                box = null;
                // RIGHT is Confirm: the newcomer is served without receiving a player. Any other
                // answer returns to the choice.
                if (button == DIALOG_BUTTON_CLICKED.RIGHT) Served(target);
                else RefreshView();
            };
            return;
        }
        game.TransferPlayers(target, chosen);
        // Must come before Served, whose refresh switches the button on again for the next device;
        // the other way round, that device would meet a dead button.
        btTransferPlayers.Interactable = false;
        Served(target);
    }

    private void Served(Device device)
    {
        devicesConnected.Remove(device);
        _servedDevice = null;
        // With two devices waiting, the first call refreshes for the second and the second call
        // announces the end. The screen is not closed here but by Notify, when the announcement
        // arrives.
        if (devicesConnected.Count == 0) NotificationCenter.NetAnnounce(Notification.PLAYER_TRANSFER_FINISHED, null, Delivery.ALL);
        else RefreshView();
    }

    /// <summary>
    /// Does nothing on purpose of the flow: the screen goes away through Dismiss, not through a
    /// back command.
    /// </summary>
    public override void Back() { }

    public override void Dismiss()
    {
        // The question goes first, since it would otherwise outlive the screen and the queue it
        // asks about.
        if (box is { IsDestroyed: false }) box.Dismiss();
        box = null;
        devicesConnected.Clear();
        _servedDevice = null;
        var nav = navController;
        if (nav is not null)
        {
            if (IsTopViewController) nav.PopViewController();
            else
            {
                // Popping would take away whatever screen lies on top, so this one is pulled out
                // of the stack and hidden by itself.
                nav.RemoveFromStack(this);
                Hide();
            }
        }
        else Hide();
    }
}
