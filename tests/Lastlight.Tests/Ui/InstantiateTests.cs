/*
 * Checks that Node.Instantiate makes an independent copy of a node tree. BuildTemplate makes a
 * dialog whose Panel component holds references of several kinds, and the tests compare the copy's
 * fields with the template's. References into the tree must point at the copied nodes, while a
 * reference to a node elsewhere stays as it is. Further tests change one tree, by text or by
 * scroll bar, and check that the other does not follow.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class InstantiateTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// One field per case that copying must handle: a node and a component inside the tree, a node
    /// outside it, a list of values and a list of nodes. Awake records the node it ran on.
    /// </summary>
    private sealed class Panel : Component
    {
        public Node? label;
        public Button? ok;
        public Node? outside;
        public List<int> numbers = new();
        public List<Node> rows = new();
        public Node? awokeOn;
        protected internal override void Awake() => awokeOn = Node;
    }

    /// <summary>
    /// Returns the template inactive, so a test that wants it drawn must activate it. The outside
    /// node may be null.
    /// </summary>
    private Node BuildTemplate(Node? outside)
    {
        var t = UiHarness.Box("Dialog", _ui.Main, 100, 100, 400, 300);
        t.SetActive(false); // templates are kept hidden
        var label = new Node("Label", t).Stretch();
        label.AddComponent<Text>().Value = "Hello";
        var bt = UiHarness.Box("BtOk", t, 10, 10, 100, 40);
        var button = bt.AddComponent<Button>();
        button.TargetGraphic = bt.GetComponent<Image>();
        // Throws if invoked, so a listener carried over to the copy would show up when the copy's
        // button is clicked.
        button.OnClick.AddListener(() => throw new InvalidOperationException("the template's listener must not be copied"));
        var p = t.AddComponent<Panel>();
        p.label = label;
        p.ok = button;
        p.outside = outside;
        p.numbers.Add(7);
        p.rows.Add(label);
        return t;
    }

    [Fact]
    public void A_copy_has_its_own_nodes_components_and_references()
    {
        var elsewhere = new Node("Elsewhere", _ui.Main);
        var template = BuildTemplate(elsewhere);
        var copy = template.Instantiate(_ui.Dialog);
        // The template is hidden, so its copy has to be activated before it can be drawn or
        // clicked.
        copy.SetActive(true);
        _ui.Root.Update();

        var p = copy.GetComponent<Panel>()!;
        var tp = template.GetComponent<Panel>()!;
        Assert.NotSame(tp, p);
        Assert.Same(copy.Find("Label"), p.label);
        Assert.Same(copy.Find("BtOk")!.GetComponent<Button>(), p.ok);
        Assert.Same(copy.Find("BtOk")!.GetComponent<Image>(), p.ok!.TargetGraphic);
        Assert.Same(elsewhere, p.outside);            // references out of the template are kept
        Assert.Equal(new[] { copy.Find("Label") }, p.rows);
        p.numbers.Add(8);
        Assert.Equal(new[] { 7 }, tp.numbers);        // lists are copied, not shared
        Assert.Same(copy, p.awokeOn);                 // the copy wakes on its own node
        Assert.Equal("Hello", copy.Find("Label")!.GetComponent<Text>()!.Value);
        // The box is 100 up from the bottom and 300 high, so its top edge is 1080 - 400 = 680 in
        // screen pixels, which count downwards.
        Assert.Equal(new Rect(100, 1080 - 400, 400, 300), copy.ScreenBounds);
        Assert.False(template.ActiveSelf);

        // the copy's button has no listeners of the template's; it works on its own
        int clicks = 0;
        p.ok.OnClick.AddListener(() => clicks++);
        _ui.Driver.Click("Dialog/Dialog/BtOk");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Copies_draw_separately_and_changing_one_leaves_the_other()
    {
        var template = BuildTemplate(null);
        template.SetActive(true);
        _ui.Root.Update();
        var copy = template.Instantiate(_ui.Main);
        // The dialog is 400 wide, so a shift of 500 keeps the two from overlapping.
        copy.AnchoredPosition += new Vector2(500, 0);
        copy.Find("Label")!.GetComponent<Text>()!.Value = "Bye";
        _ui.Root.Update();
        Assert.Equal("Hello", template.Find("Label")!.GetComponent<Text>()!.Value);
        var t1 = template.Find("Label")!.GetComponent<Text>()!;
        var t2 = copy.Find("Label")!.GetComponent<Text>()!;
        Assert.NotSame(t1.Layout, t2.Layout);
        // One quad per letter: three for "Bye", five for "Hello".
        Assert.Equal(3, t2.Layout.Quads.Count);
        Assert.Equal(5, t1.Layout.Quads.Count);
        // Each dialog adds two white quads, its own box and the button, of four vertices each; 16
        // for both. The letters are drawn with another texture and are filtered out.
        Assert.Equal(2 * (4 + 4), _ui.Main.RenderLayer.Items.Where(i => i.Texture == UiTexture.White).Sum(i => i.VertexCount));
    }

    [Fact]
    public void A_copied_scroll_view_scrolls_its_own_content_and_bar()
    {
        var view = UiHarness.Box("Scroll", _ui.Main, 0, 0, 200, 200);
        view.AddComponent<RectMask>();
        var sv = view.AddComponent<ScrollView>();
        var content = new Node("Content", view) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 1000) };
        content.AddComponent<Image>();
        sv.Content = content;
        sv.Horizontal = false;
        var bar = UiHarness.Box("Bar", view, 190, 0, 10, 200);
        var handle = new Node("Handle", bar);
        handle.AddComponent<Image>();
        var sb = bar.AddComponent<Scrollbar>();
        sb.HandleRect = handle;
        sb.Direction = SliderDirection.BottomToTop;
        sv.VerticalScrollbar = sb;

        // Copied before the first Update, so the copy cannot lean on a layout worked out for the
        // first view.
        var copy = view.Instantiate(_ui.Main);
        copy.AnchoredPosition = new Vector2(1000, 0);
        _ui.Root.Update();
        var csv = copy.GetComponent<ScrollView>()!;
        Assert.Same(copy.Find("Content"), csv.Content);
        // With BottomToTop, value 0 is the end of the content: 1000 high in a view of 200, it
        // moves up by 800. The first view's content must stay at 0.
        csv.VerticalScrollbar!.Value = 0;
        Assert.Equal(800, copy.Find("Content")!.AnchoredPosition.Y, 2);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }
}
