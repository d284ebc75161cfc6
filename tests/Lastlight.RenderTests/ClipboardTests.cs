/*
 * Checks the clipboard in two halves: a round trip through SDL, run by the GPU fixture, and a
 * paste through InputBridge into a text field of a UiRoot built without a window.
 */
using Lastlight.Desktop.Input;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

[Collection(GpuCollection.Name)]
public sealed class ClipboardTests(GpuFixture gpu)
{
    [SkippableFact]
    public void Text_put_on_the_clipboard_comes_back_through_SDL()
    {
        var text = gpu.Run(_ =>
        {
            // The dash lies outside ASCII, so a wrong text encoding would show in the comparison.
            Assert.True(SdlClipboard.SetText("192.168.1.20:33333 — Lantern's table"));
            return SdlClipboard.GetText();
        });

        Assert.Equal("192.168.1.20:33333 — Lantern's table", text);
    }

    [Fact]
    public void Pasting_into_a_focused_field_types_the_first_line_without_control_characters()
    {
        var ui = new UiRoot(new VirtualClock(), 1920, 1080);
        var layer = ui.CreateLayer("main", 0);
        var node = new Node("HostAddress", layer) { SizeDelta = new System.Numerics.Vector2(400, 60) };
        node.AddComponent<Image>();
        var field = node.AddComponent<TextField>();
        field.Text = "10.";
        // The caret stands after the three existing characters, so the 11 characters before the
        // tab are appended, making 14; the tab and the second line are dropped.
        field.CaretPosition = 3;
        ui.Update();
        field.ActivateInputField();
        var bridge = new InputBridge(ui.Input);

        bridge.Paste("0.0.7:33334\t\nsecond line");
        ui.Update();

        Assert.Equal("10.0.0.7:33334", field.Text);
    }
}
