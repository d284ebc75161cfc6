/*
 * Tests objects created in answer to other objects. A Table appearing on a device makes that
 * device create a Probe of its own and send a buffered note about it, so one Instantiate on the
 * host grows into one probe per device, late joiners included. Two smaller tests cover the limits:
 * an argument type that cannot be sent, and a call on a destroyed object.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>
/// The pattern the game is built on: when a shared object appears on a device, that device creates an
/// object of its own and describes it with buffered calls - also while it is still receiving the replay.
/// </summary>
public class CreationChainTests : IDisposable
{
    public sealed class Table : ReplicatedObject
    {
        public const string Template = "PlatformTests/Table";
        /// <summary>
        /// Runs on each device where a Table appears, the creator included, so the new seat belongs
        /// to that device. The note must be buffered, or devices joining later would get the seat
        /// without its text.
        /// </summary>
        protected internal override void OnReplicaCreated()
        {
            var seat = Runtime.Network.Instantiate<Probe>(Probe.Template);
            seat.Send("Note", Delivery.ALL_BUFFERED, Runtime.Name, seat.ViewId.A);
        }
    }

    public sealed class Picky : ReplicatedObject
    {
        public Picky() => Rpc<double>("Bad", _ => { });
    }

    private readonly MultiDeviceHarness _h = new(jitter: 0.003);

    public CreationChainTests()
    {
        // The template is registered before any test adds a device, so each one can build a Table
        // when the creation reaches it.
        _h.AddTemplates(t => t.Register(Table.Template, () => new Table(), CreationRule.AnyDevice));
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void EveryDeviceIncludingLateOnesAddsItsOwnObjectWhenTheSharedOneAppears()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        host.Run(() => host.Network.Instantiate<Table>(Table.Template));
        _h.Settle();
        var late = _h.AddClient("late");
        var later = _h.AddClient("later");
        var devices = new[] { host, c1, late, later };
        foreach (var d in devices)
        {
            // Sorted by the first part of the id, since the order in which seats arrive may differ
            // between devices.
            var seats = d.All<Probe>().OrderBy(p => p.ViewId.A).ToList();
            Assert.Equal(new[] { 0, 1, 2, 3 }, seats.Select(s => s.OwnerIndex));
            // Single also proves that each note ran exactly once, neither lost nor repeated by the
            // replay. A note reads like "late:2 from 2": the part before the space names the
            // creator, the last six characters the sender.
            Assert.Equal(new[] { "host:0", "client1:1", "late:2", "later:3" }, seats.Select(s => s.Calls.Single().Split(' ')[0]));
            Assert.Equal(new[] { "from 0", "from 1", "from 2", "from 3" }, seats.Select(s => s.Calls.Single()[^6..]));
        }
        _h.AssertDigestsEqual();
        _h.AssertNoErrors();
    }

    [Fact]
    public void AHandlerWithAnArgumentTypeTheWireCannotCarryIsRefusedAtRegistration()
    {
        var ex = Assert.Throws<ArgumentException>(() => new Picky());
        Assert.Contains("Double", ex.Message);
    }

    [Fact]
    public void SendingOnADestroyedObjectIsLoggedAndGoesNowhere()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = ReplicationTests.Make(host);
        _h.Settle();
        // The client's copy is fetched while it is still alive, so that its state can be examined
        // after the destruction.
        var copy = ReplicationTests.On(c1, p);
        host.Run(() => host.Network.Destroy(p));
        host.Run(() => p.Send("Set", Delivery.ALL, 1));
        _h.Settle();
        Assert.True(copy.IsDestroyed);
        Assert.Empty(copy.Calls);
        Assert.Contains(host.Logs.Errors, e => e.Message.Contains("not a live replicated object"));
    }
}
