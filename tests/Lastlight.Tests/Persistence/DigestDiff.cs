/*
 * Compares the host's state digest line by line with that of every device still connected, so that
 * a mismatch shows the differing lines.
 */
using Lastlight.Tests.Support;

namespace Lastlight.Tests.SavedGames;

internal static class DigestDiff
{
    /// <summary>Every device's replicated state equals the host's; a failure names the objects that differ.</summary>
    public static void AssertSameEverywhere(MultiDeviceHarness h)
    {
        var host = h.Devices[0];
        var reference = host.Digest().Split('\n');
        foreach (var d in h.Devices.Skip(1).Where(d => !d.IsGone))
        {
            var other = d.Digest().Split('\n');
            var onlyHost = reference.Except(other).ToList();
            var onlyOther = other.Except(reference).ToList();
            Assert.True(onlyHost.Count == 0 && onlyOther.Count == 0,
                $"{d} differs from {host}:\n{host} only:\n{string.Join("\n", onlyHost)}\n{d} only:\n{string.Join("\n", onlyOther)}");
        }
        // Except compares sets and so misses reordered or repeated lines; this final check covers
        // the digests themselves.
        h.AssertDigestsEqual();
    }
}
