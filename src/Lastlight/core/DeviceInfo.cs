namespace Lastlight.Core;

/// <summary>
/// What the operating system says about this machine. A per-runtime service so that tests (and
/// several instances on one machine) can give each device its own name.
/// </summary>
public sealed record DeviceInfo(string Name, string Model)
{
    public static DeviceInfo FromSystem() =>
        new(Environment.MachineName, System.Runtime.InteropServices.RuntimeInformation.OSDescription);
}
