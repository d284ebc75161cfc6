using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// Marks the node a dragged card is lifted into: the screen's own scaled page, so the card keeps its size
/// while it travels over the screen. Without one the card is lifted into the main layer.
/// </summary>
public sealed class CardDragSurface : Component
{
}
