/*
 * Tests drag and drop with two small components, Card and Pile, that work together through one
 * flag. Pile sets Dropped when it takes a card, and Card reads it in OnEndDrag to decide whether
 * to go home. This relies on the drop being delivered before the end of the drag. Setup puts one
 * card in the left pile beside an empty right pile; the tests then move the pointer and check
 * where the card ends up.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

/// <summary>The way card screens move a card between piles: on begin drag the card leaves its pile for the top
/// of the layer and stops taking the pointer, it follows the finger, and the pile under the finger takes it.</summary>
public class DragAndDropTests
{
    private readonly UiHarness _ui = new();

    private sealed class Card : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Node? HomeParent;
        public bool Dropped;
        public void OnBeginDrag(PointerEventData e)
        {
            // Has to be saved before SetParent replaces it, or a refused card could not find its
            // way back.
            HomeParent = Node.Parent;
            Node.SetParent(Node.Canvas, keepScreenPosition: true);
            Node.SetAsLastSibling();
            // If the card still took the pointer, the raycast would hit the card instead of the
            // pile beneath it, and the drop would miss that pile.
            Node.GetComponent<Image>()!.RaycastTarget = false;
        }
        public void OnDrag(PointerEventData e) => Node.LocalPosition = Node.Canvas!.ScreenToLocal(e.Position);
        public void OnEndDrag(PointerEventData e)
        {
            Node.GetComponent<Image>()!.RaycastTarget = true;
            if (!Dropped) Node.SetParent(HomeParent); // refused: back home
            // Cleared for the next drag; a leftover true would leave a card that is refused later
            // lying on the canvas.
            Dropped = false;
        }
    }

    private sealed class Pile : Component, IDropHandler
    {
        public bool Accepts = true;
        public void OnDrop(PointerEventData e)
        {
            var card = e.PointerDrag?.GetComponent<Card>();
            // In either case Dropped stays false, which is what sends the card home.
            if (card is null || !Accepts) return;
            card.Node.SetParent(Node);
            card.Node.AnchoredPosition = Vector2.Zero;
            card.Dropped = true;
        }
    }

    private (Node card, Node left, Node right) Setup()
    {
        var left = UiHarness.Box("LeftHand", _ui.Main, 100, 100, 300, 400);
        left.AddComponent<Pile>();
        var right = UiHarness.Box("RightHand", _ui.Main, 800, 100, 300, 400);
        right.AddComponent<Pile>();
        var card = new Node("CardView_Axe", left) { SizeDelta = new Vector2(200, 300) };
        card.AddComponent<Image>();
        card.AddComponent<Card>();
        return (card, left, right);
    }

    [Fact]
    public void A_card_dragged_onto_another_pile_lands_there()
    {
        var (card, _, right) = Setup();
        _ui.Driver.Drag("CardView_Axe", "RightHand");
        Assert.Same(right, card.Parent);
        Assert.Equal(_ui.Driver.CenterOf(right), _ui.Driver.CenterOf(card));
        // and it can be pressed where it is now
        Assert.Same(card, _ui.Root.Raycast(_ui.Driver.CenterOf(card))!.Node);
    }

    [Fact]
    public void A_refused_or_missed_drop_sends_the_card_home()
    {
        var (card, left, right) = Setup();
        right.GetComponent<Pile>()!.Accepts = false;
        _ui.Driver.Drag("CardView_Axe", "RightHand");
        Assert.Same(left, card.Parent);

        // This point lies outside both piles, so no OnDrop runs. The refused drop above put the
        // card back, so it starts from the left pile again.
        _ui.Driver.Drag(card, _ui.Screen(1700, 900));
        Assert.Same(left, card.Parent);
    }

    [Fact]
    public void While_dragged_the_card_is_on_top_and_follows_the_finger()
    {
        var (card, _, _) = Setup();
        var start = _ui.Driver.CenterOf(card);
        _ui.Root.Input.PointerDown(-1, start);
        // These 40 pixels get the drag going; the next move then carries the card.
        _ui.Root.Input.PointerMove(-1, start + new Vector2(40, 0));
        _ui.Root.Input.PointerMove(-1, start + new Vector2(300, -50));
        _ui.Root.Update();
        Assert.Same(_ui.Main, card.Parent);
        Assert.Equal(_ui.Main.ChildCount - 1, card.GetSiblingIndex());
        // The press was at the card's centre and OnDrag puts the card at the pointer, so it has
        // moved by exactly the pointer's offset.
        Assert.Equal(start + new Vector2(300, -50), card.LocalToScreen(Vector2.Zero));
        Assert.True(_ui.Root.EventSystem.IsDragging);
        _ui.Root.Input.PointerUp(-1, start + new Vector2(300, -50));
        _ui.Root.Update();
        Assert.False(_ui.Root.EventSystem.IsDragging);
    }

    /// <summary>
    /// Reparenting the card must not look like the pointer leaving. LeftHand spans x 100 to 400, so
    /// its exit is due when the pointer crosses that edge, not when the card is lifted.
    /// </summary>
    [Fact]
    public void Piles_hear_one_enter_and_one_exit_while_a_card_is_lifted_out_of_them()
    {
        var (card, left, right) = Setup();
        var log = new List<string>();
        foreach (var pile in new[] { left, right })
        {
            var h = pile.AddComponent<HoverListener>();
            h.OnEnter.AddListener(_ => log.Add($"{pile.Name} in"));
            h.OnExit.AddListener(_ => log.Add($"{pile.Name} out"));
        }
        // small steps: the card is lifted out of its pile while the pointer is still on it
        _ui.Driver.Drag(card, _ui.Driver.CenterOf(right), steps: 50);
        _ui.Driver.MoveTo(_ui.Screen(1700, 1000));
        Assert.Equal(new[] { "LeftHand in", "LeftHand out", "RightHand in", "RightHand out" }, log);
    }
}
