using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Lastlight.Platform.Discovery;

/// <summary>This machine's own address on the local network, as players would type it.</summary>
public static class LocalAddress
{
    /// <summary>
    /// The IPv4 address of a working network interface: one that has a gateway first (the LAN the
    /// others are on), then any other non-loopback one; the loopback address when that is all there is.
    /// </summary>
    public static IPAddress Find()
    {
        try
        {
            var candidates = new List<(IPAddress address, bool gateway)>();
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                var props = nic.GetIPProperties();
                bool gateway = props.GatewayAddresses.Any(g => g.Address.AddressFamily == AddressFamily.InterNetwork && !g.Address.Equals(IPAddress.Any));
                foreach (var u in props.UnicastAddresses)
                    if (u.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(u.Address) && !IsLinkLocal(u.Address))
                        candidates.Add((u.Address, gateway));
            }
            return Choose(candidates);
        }
        catch (NetworkInformationException)
        {
            return IPAddress.Loopback;
        }
    }

    /// <summary>The choice rule on its own, so it can be checked without real interfaces.</summary>
    public static IPAddress Choose(IEnumerable<(IPAddress address, bool gateway)> candidates)
    {
        var list = candidates.Where(c => c.address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(c.address) && !IsLinkLocal(c.address)).ToList();
        return list.FirstOrDefault(c => c.gateway).address ?? list.FirstOrDefault().address ?? IPAddress.Loopback;
    }

    private static bool IsLinkLocal(IPAddress a)
    {
        var b = a.GetAddressBytes();
        return b[0] == 169 && b[1] == 254;
    }
}
