/*
 * Stands in for the game connection and records what the manager asks of it. Tests fill BusyPorts
 * or ConnectThrows first, then read the recorded calls.
 */
using Lastlight.Net;

namespace Lastlight.Tests.Discovery;

/// <summary>A game connection whose busy ports a test chooses.</summary>
public sealed class FakeServerEndpoint : IServerEndpoint
{
    public HashSet<int> BusyPorts { get; } = [];
    public List<(int port, int max)> HostCalls { get; } = [];
    public List<(string address, int port)> ConnectCalls { get; } = [];
    public int Disconnects { get; private set; }
    public Exception? ConnectThrows { get; set; }
    public bool IsHost { get; private set; }

    public bool Host(int port, int maxConnections)
    {
        // Recorded before the busy check, so refused ports are listed too.
        HostCalls.Add((port, maxConnections));
        if (BusyPorts.Contains(port)) return false;
        IsHost = true;
        return true;
    }

    public void Connect(string address, int port)
    {
        // Throws before recording, so a failed attempt leaves ConnectCalls unchanged.
        if (ConnectThrows is not null) throw ConnectThrows;
        ConnectCalls.Add((address, port));
    }

    public void Disconnect()
    {
        Disconnects++;
        IsHost = false;
    }
}
