using Lastlight.Platform.Runtime;

namespace Lastlight.App;

/// <summary>What the join screen does once the user picked a host or typed its address.</summary>
public static class ClientFlow
{
    public const string LogCategory = "ClientFlow";
    /// <summary>The text shown when joining fails; {0} is the reason.</summary>
    public const string ConnectErrorFormat = "Error connecting to server ({0})";

    /// <summary>
    /// Starts joining the game at <paramref name="address"/>:<paramref name="port"/> (0 or less: the
    /// default game port) on the current device. The attempt reports, as the frames go by, whether
    /// this device landed in the lobby, in a game under way, or failed and why.
    /// </summary>
    public static JoinAttempt Join(string address, int port)
    {
        var attempt = new JoinAttempt(DeviceRuntime.Current, address, port);
        attempt.Start();
        return attempt;
    }
}
