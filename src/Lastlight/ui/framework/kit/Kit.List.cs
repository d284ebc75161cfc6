using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

public static partial class Kit
{
    /// <summary>A scrolling list of rows, one per item, kept by <paramref name="key"/>: <paramref name="build"/> fills a new row
    /// (a <see cref="Row"/> named "Row_" + key), <paramref name="update"/> refreshes a kept one. <paramref name="emptyText"/>
    /// shows while there are no items. Scrolls with a drag, the wheel and its bar. Rows are named <paramref name="rowPrefix"/> + key.</summary>
    public static KeyedList<T> List<T>(Node parent, string name, Func<T, string> key, Action<Node, T> build, Action<Node, T>? update = null,
        string emptyText = "", float rowHeight = Theme.RowHeight, float spacing = Theme.Space.S, string rowPrefix = "Row_")
    {
        var node = new Node(name, parent);
        node.LayoutOf().MinHeight = rowHeight;
        var bg = Surface(node, Theme.Panel, KitSkin.Current.Panel);
        node.AddComponent<RectMask>();
        var content = new Node("Content", node)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
        };
        content.OffsetMin = new Vector2(Theme.Space.S, content.OffsetMin.Y);
        content.OffsetMax = new Vector2(-Theme.ScrollStrip, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        Arrange(group, spacing, Pad(0, Theme.Space.S), TextAnchor.UpperLeft);
        group.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // a thin bar in a strip wide enough to grab: the strip takes the pointer, the bar and its handle are drawn inside it
        var bar = new Node("Scrollbar", node) { AnchorMin = new Vector2(1, 0), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 0.5f) };
        bar.SizeDelta = new Vector2(Theme.ScrollStrip, -2 * Theme.Space.M);
        bar.AnchoredPosition = Vector2.Zero;
        bar.AddComponent<TouchArea>();
        var groove = new Node("Groove", bar) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 1), SizeDelta = new Vector2(10, 0) };
        Surface(groove, Theme.PanelRaised, KitSkin.Current.Disc).RaycastTarget = false;
        var handle = new Node("Handle", groove) { SizeDelta = Vector2.Zero };
        Surface(handle, Theme.InkMuted, KitSkin.Current.Disc).RaycastTarget = false;
        var sb = bar.AddComponent<Scrollbar>();
        sb.HandleRect = handle;
        sb.Direction = SliderDirection.BottomToTop;

        var sv = node.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Horizontal = false;
        sv.MovementType = ScrollView.Movement.Clamped;
        sv.VerticalScrollbar = sb;
        bg.RaycastTarget = true;

        var empty = Label(node, "EmptyText", emptyText, TextStyle.Body, Theme.InkMuted, TextAnchor.MiddleCenter);
        empty.Node.Stretch();
        empty.Node.OffsetMin = new Vector2(Theme.Space.L, 0);
        empty.Node.OffsetMax = new Vector2(-Theme.Space.L, 0);

        var list = node.AddComponent<KeyedList<T>>();
        list.key = key;
        list.build = build;
        list.update = update;
        list.content = content;
        list.empty = empty;
        list.scroll = sv;
        list.rowHeight = rowHeight;
        list.rowPrefix = rowPrefix;
        list.SetItems([]);
        return list;
    }
}
