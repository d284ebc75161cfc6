/*
 * Drives a KeyedList through a binding, as a screen would: a test replaces _data, refreshes the
 * set, and the list matches its rows to the items by key. New keys are built, known ones updated
 * in place, missing ones removed, and the rows follow the data's order. The second test fills the
 * list past its height and reaches the last row by wheel and drag. A refresh has to follow each
 * change of _data, and frames have to run before positions or the scrollbar are checked.
 */
using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework.ScreenKit;

/// <summary>The keyed list keeps rows by key across data changes, shows its empty text, and scrolls by wheel and drag.</summary>
public sealed class KitListTests : IDisposable
{
    private sealed record Item(string Id, string Title);

    private readonly KitFixture _f = new(skin: true);
    /// <summary>
    /// Gets a key for each row built, so a row that was reused leaves no second entry.
    /// </summary>
    private readonly List<string> _built = new();
    private readonly KeyedList<Item> _list;
    private List<Item> _data = new();
    private readonly BindingSet _set = new();

    public KitListTests()
    {
        var col = Kit.Column(_f.Screen, "Col", padding: Kit.Pad(40)).Region(Vector2.Zero, Vector2.One);
        _list = Kit.List<Item>(col, "Survivors", i => i.Id,
            build: (row, i) => { _built.Add(i.Id); Kit.Label(row, "Title", i.Title).Node.GrowX(); Kit.Button(row, "BtPick", "Pick"); },
            update: (row, i) => row.FindDescendant("Title")!.GetComponent<Text>()!.Value = i.Title,
            emptyText: "Nobody here yet.");
        // A fixed height lets three rows fit while twenty overflow, which the scrollbar checks
        // depend on.
        _list.Node.Height(400);
        // The lambda reads the field anew at each refresh, so a test can swap in a whole new list.
        // The binding also runs now on the empty list, which is why the empty text is up before
        // any refresh.
        _list.Bind(_set, () => _data);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The title is the key in capitals, so a title check can't pass by finding the key.
    /// </summary>
    private static List<Item> Items(params string[] ids) => ids.Select(id => new Item(id, id.ToUpperInvariant())).ToList();
    private string[] RowOrder() => _list.Content.Children.Select(c => c.Name).ToArray();
    private string TitleOf(string id) => _list.RowOf(id)!.FindDescendant("Title")!.GetComponent<Text>()!.Value;

    [Fact]
    public void RowsAreKeptByKeyBuiltForNewKeysRemovedForGoneOnesAndPutInTheDataOrder()
    {
        Assert.True(_f.Driver.Find("EmptyText").ActiveSelf);
        _data = Items("a", "b", "c");
        Assert.Equal(1, _set.Refresh());
        _f.Frame();
        Assert.False(_f.Driver.Find("Survivors").FindDescendant("EmptyText")!.ActiveSelf);
        _f.Frame();
        Assert.False(_list.ScrollView.VerticalScrollbar!.Node.ActiveSelf); // three rows fit: nothing to scroll
        var b = _list.RowOf("b");

        // One refresh covers every case: a is gone, d is new, b has a new title, and c now comes
        // before b.
        _data = [new Item("c", "C"), new Item("b", "Bea"), new Item("d", "D")];
        _set.Refresh();
        _f.Frame();
        Assert.Equal(["Row_c", "Row_b", "Row_d"], RowOrder());
        Assert.Same(b, _list.RowOf("b"));            // the same row, only updated
        Assert.Equal("Bea", TitleOf("b"));
        Assert.Null(_list.RowOf("a"));
        Assert.Equal(["a", "b", "c", "d"], _built);
        Assert.True(_f.Bounds("Row_c").y < _f.Bounds("Row_b").y);

        // same keys again: nothing built, nothing moved; a changed title still reaches its row
        _data = [new Item("c", "C"), new Item("b", "Bee"), new Item("d", "D")];
        // The count is 0 although b's title changed: with the same keys in the same order the list
        // doesn't count as changed, but update still runs on its rows.
        Assert.Equal(0, _set.Refresh());
        Assert.Equal("Bee", TitleOf("b"));
        Assert.Equal(4, _built.Count);

        _data = [new Item("x", "first"), new Item("x", "second")]; // a repeated key: the first wins
        _set.Refresh();
        Assert.Equal(["Row_x"], RowOrder());
        Assert.Equal("first", TitleOf("x"));

        _data = [];
        _set.Refresh();
        _f.Frame();
        Assert.Equal(0, _list.RowCount);
        Assert.True(_f.Driver.Find("EmptyText").ActiveSelf);
        Assert.Equal("Nobody here yet.", _list.EmptyText);
    }

    [Fact]
    public void ALongListScrollsWithTheWheelAndADragUntilItsLastRowCanBeClicked()
    {
        _data = Items(Enumerable.Range(0, 20).Select(i => "s" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        _set.Refresh();
        _f.Frame();
        _f.Frame();
        Assert.True(_list.ScrollView.VerticalScrollbar!.Node.ActiveSelf);
        var last = _list.RowOf("s19")!;
        // Aim throws for a node the pointer can't reach, which proves the row is out of view
        // before the scrolling starts.
        Assert.Throws<InvalidOperationException>(() => _f.Driver.Aim(last)); // below the visible part
        float before = _list.Content.AnchoredPosition.Y;

        _f.Driver.Scroll("Survivors", -3);
        float afterWheel = _list.Content.AnchoredPosition.Y;
        // Content moves up as the list scrolls towards its end, so its anchored y grows.
        Assert.True(afterWheel > before + 50, $"the wheel moved the content from {before} to {afterWheel}");

        var view = _f.Bounds("Survivors");
        // Starts 20 pixels above the view's lower edge and ends 3000 above its top, a pull meant
        // to overshoot the end so that the stop at the last row is tested too.
        _f.Driver.DragFromTo(new Vector2(view.x + 200, view.YMax - 20), new Vector2(view.x + 200, view.y - 3000), steps: 8);
        // 120 frames of 1/60 s give the scrolling two seconds to come to rest, so the button isn't
        // moving when it is clicked.
        for (int i = 0; i < 120; i++) _f.Frame();
        int clicks = 0;
        last.FindDescendant("BtPick")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        _f.Driver.Click(last.FindDescendant("BtPick")!);
        Assert.Equal(1, clicks);
        // A normalized position of 0 is the bottom of the list.
        Assert.True(_list.ScrollView.VerticalNormalizedPosition < 0.01f); // at the end, and no further
    }
}
