using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>Plays an interface sound when the pointer lets go of its node (the end of a slider's drag).</summary>
public sealed class PointerUpSound : Component, IPointerUpHandler
{
    public UISFX sfx;

    public void OnPointerUp(PointerEventData eventData)
    {
        var s = GetComponent<Selectable>();
        if (s is null || s.IsInteractable()) SoundManager.PlayUI(sfx);
    }
}
