namespace Lastlight.Cards;

/// <summary>
/// Modal questions and messages for game rules that must ask the user. The navigation layer
/// implements it as a runtime service; tests use a fake that answers at once.
/// </summary>
public interface IDialogService
{
    /// <summary>
    /// Shows a box with the message and up to three buttons (texts already upper-cased; an empty text
    /// hides that button), optionally showing a card. <paramref name="clicked"/> runs once with the
    /// button pressed, after which the box is dismissed.
    /// </summary>
    void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText,
        EquipCard? card, Action<DialogChoice> clicked);
}
