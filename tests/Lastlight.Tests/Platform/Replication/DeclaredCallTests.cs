using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>
/// Calls declared once with their sender rule and whether a newer buffered value replaces the older:
/// the host applies the rule before anything runs, is kept or travels, and keeps only the latest value.
/// </summary>
public class DeclaredCallTests : IDisposable
{
    public sealed class Board : ReplicatedObject
    {
        public const string Template = "PlatformTests/Board";
        public static readonly RemoteCall<string> SetTitle = new("SetTitle", Delivery.ALL_BUFFERED, SenderRule.Owner, supersedes: true);
        public static readonly RemoteCall<int> Append = new("Append", Delivery.ALL_BUFFERED, SenderRule.Anyone);
        public static readonly RemoteCall<int> Ping = new("Ping", null, SenderRule.HostOnly);
        /// <summary>Usually to all; a sender may keep it for later devices too, never send it to the others only.</summary>
        public static readonly RemoteCall<int> Mark = new("Mark", Delivery.ALL, SenderRule.Anyone, alsoSentAs: [Delivery.ALL_BUFFERED]);

        public string Title = "";
        public readonly List<int> Items = new();
        public readonly List<int> Pings = new();
        public readonly List<int> Marks = new();

        public Board()
        {
            Rpc(SetTitle, t =>
            {
                // A value the host's handler turns down must not cost the value kept before it.
                if (t == "veto" && Runtime.Network.RefuseCurrentCall()) return;
                Title = t;
            });
            Rpc(Append, Items.Add);
            Rpc(Ping, Pings.Add);
            Rpc(Mark, Marks.Add);
        }

        public override void WriteDigest(DigestWriter w) => w.Add("title", Title).Add("items", Items);
    }

    private readonly MultiDeviceHarness _h = new();

    public DeclaredCallTests() => _h.AddTemplates(t => t.Register(Board.Template, () => new Board(), CreationRule.AnyDevice));
    public void Dispose() => _h.Dispose();

    [Fact]
    public void ANewerValueReplacesTheOlderInTheBufferAndOrderSensitiveCallsKeepTheirOrder()
    {
        var host = _h.AddHost();
        host.Network.MaxFramesPerSecondPerClient = 0; // 2,000 changes at one instant of the test's clock
        var c1 = _h.AddClient();
        var board = c1.Run(() => c1.Network.Instantiate<Board>(Board.Template));
        _h.Settle();
        var before = host.Network.BufferedCount;

        c1.Run(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                Board.SetTitle.Send(board, $"title {i}");
                if (i % 500 == 0) Board.Append.Send(board, i);
            }
            Board.SetTitle.Send(board, "veto");
        });
        _h.Settle();

        // The title is one entry however often it changed; the four appends are four, in order.
        Assert.Equal(before + 1 + 4, host.Network.BufferedCount);
        var late = _h.AddClient("late");
        var there = late.Find<Board>(board.ViewId)!;
        Assert.Equal("title 1999", there.Title);
        Assert.Equal(new[] { 0, 500, 1000, 1500 }, there.Items);
        _h.AssertDigestsEqualExcept(c1); // c1 ran its own "veto" before the host refused it
    }

    [Fact]
    public void TheHostRefusesWhatTheSenderRuleForbidsBeforeItRunsIsKeptOrTravels()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var board = host.Run(() => host.Network.Instantiate<Board>(Board.Template));
        _h.Settle();
        var before = host.Network.BufferedCount;

        c1.Run(() =>
        {
            var mine = c1.Find<Board>(board.ViewId)!;
            for (var i = 0; i < 100; i++) Board.SetTitle.Send(mine, "taken over");
            Board.Ping.SendTo(mine, c2.Network.LocalPeer!, 7);
        });
        _h.Settle();

        Assert.Equal(before, host.Network.BufferedCount);
        Assert.Equal("", board.Title);
        Assert.Equal("", c2.Find<Board>(board.ViewId)!.Title);
        Assert.Empty(c2.Find<Board>(board.ViewId)!.Pings);
        Assert.Equal(101, host.Network.RefusedFrames);
        Assert.Equal(1, host.Logs.CountContaining("Refused SetTitle from peer#1"));
        Assert.Equal(1, host.Logs.CountContaining("Refused Ping from peer#1"));
        Assert.Equal(0, c2.Logs.CountContaining("Refused"));

        // The host itself is never held to a rule.
        host.Run(() => Board.Ping.SendTo(board, c2.Network.LocalPeer!, 8));
        _h.Settle();
        Assert.Equal(new[] { 8 }, c2.Find<Board>(board.ViewId)!.Pings);
    }

    [Fact]
    public void AClientKeepsOnlySoManyBufferedEntriesAtTheHost()
    {
        var host = _h.AddHost();
        host.Network.MaxBufferedPerClient = 50;
        var c1 = _h.AddClient();
        var board = c1.Run(() => c1.Network.Instantiate<Board>(Board.Template));
        _h.Settle();

        c1.Run(() =>
        {
            for (var i = 0; i < 200; i++) Board.Append.Send(board, i);
            Board.SetTitle.Send(board, "still one");
        });
        _h.Settle();

        // The creation and 49 appends; the title would be a new entry too and is refused as well.
        Assert.Equal(50, host.Network.BufferedCount);
        Assert.Equal(49, host.Find<Board>(board.ViewId)!.Items.Count);
        Assert.True(host.Logs.CountContaining("Refused buffering") <= 2);
        var late = _h.AddClient("late");
        Assert.Equal(host.Find<Board>(board.ViewId)!.Items, late.Find<Board>(board.ViewId)!.Items);
    }

    [Fact]
    public void ACallTravelsOnlyAsItIsDeclaredToTravel()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var board = c1.Run(() => c1.Network.Instantiate<Board>(Board.Template));
        _h.Settle();
        var before = host.Network.BufferedCount;

        c1.Run(() =>
        {
            Board.Mark.Send(board, 1);
            Board.Mark.Send(board, Delivery.ALL_BUFFERED, 2);
            var wrong = Assert.Throws<InvalidOperationException>(() => Board.Mark.Send(board, Delivery.OTHERS, 3));
            Assert.Contains("\"Mark\"", wrong.Message);
            // A call meant for one device has no delivery of its own to fall back on.
            Assert.Throws<InvalidOperationException>(() => Board.Ping.Send(board, Delivery.ALL, 4));
        });
        _h.Settle();

        // The undeclared choices went nowhere, not even to the sender; the buffered one waits for later devices.
        Assert.All(new[] { host, c1 }, d => Assert.Equal(new[] { 1, 2 }, d.Find<Board>(board.ViewId)!.Marks));
        Assert.Empty(board.Pings);
        Assert.Equal(before + 1, host.Network.BufferedCount);
        Assert.Equal(new[] { 2 }, _h.AddClient("late").Find<Board>(board.ViewId)!.Marks);
    }
}
