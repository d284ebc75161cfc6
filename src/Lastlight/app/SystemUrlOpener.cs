using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// The desktop's usual way of opening a web address: xdg-open on Linux, open on macOS, the shell on
/// Windows. Only web pages are handed over (http, https, or a local .html file): the address comes from
/// the content folder, and anything else could make the opener start a program.
/// </summary>
public sealed class SystemUrlOpener(ILogger log) : IUrlOpener
{
    public static bool IsSafe(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme is "http" or "https"
            || (address.IsFile && address.LocalPath.EndsWith(".html", StringComparison.OrdinalIgnoreCase)));

    public bool TryOpen(Uri address)
    {
        if (!IsSafe(address))
        {
            log.LogWarning("Not opening {Address}: only web pages are opened", address);
            return false;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address.AbsoluteUri);
                start.RedirectStandardError = true;
                start.RedirectStandardOutput = true;
            }
            using var process = Process.Start(start);
            if (process is null) return false;
            log.LogInformation("Opened {Address} in the browser", address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.LogWarning("No browser opener works here ({Problem}); showing {Address} instead", e.Message, address);
            return false;
        }
    }
}
