using Lastlight.Desktop.Screens;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>Input from the window system to the interface, through SDL, MonoGame and the toolkit.</summary>
public sealed class TapTests : IDisposable
{
    // A display of its own: no other test's window may sit over this one while it is clicked.
    private readonly DisplayServer display = DisplayServer.Own();

    public void Dispose() => display.Dispose();

    [SkippableFact]
    public void A_tap_that_goes_down_and_up_between_two_frames_still_presses_the_button()
    {
        using var w = new DisplayCheckWindow(display.Require());
        w.TapAt(w.CentreOfDialogPart(DisplayCheckScreen.ButtonArea));

        w.App.WaitFor(DisplayCheckScreen.ButtonClickedLog + " (1)");
        Assert.Equal(0, w.App.Terminate());
    }

    [SkippableFact]
    public void Escape_reaches_the_interface_as_the_back_key()
    {
        using var w = new DisplayCheckWindow(display.Require());
        w.X.PressKey(w.Window, 0xff1b); // XK_Escape

        w.App.WaitFor(DisplayCheckScreen.BackKeyLog + " (1)");
        Assert.Equal(0, w.App.Terminate());
    }

    [SkippableFact]
    public void Keys_typed_into_a_tapped_field_become_its_text()
    {
        using var w = new DisplayCheckWindow(display.Require());
        w.TapAt(w.CentreOfDialogPart(DisplayCheckScreen.FieldArea));
        foreach (char c in "lit") w.X.PressKey(w.Window, c); // Latin-1 keysyms are the characters themselves

        w.App.WaitFor(DisplayCheckScreen.FieldLog + " 'lit'");
        Assert.Equal(0, w.App.Terminate());
    }
}
