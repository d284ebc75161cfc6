using Lastlight.App;

namespace Lastlight.Desktop.Input;

/// <summary>The desktop clipboard for texts the app offers to copy.</summary>
internal sealed class SdlClipboardService : IClipboard
{
    public bool SetText(string text) => SdlClipboard.SetText(text);
}
