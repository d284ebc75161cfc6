namespace Lastlight.Platform.Ui;

/// <summary>A pressable widget: <see cref="OnClick"/> runs when a press and release land on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Enter presses this button when no focused control takes the key (a dialog's OK, a form's main action).
    /// Of several default buttons the one on the top layer that the pointer can reach wins.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Runs the click listeners, as a click would (tests and keyboard shortcuts).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
