using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lastlight.RenderTests.Network;

/// <summary>
/// A small network of its own for one test: <see cref="Count"/> Linux network namespaces, each with a tap
/// device (made here, moved into its namespace, addressed 10.77.S.N/24) and loopback, and nothing else, so
/// nothing sent inside can reach any other network. The taps' other ends are this process's file descriptors,
/// joined by a <see cref="UserSpaceWire"/> that delays, jitters, loses and partitions. Apps run inside with
/// <see cref="Launcher"/>; sockets for the test itself are made with <see cref="InNamespace{T}"/>. Disposing
/// deletes the namespaces and their taps, also when the test failed.
///
/// <code>
/// using var lab = NetLab.Create(3, LinkConditions.BadWifi, seed: 7);   // needs root and iproute2
/// Process.Start("ip", [.. lab.Launcher(0).Skip(1), "dotnet", "app.dll", "--broadcast-address", lab.BroadcastAddress]);
/// lab.Wire.Partition(2); ... lab.Wire.Heal(2);
/// </code>
/// </summary>
public sealed class NetLab : IDisposable
{
    public const string RequireVariable = "LASTLIGHT_REQUIRE_NETNS";
    private const string Prefix = "llnet-";
    private const int CLONE_NEWNET = 0x40000000;

    private readonly string _tag;
    private readonly int _number;
    private readonly int _subnet;
    private readonly List<string> _namespaces = new();
    private readonly List<TapDevice> _taps = new();
    private UserSpaceWire? _wire;

    private NetLab(int number)
    {
        _number = number;
        int pid = Environment.ProcessId;
        _tag = $"{pid}-{number}";
        _subnet = (pid * 7 + number) % 250 + 1;
    }

    public int Count => _namespaces.Count;
    public IReadOnlyList<string> Namespaces => _namespaces;
    public UserSpaceWire Wire => _wire ?? throw new InvalidOperationException("the lab is not set up");

    /// <summary>Device <paramref name="i"/>'s address (10.77.S.i+1).</summary>
    public string AddressOf(int i) => $"10.77.{_subnet}.{i + 1}";

    /// <summary>The subnet's broadcast address: announcements sent there reach every namespace of this lab and nothing else.</summary>
    public string BroadcastAddress => $"10.77.{_subnet}.255";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Why a lab cannot be made on this machine, or null when it can.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces exist only on Linux";
        if (geteuid() != 0) return "making network namespaces and tap devices needs root (CI runs this test as root)";
        if (!File.Exists("/dev/net/tun")) return "there is no /dev/net/tun for tap devices";
        if (Run("ip", ["-V"]).exit != 0) return "the ip command (iproute2) is not installed";
        return null;
    }

    /// <summary>
    /// A lab, or a skipped test when this machine cannot make one (a failure when
    /// <c>LASTLIGHT_REQUIRE_NETNS=1</c>, which CI sets as root).
    /// </summary>
    public static NetLab Require(int devices, LinkConditions conditions, int seed)
    {
        var why = WhyUnavailable();
        if (why is not null && Required) Assert.Fail($"{RequireVariable}=1 but {why}");
        Skip.If(why is not null, why);
        try
        {
            return Create(devices, conditions, seed);
        }
        catch (InvalidOperationException e) when (!Required)
        {
            throw new Xunit.SkipException("a network lab cannot be made here: " + e.Message);
        }
    }

    public static NetLab Create(int devices, LinkConditions conditions, int seed)
    {
        SweepLeftovers();
        // Labs of one test run may be made at the same time (test classes run side by side): each takes its own number.
        var lab = new NetLab(Interlocked.Increment(ref s_labs));
        try
        {
            lab.Setup(devices, conditions, seed);
            return lab;
        }
        catch
        {
            lab.Dispose();
            throw;
        }
    }

    private static int s_labs;

    private void Setup(int devices, LinkConditions conditions, int seed)
    {
        for (int i = 0; i < devices; i++)
        {
            string ns = $"{Prefix}{_tag}-{i}";
            Ip($"netns add {ns}");
            _namespaces.Add(ns);
            // The name only has to be unique while the tap is still in this namespace, but keep it short and traceable.
            var tap = TapDevice.Create($"llt{Environment.ProcessId % 100000}{(char)('a' + _number % 26)}{i}");
            _taps.Add(tap);
            Ip($"link set {tap.Name} netns {ns}");
            // No IPv6: its router and neighbour chatter would be the only traffic nobody asked for.
            Run("ip", ["netns", "exec", ns, "sysctl", "-qw", "net.ipv6.conf.all.disable_ipv6=1"]);
            Ip($"-n {ns} addr add {AddressOf(i)}/24 brd {BroadcastAddress} dev {tap.Name}");
            Ip($"-n {ns} link set {tap.Name} up");
            Ip($"-n {ns} link set lo up");
        }
        _wire = new UserSpaceWire(_taps, conditions, seed);
        _wire.Start();
    }

    /// <summary>
    /// The command that runs a program (given after it) inside device <paramref name="i"/>'s namespace:
    /// <c>ip netns exec</c> then becomes that program, with the same process id, environment and files.
    /// </summary>
    public IReadOnlyList<string> Launcher(int i) => ["ip", "netns", "exec", _namespaces[i]];

    /// <summary>
    /// Runs <paramref name="make"/> on a thread inside device <paramref name="i"/>'s namespace, so the sockets it
    /// makes live there (for good, whichever thread uses them later). It checks first that the thread sees only
    /// the lab's tap and loopback: nothing may be sent from the machine's own network by mistake.
    /// </summary>
    public T InNamespace<T>(int i, Func<T> make)
    {
        T? result = default;
        Exception? failure = null;
        string ns = _namespaces[i], tap = _taps[i].Name;
        var thread = new Thread(() =>
        {
            try
            {
                using (var handle = File.OpenHandle($"/var/run/netns/{ns}"))
                    if (setns((int)handle.DangerousGetHandle(), CLONE_NEWNET) != 0)
                        throw new InvalidOperationException($"setns({ns}) failed: errno {Marshal.GetLastPInvokeError()}");
                var interfaces = File.ReadAllLines("/proc/thread-self/net/dev").Skip(2)
                    .Select(l => l.Split(':')[0].Trim()).Order(StringComparer.Ordinal).ToArray();
                if (!interfaces.SequenceEqual(new[] { tap, "lo" }.Order(StringComparer.Ordinal)))
                    throw new InvalidOperationException($"not inside namespace {ns}: sees {string.Join(",", interfaces)}");
                result = make();
            }
            catch (Exception e) { failure = e; }
            // The thread ends here, still in the namespace: no other code ever runs on it.
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException($"could not run inside {ns}", failure);
        return result!;
    }

    public static bool Exists(string ns) => Run("ip", ["netns", "list"]).output.Split('\n').Any(l => l.Split(' ')[0] == ns);

    public void Dispose()
    {
        _wire?.Dispose();
        // Deleting a namespace takes its tap with it once our descriptor is closed too.
        foreach (var tap in _taps) tap.Dispose();
        foreach (var ns in _namespaces) Run("ip", ["netns", "del", ns]);
        _taps.Clear();
        _namespaces.Clear();
    }

    /// <summary>Deletes the namespaces of labs whose test process died before it could (a killed test run).</summary>
    private static void SweepLeftovers()
    {
        foreach (var line in Run("ip", ["netns", "list"]).output.Split('\n'))
        {
            var name = line.Split(' ')[0];
            if (!name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var pidText = name[Prefix.Length..].Split('-')[0];
            if (int.TryParse(pidText, out int pid) && pid != Environment.ProcessId && !Directory.Exists($"/proc/{pid}"))
                Run("ip", ["netns", "del", name]);
        }
    }

    private static void Ip(string args)
    {
        var (exit, output) = Run("ip", args.Split(' '));
        if (exit != 0) throw new InvalidOperationException($"ip {args} failed ({exit}): {output}");
    }

    private static (int exit, string output) Run(string file, IEnumerable<string> args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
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
