using System.Globalization;
using System.Numerics;
using Lastlight.Net;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The strip across the top of the game screen while this device tries to reach its host again:
/// "Reconnecting...", the seconds left, and CANCEL to give up at once. It lives in the dialog layer so
/// that nothing of the game screen covers it, and goes when the reconnection ends either way.
/// </summary>
public sealed class ReconnectBanner : SceneObject
{
    public const string BannerNode = "ReconnectBanner";
    public const string TextNode = "ReconnectBannerText";
    public const string SecondsNode = "ReconnectBannerSeconds";
    public const string CancelNode = "BtCancelReconnect";
    public const string ReconnectingText = "Reconnecting...";

    private readonly Reconnector _reconnector;
    private readonly Canvas _layer;
    private Node? _root;
    private Text? _seconds;
    private int _shownSeconds = -1;

    public ReconnectBanner(Reconnector reconnector, Canvas layer)
    {
        Name = BannerNode;
        _reconnector = reconnector;
        _layer = layer;
    }

    public Node? Root => _root;

    protected override void OnCreate()
    {
        _root = Kit.Panel(_layer, BannerNode, Theme.PanelRaised, Theme.Space.M, Kit.Pad(Theme.Space.L, Theme.Space.M), TextAnchor.MiddleCenter);
        _root.Region(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-380, -132), new Vector2(-380, 24));
        var row = Kit.Row(_root, "ReconnectBannerRow", Theme.Space.L, null, TextAnchor.MiddleCenter);
        Kit.Label(row, TextNode, ReconnectingText, TextStyle.Heading);
        _seconds = Kit.Label(row, SecondsNode, "", TextStyle.Heading, Theme.Lantern);
        Kit.Fill(row);
        Kit.Button(row, CancelNode, StringEx.Upper("Cancel"), _reconnector.Cancel, ButtonStyle.Secondary);
        _reconnector.Changed += OnChanged;
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        _reconnector.Changed -= OnChanged;
        _root?.Destroy();
        _root = null;
        if (ReferenceEquals(Runtime.Get<ReconnectBanner>(), this)) Runtime.Set<ReconnectBanner>(null);
    }

    private void OnChanged()
    {
        if (!_reconnector.IsReconnecting && !IsDestroyed) Runtime.Destroy(this);
    }

    private void Refresh()
    {
        if (_seconds is null) return;
        var left = (int)Math.Ceiling(_reconnector.SecondsLeft);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        _seconds.Value = string.Format(CultureInfo.InvariantCulture, "{0} s", left);
    }
}
