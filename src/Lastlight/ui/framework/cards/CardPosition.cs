using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>Where a card view was before a drag began, so a refused drop can put it back exactly there.</summary>
public sealed class CardPosition
{
    public Node? parent;
    public int siblingIndex;
    public Vector2 localPosition;
    public Vector2 localScale = Vector2.One;

    public static CardPosition Of(Node n) => new()
    {
        parent = n.Parent,
        siblingIndex = n.GetSiblingIndex(),
        localPosition = n.AnchoredPosition,
        localScale = n.LocalScale,
    };

    /// <summary>Puts the view back under its old parent; it glides there from where it is now.</summary>
    public void SetPosition(CardView view)
    {
        var n = view.Node;
        if (parent is { IsDestroyed: false }) n.SetParent(parent, siblingIndex, keepScreenPosition: true);
        n.LocalScale = localScale;
        view.MoveTo(localPosition);
    }
}
