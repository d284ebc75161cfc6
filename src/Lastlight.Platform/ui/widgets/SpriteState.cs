namespace Lastlight.Platform.Ui;

/// <summary>Sprites a widget's target image shows in its states (sprite-swap transition).</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite;
}
