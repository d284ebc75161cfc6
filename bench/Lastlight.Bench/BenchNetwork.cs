using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench;

/// <summary>Shared stepping of the benchmark tables, which all run on the in-memory network.</summary>
internal static class BenchNetwork
{
    /// <summary>Steps every device, moving the clock to each next delivery, until nothing is in flight.</summary>
    public static void Settle(IReadOnlyList<DeviceRuntime> devices, InMemoryNetwork network, VirtualClock clock)
    {
        foreach (var d in devices) d.Step();
        for (int i = 0; i < 1_000_000; i++)
        {
            var next = network.NextDelivery;
            if (next is null) return;
            if (next > clock.Now) clock.Advance(next.Value - clock.Now);
            foreach (var d in devices) d.Step();
        }
        throw new TimeoutException("the bench network did not settle");
    }
}
