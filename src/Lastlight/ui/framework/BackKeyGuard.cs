using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Remembers, at the end of every UI frame, whether a text field is being edited. Escape in a text field only
/// ends the edit: the navigation asks this before treating that Escape as the back key (the event system
/// reports Escape as the back key even when the field used it).
/// </summary>
internal sealed class BackKeyGuard : Component
{
    public bool EditingBeforeThisFrame { get; private set; }

    protected override bool WantsUpdate => true;

    // components update after the frame's input was routed, so this is the state the next frame's keys meet
    protected override void Update(float deltaTime) =>
        EditingBeforeThisFrame = Root?.EventSystem.CurrentSelected?.GetComponent<TextField>() is { IsFocused: true };
}
