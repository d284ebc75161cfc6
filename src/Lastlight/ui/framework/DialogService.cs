using Lastlight.Cards;

namespace Lastlight.Ui.Framework;

/// <summary>Game rules ask their questions through this: a dialog box whose click is answered once, then dismissed.</summary>
public sealed class DialogService : IDialogService
{
    public void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText,
        EquipCard? card, Action<DialogChoice> clicked)
    {
        var box = DialogBox.ShowDialogBox(text, centerButtonText, rightButtonText, leftButtonText, card);
        bool answered = false;
        box.Click += (b, button) =>
        {
            if (answered) return;
            answered = true;
            b.Dismiss();
            clicked((DialogChoice)(int)button);
        };
    }
}
