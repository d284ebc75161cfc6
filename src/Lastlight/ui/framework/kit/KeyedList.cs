using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A scrolling list of rows, one per item, each known by its item's key. <see cref="SetItems"/> keeps the rows whose
/// key stays (only <c>update</c> runs on them), builds rows for new keys, destroys rows whose key went, and puts the
/// rows in the items' order; so a refresh of an unchanged list builds nothing, and a row keeps its state (a focused
/// field, a running pulse) while others come and go. With no items the list shows its empty-state text.
/// Rows are named <see cref="Prefix"/> (<see cref="RowPrefix"/> unless the list was made with another) + key.
/// </summary>
public sealed class KeyedList<T> : Component
{

    private readonly Dictionary<string, Node> _rows = new(StringComparer.Ordinal);
    private readonly List<string> _keys = new();
    private List<T> _items = new();
    internal Func<T, string> key = null!;
    internal Action<Node, T> build = null!;
    internal Action<Node, T>? update;
    internal Node content = null!;
    internal Text empty = null!;
    internal ScrollView scroll = null!;
    internal float rowHeight;
    internal string rowPrefix = RowPrefix;

    /// <summary>The start of every row's name unless the list was made with another.</summary>
    public const string RowPrefix = "Row_";
    public string Prefix => rowPrefix;

    public IReadOnlyList<T> Items => _items;
    public IReadOnlyList<string> Keys => _keys;
    public int RowCount => _rows.Count;
    public ScrollView ScrollView => scroll;
    public Node Content => content;
    public string EmptyText { get => empty.Value; set => empty.Value = value; }

    // the bar only shows when there is something to scroll to; checked each frame, as the content's height
    // settles in the layout after the rows changed
    protected override bool WantsUpdate => true;

    protected override void Update(float deltaTime)
    {
        if (scroll.VerticalScrollbar is { } bar) bar.Node.SetActive(bar.Size < 0.999f);
    }

    /// <summary>The row of an item's key, or none.</summary>
    public Node? RowOf(string itemKey) => _rows.GetValueOrDefault(itemKey);

    /// <summary>Shows <paramref name="items"/>; true when the set or order of keys changed (rows were built, moved or removed).</summary>
    public bool SetItems(IEnumerable<T> items)
    {
        var list = items.ToList();
        var keys = new List<string>(list.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<T>(list.Count);
        foreach (var item in list)
        {
            // two items with one key would fight over a row: the first one wins
            string k = key(item);
            if (!seen.Add(k)) continue;
            keys.Add(k);
            kept.Add(item);
        }
        _items = kept;
        bool changed = !keys.SequenceEqual(_keys, StringComparer.Ordinal);
        if (changed)
        {
            foreach (var (k, row) in _rows.ToList())
            {
                if (seen.Contains(k)) continue;
                row.Destroy();
                _rows.Remove(k);
            }
        }
        for (int i = 0; i < kept.Count; i++)
        {
            if (!_rows.TryGetValue(keys[i], out var row))
            {
                row = Kit.Row(content, rowPrefix + keys[i], Theme.Space.M, Kit.Pad(Theme.Space.M, Theme.Space.S));
                row.Height(rowHeight);
                var bg = row.AddComponent<Image>();
                bg.Sprite = KitSkin.Current.Panel;
                bg.Type = ImageType.Sliced;
                bg.Color = Theme.PanelRaised;
                build(row, kept[i]);
                _rows[keys[i]] = row;
            }
            else update?.Invoke(row, kept[i]);
            if (changed) row.SetSiblingIndex(i);
        }
        if (changed)
        {
            _keys.Clear();
            _keys.AddRange(keys);
        }
        empty.Node.SetActive(_keys.Count == 0);
        return changed;
    }
}
