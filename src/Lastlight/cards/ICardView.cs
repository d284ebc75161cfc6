namespace Lastlight.Cards;

/// <summary>The visual of one card, made by the card screens. Cards only tell it to redraw parts.</summary>
public interface ICardView
{
    /// <summary>Rebuilds the statistics labels after a weapon's numbers changed.</summary>
    void RefreshLabels();
    /// <summary>Redraws the fitted accessory (or its absence).</summary>
    void RefreshAccessory();
    /// <summary>Shows the dual icon of that name ("MACHETE", "PISTOL"); null hides it.</summary>
    void SetDualIcon(string? name);
    /// <summary>Removes the visual; the card is going away.</summary>
    void Destroy();
}
