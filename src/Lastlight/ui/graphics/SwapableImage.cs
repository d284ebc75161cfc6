using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>An image that carries a second picture for the code that swaps between them (a toggle's on and off faces).</summary>
public class SwapableImage : Image
{
    public Sprite? alternativeSprite;

    /// <summary>Exchanges the shown sprite and the alternative.</summary>
    public void Swap() => (Sprite, alternativeSprite) = (alternativeSprite, Sprite);
}
