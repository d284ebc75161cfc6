/*
 * Shows the instruction pages inside the app's main scene. Create reads the pages, builds the
 * frame of buttons and counter, and adds the controller to the scene inactive. From then on
 * OnShow, Next and Previous move the index in InstructionsModel and call Refresh, which brings the
 * page nodes, the buttons and the counter in line with it. The model's page list and
 * instructionGOs share that index, so their lengths must match. Build has to run before Refresh,
 * because it creates the nodes Refresh writes to.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.Instructions;

/// <summary>
/// The instruction pages of the content, one at a time with its picture, paged with previous and next.
/// A page's interface is made the first time it is shown and kept hidden after; leaving the screen starts
/// the main scene over, which lets every page go.
/// </summary>
public sealed class InstructionsViewController : ViewController
{
    public const string ViewName = "Instructions";
    public const string ButtonNext = "BtNext", ButtonPrev = "BtPrev", PageNodePrefix = "Page", PageCounter = "PageCounter";

    /// <summary>
    /// Both button areas are measured from the top of a 1080-high screen, navigation bar included;
    /// Build takes the bar's height off. They mirror each other: 64 from the left here, and 1536 +
    /// 320 = 1856 leaves 64 on the right for the next button.
    /// </summary>
    public static readonly Rect PrevArea = new(64, 952, 320, 96);
    public static readonly Rect NextArea = new(1536, 952, 320, 96);

    private readonly SceneContext _c;
    private readonly InstructionsModel _model;
    private Node _pages = null!;
    public TextButton buttonNext = null!, buttonPrev = null!;
    private Text _counter = null!;
    /// <summary>The pages made so far, one slot per page (none until first shown).</summary>
    public Node?[] instructionGOs;

    /// <summary>
    /// Needs at least one page, since Refresh reads index 0 as soon as the screen is shown. The
    /// interface is left to Build, so the null! fields stay unset until Create has called it.
    /// </summary>
    public InstructionsViewController(SceneContext c, IReadOnlyList<InstructionPage> pages)
    {
        _c = c;
        _model = new InstructionsModel(pages);
        instructionGOs = new Node?[pages.Count];
        Name = ViewName;
        refreshInterval = 0;
        navBarProperties.navBarTitle = "INSTRUCTIONS";
        navBarProperties.backButtonTitle = "MENU";
    }

    public InstructionsModel Model => _model;
    public int currentScreen => _model.currentScreen;

    public static InstructionsViewController Create(SceneContext c)
    {
        IReadOnlyList<InstructionPage> pages;
        try { pages = InstructionPages.Load(c.ContentDir); }
        catch (ContentException e)
        {
            // the content check names this problem at start; the screen still opens with it as its only page
            c.Runtime.Log(ViewName).LogError("Instruction pages cannot be read: {Problem}", e.Message);
            // A stand-by page keeps the list non-empty, so Refresh works as usual: the counter
            // reads "1 / 1" and both buttons are disabled. Exceptions other than ContentException
            // still reach the caller.
            pages = [new InstructionPage("Instructions", "", [e.Message])];
        }
        var root = new Node(ViewName, c.MainLayer).Stretch();
        var vc = new InstructionsViewController(c, pages) { view = root };
        vc.Build(root);
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        return vc;
    }

    private void Build(Node root)
    {
        var body = new Node("Body", root).Stretch();
        body.OffsetMax = new Vector2(0, -Theme.NavBarHeight);
        var page = new Node("Page", body);
        page.AddComponent<ScaleToFit>().DesignSize = new Vector2(1920, 1080 - Theme.NavBarHeight);
        _pages = Widgets.PlaceTopLeft(new Node("Pages", page), 0, 0, 1920, 1080 - Theme.NavBarHeight);
        // The container starts below the navigation bar, so screen heights are shifted up by the
        // bar: with a bar of 100, y 952 would become 852 here.
        float top = -Theme.NavBarHeight;
        buttonPrev = Widgets.PillButton(ButtonPrev, page, "PREVIOUS", new Vector2(PrevArea.width, PrevArea.height), Theme.PanelEdge);
        Widgets.PlaceTopLeft(buttonPrev.Node, PrevArea.x, PrevArea.y + top, PrevArea.width, PrevArea.height);
        if (buttonPrev.text is { } pt) pt.Color = Theme.Ink;
        buttonPrev.OnClick.AddListener(Previous);
        buttonNext = Widgets.PillButton(ButtonNext, page, "NEXT", new Vector2(NextArea.width, NextArea.height));
        Widgets.PlaceTopLeft(buttonNext.Node, NextArea.x, NextArea.y + top, NextArea.width, NextArea.height);
        buttonNext.OnClick.AddListener(Next);
        _counter = Widgets.Label(PageCounter, page, "", Theme.BodySize, Theme.InkMuted, TextAnchor.MiddleCenter);
        // 660 + 600 / 2 = 960 puts the counter in the middle of the 1920-wide page, between the
        // two buttons.
        Widgets.PlaceTopLeft(_counter.Node, 660, 952 + top, 600, 96);
    }

    protected override void OnShow()
    {
        base.OnShow();
        // Reopening starts at the first page again, while page nodes made earlier stay in their
        // slots and are reused.
        _model.Reset();
        Refresh();
    }

    /// <summary>
    /// At either end the model keeps its index, and Refresh then draws the same page again without
    /// harm.
    /// </summary>
    public void Next() { _model.Next(); Refresh(); }
    public void Previous() { _model.Previous(); Refresh(); }

    public void Refresh()
    {
        int i = _model.currentScreen;
        if (instructionGOs[i] is null) instructionGOs[i] = MakePage(_model.Pages[i], i);
        // Slots still null are skipped, so this hides the pages visited before and shows page i.
        // For i = 1 of 3 pages the counter becomes "2 / 3" and both buttons work.
        for (int k = 0; k < instructionGOs.Length; k++) instructionGOs[k]?.SetActive(k == i);
        buttonNext.Interactable = _model.CanGoNext;
        buttonPrev.Interactable = _model.CanGoPrevious;
        _counter.Value = $"{i + 1} / {_model.Pages.Count}";
        Runtime.Log(ViewName).LogInformation("Instructions page {Page} of {Pages}: {Title}", i + 1, _model.Pages.Count, _model.Current.Title);
    }

    private Node MakePage(InstructionPage p, int index)
    {
        var node = Widgets.PlaceTopLeft(new Node(PageNodePrefix + index, _pages), 0, 0, 1920, 1080 - Theme.NavBarHeight);
        node.SetAsFirstSibling();
        var paper = Widgets.PlaceTopLeft(new Node("Picture", node), 120, 90, 560, 560);
        var image = paper.AddComponent<Image>();
        image.Sprite = _c.Pictures.Get(p.Picture);
        image.PreserveAspect = true;
        // The colour tints the sprite, so white shows a picture unchanged; without a sprite the
        // square takes the panel colour instead of standing out as a white block.
        image.Color = image.Sprite is null ? Theme.Panel : Color.White;
        image.RaycastTarget = false;
        var title = Widgets.Label("Title", node, p.Title, Theme.TitleSize + 8, Theme.Lantern);
        Widgets.PlaceTopLeft(title.Node, 780, 70, 1040, 80);
        var text = Widgets.Label("Text", node, string.Join("\n\n", p.Paragraphs), Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft);
        Widgets.PlaceTopLeft(text.Node, 780, 170, 1040, 640);
        text.Wrap = true;
        // Long pages shrink to stay in the 1040 by 640 box, from BodySize down to CaptionSize at
        // the smallest.
        text.BestFit = true;
        text.BestFitMinSize = Theme.CaptionSize;
        text.BestFitMaxSize = Theme.BodySize;
        return node;
    }

    /// <summary>Leaving starts the main scene over, which lets every page go.</summary>
    public override void Dismiss() => _c.Restart();
}
