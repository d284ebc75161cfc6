/*
 * Builds the top bar's nodes once in the constructor, then rewrites them from the navBarProperties
 * of the view last given to SetViewController. NavController makes that call when it pushes or
 * pops a screen but not when it shows a modal view, so the buttons keep acting on the screen
 * beneath. Titles reach the bar only through RefreshNavProperties, so a current view that changes
 * them must have it called again. Method names are read at the moment of a press, and a named one
 * goes through NavController.CallByName.
 */
using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The bar across the top of the screen: the current view's title, a back button on the left, an optional
/// right button, and the host's address while a network game is open. It shows the settings of the view it
/// points at and its buttons act on that view, also while a dialog covers it.
/// </summary>
public sealed class NavBar
{
    public const string NodeName = "NavBar";

    private readonly NavController _nav;

    public Node node;
    public Text labelTitle;
    public TextButton btBack;
    public TextButton btRight;
    public Text? lblServerIP;
    /// <summary>The address label's anchored position as laid out (right-edge offset).</summary>
    public Vector2 lblServerIPPos;
    /// <summary>
    /// Null until the first SetViewController; it may outlive its view, so the button handlers
    /// check IsDestroyed.
    /// </summary>
    public ViewController? viewController;

    public NavBar(NavController nav, Node parent)
    {
        _nav = nav;
        // Anchors span the parent's full width at its top edge, so a SizeDelta of 0 across means
        // exactly that width, and the top pivot makes the bar hang down.
        node = new Node(NodeName, parent)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, Theme.NavBarHeight),
        };
        node.AddComponent<Image>().Color = Theme.Bar;
        var edge = new Node("Edge", node) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 3) };
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = new Color(Theme.Lantern.r, Theme.Lantern.g, Theme.Lantern.b, 0.55f);
        edgeImage.RaycastTarget = false;

        var title = new Node("Title", node) { AnchorMin = new Vector2(0.25f, 0), AnchorMax = new Vector2(0.75f, 1), SizeDelta = Vector2.Zero };
        labelTitle = title.AddComponent<Text>();
        labelTitle.FontSize = Theme.TitleSize;
        labelTitle.Color = Theme.Ink;
        labelTitle.Alignment = TextAnchor.MiddleCenter;
        labelTitle.Wrap = false;
        labelTitle.RaycastTarget = false;
        // a long title (a survivor's name) or a narrow window shrinks the type rather than spilling under the buttons
        labelTitle.BestFit = true;
        labelTitle.BestFitMinSize = Theme.CaptionSize;
        labelTitle.BestFitMaxSize = Theme.TitleSize;

        btBack = Widgets.PillButton("BtBack", node, "BACK", new Vector2(280, 68));
        Place(btBack.Node, 0, Theme.Margin);
        btBack.OnClick.AddListener(OnBackButtonPressed);

        btRight = Widgets.PillButton("BtRight", node, "", new Vector2(280, 68));
        Place(btRight.Node, 1, -Theme.Margin);
        btRight.OnClick.AddListener(OnRightButtonPressed);

        var ip = new Node("ServerIP", node) { AnchorMin = new Vector2(1, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-340, 0), SizeDelta = new Vector2(320, 40) };
        lblServerIP = ip.AddComponent<Text>();
        lblServerIP.FontSize = Theme.CaptionSize;
        lblServerIP.Color = Theme.InkMuted;
        lblServerIP.Alignment = TextAnchor.MiddleRight;
        lblServerIP.Wrap = false;
        lblServerIP.RaycastTarget = false;
        // Kept before any move, because MoveServerIPLeft overwrites the node's position and
        // MoveServerIPRight restores it from here.
        lblServerIPPos = ip.AnchoredPosition;
        ip.SetActive(false);
    }

    /// <summary>
    /// Pins a node to the left (side 0) or right (side 1) edge, vertically centred. The pivot lies
    /// on the same edge, so x is the gap to it: positive goes inward on the left, negative on the
    /// right.
    /// </summary>
    private static void Place(Node n, float side, float x)
    {
        n.AnchorMin = n.AnchorMax = n.Pivot = new Vector2(side, 0.5f);
        n.AnchoredPosition = new Vector2(x, 0);
    }

    /// <summary>Whether the bar (and with it the back key) is active.</summary>
    public bool IsShown => node.ActiveInHierarchy;

    public void SetViewController(ViewController vc)
    {
        viewController = vc;
        RefreshNavProperties();
    }

    public void RefreshNavProperties()
    {
        if (viewController is null) return;
        var p = viewController.navBarProperties;
        if (!p.showNavBar)
        {
            // The labels keep their old values while hidden; the next refresh that shows the bar
            // rewrites them all.
            node.SetActive(false);
            return;
        }
        node.SetActive(true);
        labelTitle.Value = p.navBarTitle;
        btBack.Label = p.backButtonTitle;
        // An empty title hides only the button: the back key still reaches OnBackButtonPressed
        // while the bar is shown.
        btBack.Node.SetActive(!string.IsNullOrEmpty(p.backButtonTitle));
        btRight.Label = p.rightButtonTitle;
        btRight.Node.SetActive(!string.IsNullOrEmpty(p.rightButtonTitle));
    }

    /// <summary>
    /// A null or empty address hides the label.
    /// </summary>
    public void SetServerIP(string ip)
    {
        if (lblServerIP is null) return;
        lblServerIP.Node.SetActive(!string.IsNullOrEmpty(ip));
        lblServerIP.Value = ip ?? "";
    }

    public void MoveServerIPRight()
    {
        if (lblServerIP is null) return;
        var n = lblServerIP.Node;
        n.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        n.Pivot = new Vector2(1, 0.5f);
        n.AnchoredPosition = lblServerIPPos;
        lblServerIP.Alignment = TextAnchor.MiddleRight;
    }

    public void MoveServerIPLeft()
    {
        if (lblServerIP is null) return;
        var n = lblServerIP.Node;
        n.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        n.Pivot = new Vector2(0, 0.5f);
        // Mirrors the laid-out offset: -340 from the right edge becomes 340 from the left.
        n.AnchoredPosition = new Vector2(MathF.Abs(lblServerIPPos.X), lblServerIPPos.Y);
        lblServerIP.Alignment = TextAnchor.MiddleLeft;
    }

    public void OnBackButtonPressed()
    {
        var vc = viewController;
        if (vc is null || vc.IsDestroyed) return;
        var method = vc.navBarProperties.backButtonMethod;
        // Back runs at once, inside this call; a named method runs on the next frame and is
        // skipped if the view is destroyed by then.
        if (string.IsNullOrEmpty(method)) vc.Back();
        else _nav.CallByName(vc, method);
    }

    public void OnRightButtonPressed()
    {
        var vc = viewController;
        if (vc is null || vc.IsDestroyed) return;
        var method = vc.navBarProperties.rightButtonMethod;
        if (!string.IsNullOrEmpty(method)) _nav.CallByName(vc, method);
    }
}
