using System.Diagnostics;
using System.Runtime.InteropServices;
using Lastlight.Platform.Discovery;

namespace Lastlight.Tests.Discovery;

/// <summary>
/// Two Linux network namespaces joined by a veth pair (10.213.7.1/24 and 10.213.7.2/24), made for
/// one test and deleted afterwards. Sockets are created on a thread that has entered a namespace,
/// so they live there even when used from other threads.
/// </summary>
public sealed class NetworkNamespacePair : IDisposable
{
    public const string FirstAddress = "10.213.7.1";
    public const string SecondAddress = "10.213.7.2";
    private const int CLONE_NEWNET = 0x40000000;

    private readonly List<string> _created = [];

    public string First { get; }
    public string Second { get; }
    private readonly string _linkA, _linkB;

    private NetworkNamespacePair(string tag)
    {
        First = $"lastlight-{tag}-a";
        Second = $"lastlight-{tag}-b";
        _linkA = $"llv{tag}a";
        _linkB = $"llv{tag}b";
    }

    /// <summary>Why the namespaces cannot be made here, or null when they can.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces exist only on Linux";
        if (geteuid() != 0) return "making network namespaces needs root (CI runs this test as root)";
        if (Run("ip", "-V").exit != 0) return "the ip command (iproute2) is not installed";
        return null;
    }

    public static NetworkNamespacePair Create()
    {
        var tag = (Environment.ProcessId % 100000).ToString("D5") + Random.Shared.Next(100).ToString("D2");
        var pair = new NetworkNamespacePair(tag);
        try
        {
            pair.Setup();
            return pair;
        }
        catch
        {
            pair.Dispose();
            throw;
        }
    }

    private void Setup()
    {
        Ip($"netns add {First}"); _created.Add(First);
        Ip($"netns add {Second}"); _created.Add(Second);
        Ip($"link add {_linkA} type veth peer name {_linkB}");
        Ip($"link set {_linkA} netns {First}");
        Ip($"link set {_linkB} netns {Second}");
        foreach (var (ns, link, address) in new[] { (First, _linkA, FirstAddress), (Second, _linkB, SecondAddress) })
        {
            Ip($"-n {ns} addr add {address}/24 dev {link}");
            Ip($"-n {ns} link set {link} up");
            Ip($"-n {ns} link set lo up");
            // The limited broadcast needs a route; inside the namespace the veth is the only way out.
            Ip($"-n {ns} route add default dev {link}");
        }
    }

    /// <summary>A socket factory whose sockets live in <paramref name="ns"/>.</summary>
    public IDiscoverySocketFactory SocketsIn(string ns) => new Factory(this, ns, ns == First ? _linkA : _linkB);

    private T InNamespace<T>(string ns, string link, Func<T> make)
    {
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using (var handle = File.OpenHandle($"/var/run/netns/{ns}"))
                    if (setns((int)handle.DangerousGetHandle(), CLONE_NEWNET) != 0)
                        throw new InvalidOperationException($"setns({ns}) failed: errno {Marshal.GetLastPInvokeError()}");
                // Nothing may be sent to the real broadcast address unless this thread is
                // certainly inside our namespace: it must see only loopback and our veth.
                var interfaces = File.ReadAllLines("/proc/thread-self/net/dev").Skip(2)
                    .Select(l => l.Split(':')[0].Trim()).Order(StringComparer.Ordinal).ToArray();
                if (!interfaces.SequenceEqual(new[] { link, "lo" }.Order(StringComparer.Ordinal)))
                    throw new InvalidOperationException($"not inside namespace {ns}: sees {string.Join(",", interfaces)}");
                result = make();
            }
            catch (Exception e) { failure = e; }
            // The thread ends here, still in the namespace: no other code ever runs on it.
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("Could not create a socket inside the namespace", failure);
        return result!;
    }

    private sealed class Factory(NetworkNamespacePair pair, string ns, string link) : IDiscoverySocketFactory
    {
        public IDiscoverySocket CreateBroadcaster() => pair.InNamespace(ns, link, () => UdpDiscoverySocket.CreateBroadcaster());
        public IDiscoverySocket CreateListener(int port) => pair.InNamespace(ns, link, () => UdpDiscoverySocket.CreateListener(port));
    }

    public void Dispose()
    {
        // Deleting a namespace also deletes the veth end inside it, and with it the pair.
        foreach (var ns in _created) Run("ip", $"netns del {ns}");
        Run("ip", $"link del {_linkA}"); // only exists if setup stopped before moving it
        _created.Clear();
    }

    public static bool Exists(string ns) => Run("ip", "netns list").output.Split('\n').Any(l => l.Split(' ')[0] == ns);

    private static void Ip(string args)
    {
        var (exit, output) = Run("ip", args);
        if (exit != 0) throw new InvalidOperationException($"ip {args} failed ({exit}): {output}");
    }

    private static (int exit, string output) Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, "timed out"); }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setns(int fd, int nstype);

    [DllImport("libc")]
    private static extern uint geteuid();
}
