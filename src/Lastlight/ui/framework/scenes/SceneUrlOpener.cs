using Lastlight.App;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Framework;

/// <summary>A scene opens no browser: it notes the address, so a test can see which one a button asked for.</summary>
public sealed class SceneUrlOpener(ILogger log) : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool TryOpen(Uri address)
    {
        Opened.Add(address);
        log.LogInformation("The scene would open {Address} in the browser", address);
        return true;
    }
}
