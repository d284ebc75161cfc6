/*
 * Feeds malformed, excessive and concurrent announcements to a device that is polling for games,
 * and checks that its server list stays correct and bounded. An announcement is ASCII text of four
 * fields, name:status:version:port. Tests start from Listening, inject datagrams under chosen
 * sender addresses, move time on with rig.Run where ageing or log limits matter, and then read
 * joiner.Servers and the log counts.
 */
using System.Text;
using Lastlight.Net;

namespace Lastlight.Tests.Discovery;

public class BadInputTests
{
    /// <summary>
    /// The log text the tests count. The limit on repeats applies per sender, so the counts depend
    /// on which addresses send and how much time has run.
    /// </summary>
    private const string Bad = "Bad server data received";

    private static (DiscoveryRig rig, DiscoveryRig.Device joiner) Listening()
    {
        var rig = new DiscoveryRig();
        var joiner = rig.Add("Bob", "10.0.0.2");
        joiner.Do(NetworkManager.StartPolling);
        // One valid host is listed from the start. Later checks rely on it: bad input must neither
        // remove this entry nor add a second one.
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        return (rig, joiner);
    }

    /// <summary>
    /// Most rows break one rule of an otherwise valid announcement. "five fields" is a colon inside
    /// the name, "oversize" has four good fields but exceeds the byte limit by its suffix, and
    /// "port +5" is there because ordinary integer parsing would accept the sign.
    /// </summary>
    public static TheoryData<string, byte[]> BadDatagrams => new()
    {
        { "three fields", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2") },
        { "five fields", Encoding.ASCII.GetBytes("Ta:b:Lobby:1.4.2:33333") },
        { "empty", [] },
        { "no separator", Encoding.ASCII.GetBytes("hello") },
        { "not ASCII", Encoding.UTF8.GetBytes("Jörg:Lobby:1.4.2:33333") },
        { "high bytes", [0xFF, 0x3A, 0x80, 0x3A, 0x81, 0x3A, 0x82] },
        { "oversize", Encoding.ASCII.GetBytes(new string('x', NetworkManager.MaxPayloadBytes) + ":Lobby:1.4.2:33333") },
        { "a whole datagram", Enumerable.Repeat((byte)':', 65_000).ToArray() },
        // A number that is no port would have a joiner knock on a port the host never opened.
        { "port 0", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:0") },
        { "port 70000", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:70000") },
        { "port 65536", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:65536") },
        { "port -5", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:-5") },
        { "port +5", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:+5") },
        { "a huge port", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:99999999999999") },
        { "no name", Encoding.ASCII.GetBytes(":Lobby:1.4.2:33334") },
        { "a control character in the name", Encoding.ASCII.GetBytes("Ta\tb:Lobby:1.4.2:33334") },
        { "a line break in the status", Encoding.ASCII.GetBytes("Tab:Lob\nby:1.4.2:33334") },
        { "a nul in the version", Encoding.ASCII.GetBytes("Tab:Lobby:1.4\0.2:33334") },
        { "a delete in the port", Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:3333\u007f") },
    };

    [Theory]
    [MemberData(nameof(BadDatagrams))]
    public void BadDataIsReportedAndIgnored(string what, byte[] payload)
    {
        var (rig, joiner) = Listening();
        rig.Lan.Inject("10.0.0.66", payload);

        Assert.Equal(1, joiner.Count(Bad));
        var s = Assert.Single(joiner.Servers);
        // Passes the row's label as the message, so a failure names the kind of datagram.
        Assert.True(s.ipAddress == "10.0.0.7", what);
    }

    [Fact]
    public void OneSenderCannotFillTheListAndHideARealHost()
    {
        var (rig, joiner) = Listening();
        // Each fake has its own port and so counts as a separate game, all from one address. The
        // flood comes both before and after the real host, which must get in although that sender
        // has already used up its share.
        for (int i = 0; i < 100; i++) rig.Lan.Inject("10.0.0.66", $"Fake{i}:Lobby:1.4.2:{34000 + i}");
        // A real host starts meanwhile.
        rig.Lan.Inject("10.0.0.9", "Real:Lobby:1.4.2:33333");
        for (int i = 100; i < 200; i++) rig.Lan.Inject("10.0.0.66", $"Fake{i}:Lobby:1.4.2:{34000 + i}");

        var list = joiner.Servers;
        Assert.Equal(NetworkManager.MaxServersPerAddress, list.Count(s => s.ipAddress == "10.0.0.66"));
        Assert.Contains(list, s => s.ipAddress == "10.0.0.9" && s.deviceName == "Real");
        Assert.Contains(list, s => s.ipAddress == "10.0.0.7");
        // The entries it has keep being refreshed; it says so once, not per announcement.
        Assert.Equal(1, joiner.Count("Too many games announced from 10.0.0.66; ignoring new ones from it until some go away."));
    }

    [Fact]
    public void BadDataIsLoggedOncePerSenderPerSecond()
    {
        var (rig, joiner) = Listening();
        // No time runs during the loop, so 10,000 bad datagrams fall into the same instant and
        // give one report for each of the two senders.
        for (int i = 0; i < 5000; i++)
        {
            rig.Lan.Inject("10.0.0.66", "junk");
            rig.Lan.Inject("10.0.0.67", "more:junk");
        }
        Assert.Equal(2, joiner.Count(Bad));

        rig.Run(0.5);
        rig.Lan.Inject("10.0.0.66", "junk");
        Assert.Equal(2, joiner.Count(Bad));

        // 1.1 seconds have now passed since the first report, so the sender may be reported again.
        // The second datagram is suppressed once more, which makes 3, not 4.
        rig.Run(0.6);
        rig.Lan.Inject("10.0.0.66", "junk");
        rig.Lan.Inject("10.0.0.66", "junk");
        Assert.Equal(3, joiner.Count(Bad));
        Assert.Single(joiner.Servers);
    }

    [Fact]
    public void AFloodOfMadeUpHostsCannotGrowTheListWithoutEnd()
    {
        var (rig, joiner) = Listening();
        for (int i = 0; i < 20_000; i++)
            rig.Lan.Inject($"10.1.{i / 250 % 250}.{i % 250 + 1}", $"Fake{i}:Lobby:1.4.2:{1000 + i % 60000}");

        var list = joiner.Servers;
        Assert.Equal(NetworkManager.MaxServers, list.Count);
        Assert.Equal("10.0.0.7", list[0].ipAddress); // the real host heard first is still there

        // Once the flood stops, the made-up entries age out and real hosts are heard again.
        rig.Run(12.1);
        // The real host is gone too, because it has not announced itself again during those 12.1
        // seconds.
        Assert.Empty(joiner.Servers);
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        Assert.Single(joiner.Servers);
    }

    [Fact]
    public void FuzzedDatagramsNeverBreakTheList()
    {
        var (rig, joiner) = Listening();
        // A fixed seed makes a failing run repeatable.
        var random = new Random(1234);
        var seed = Encoding.ASCII.GetBytes("Tab:Lobby:1.4.2:33333");
        int parsed = 0;
        for (int i = 0; i < 20_000; i++)
        {
            byte[] payload;
            switch (i % 4)
            {
                case 0: // random bytes of random length
                    payload = new byte[random.Next(0, 700)];
                    random.NextBytes(payload);
                    break;
                case 1: // the valid text with a few bytes changed
                    payload = seed.ToArray();
                    // Changes one to three bytes. A byte may be hit twice or get its old value
                    // back, so some of these payloads remain valid.
                    for (int k = random.Next(1, 4); k > 0; k--) payload[random.Next(payload.Length)] = (byte)random.Next(256);
                    break;
                case 2: // random printable ASCII with colons
                    payload = Enumerable.Range(0, random.Next(0, 40)).Select(_ => (byte)(random.Next(4) == 0 ? ':' : random.Next(32, 127))).ToArray();
                    break;
                default: // the valid text cut short
                    // The cut always removes at least one byte, but it may fall inside the port:
                    // "Tab:Lobby:1.4.2:333" is still a proper announcement.
                    payload = seed[..random.Next(seed.Length)];
                    break;
            }
            // Counts payloads that would pass the size, ASCII and field-count checks, whatever
            // their port. The later assertion on it keeps the test from passing with input that is
            // all turned away early.
            if (payload.Length <= NetworkManager.MaxPayloadBytes && payload.All(b => b < 128) && Encoding.ASCII.GetString(payload).Split(':').Length == 4) parsed++;
            rig.Lan.Inject($"10.2.0.{random.Next(1, 30)}", payload);
            // Runs 20 times in all, one second together, which is what the bound on reports below
            // is based on.
            if (i % 1000 == 0) rig.Run(0.05);
        }

        var list = joiner.Servers;
        Assert.InRange(list.Count, 1, NetworkManager.MaxServers);
        Assert.True(parsed > 1000, $"the fuzz reached the parser only {parsed} times");
        Assert.All(list, s =>
        {
            Assert.InRange(s.remotePort, 1, 65535);
            Assert.DoesNotContain(':', s.deviceName + s.gameStatus + s.version);
            Assert.True((s.deviceName + s.gameStatus + s.version).All(c => c < 128));
        });
        // Each address and port is listed once.
        Assert.Equal(list.Count, list.Select(s => (s.ipAddress, s.remotePort)).Distinct().Count());
        // At most one report per sender per second: 29 senders over about one second of frames.
        Assert.InRange(joiner.Count(Bad), 1, 29 * 3);
    }

    [Fact]
    public async Task TheListStaysSoundWhileAnotherThreadUpdatesIt()
    {
        var (rig, joiner) = Listening();
        using var stop = new CancellationTokenSource();
        int sent = 0;
        var writer = Task.Run(() =>
        {
            int i = 0;
            while (!stop.IsCancellationRequested)
            {
                // Forty addresses with three ports each make 120 entries, which are updated over
                // and over with changing versions while the other thread reads.
                rig.Lan.Inject($"10.3.0.{i % 40 + 1}", $"H{i % 40}:{(i % 2 == 0 ? "Lobby" : "In Game")}:1.4.{i % 9}:{33333 + i % 3}");
                if (i++ % 7 == 0) rig.Lan.Inject("10.3.0.99", "junk");
                Volatile.Write(ref sent, i);
            }
        });

        // The reader's side: snapshots while the receive side keeps changing entries, until the
        // writer has done plenty (it may start late on a busy machine).
        var deadline = DateTime.UtcNow.AddSeconds(20);
        int reads = 0;
        // Waits for enough work on both sides; the deadline turns a stalled writer into a failed
        // assertion instead of a hang.
        while ((Volatile.Read(ref sent) < 20_000 || reads < 2000) && DateTime.UtcNow < deadline)
        {
            var list = joiner.Servers;
            Assert.Equal(list.Count, list.Select(s => (s.ipAddress, s.remotePort)).Distinct().Count());
            Assert.All(list, s => Assert.Contains(s.gameStatus, new[] { "Lobby", "In Game" }));
            reads++;
        }
        stop.Cancel();
        // Awaiting the writer surfaces any exception thrown on its thread and ensures that the
        // last checks run with no more updates coming.
        await writer;
        Assert.True(sent >= 20_000, $"the writer made only {sent} updates");
        Assert.InRange(joiner.Servers.Count, 2, NetworkManager.MaxServers);
    }
}
