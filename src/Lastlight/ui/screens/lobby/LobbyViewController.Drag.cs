using System.Globalization;
using System.Numerics;
using System.Text;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Lobby;

public sealed partial class LobbyViewController
{
    /// <summary>The host's grip on a row: drag it up or down and drop it where the player should sit.</summary>
    private void BuildDragHandle(Node panel, int i, Player player)
    {
        var handle = Widgets.PlaceTopLeft(new Node(PlayerDrag(i), panel), PanelPad, PanelPad + 10, 60, 68);
        var back = handle.AddComponent<Image>();
        back.Color = Theme.PanelEdge;
        for (int bar = 0; bar < 3; bar++)
        {
            var line = Widgets.PlaceTopLeft(new Node("Bar", handle), 14, 20 + bar * 12, 32, 5);
            var img = line.AddComponent<Image>();
            img.Color = Theme.Ink;
            img.RaycastTarget = false;
        }
        var drag = handle.AddComponent<DragListener>();
        drag.OnBegin.AddListener(e => BeginDrag(panel, player, e.Position));
        drag.OnMove.AddListener(e => MoveDrag(e.Position));
        drag.OnEnd.AddListener(_ => EndDrag());
    }

    private sealed class RowDrag(Node panel, Player player, float startLocalY)
    {
        public Node Panel { get; } = panel;
        public Player Player { get; } = player;
        public float StartLocalY { get; } = startLocalY;
    }

    private RowDrag? _drag;

    private void BeginDrag(Node panel, Player player, Vector2 pointer)
    {
        if (!model.IsHost) return;
        _drag = new RowDrag(panel, player, _playersContent.ScreenToLocal(pointer).Y);
        panel.SetAsLastSibling();
        _playersScroll.StopMovement();
    }

    private void MoveDrag(Vector2 pointer)
    {
        if (_drag is not { } d) return;
        // Only up and down: the row follows the pointer's height, its place in the list shows as it goes.
        float dy = _playersContent.ScreenToLocal(pointer).Y - d.StartLocalY;
        d.Panel.AnchoredPosition = new Vector2(d.Panel.AnchoredPosition.X, RowTop(d.Panel) + dy);
    }

    private readonly Dictionary<Node, float> _rowTops = new();
    private float RowTop(Node panel) => _rowTops.TryGetValue(panel, out var y) ? y : panel.AnchoredPosition.Y;

    private void EndDrag()
    {
        if (_drag is not { } d) return;
        _drag = null;
        var panels = _playersContent.Children.Where(c => _rowTops.ContainsKey(c)).ToList();
        float Centre(Node n, float top) => -top + n.SizeDelta.Y / 2;
        float dragged = Centre(d.Panel, d.Panel.AnchoredPosition.Y);
        // the new seat: the number of other rows whose middle is above the dropped row's middle
        int index = panels.Where(p => p != d.Panel).Count(p => Centre(p, _rowTops[p]) < dragged);
        _shown = "";
        if (!model.MovePlayer(d.Player, index)) RefreshView();
    }
}
