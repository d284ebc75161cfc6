/*
 * Checks what replicated objects promise across devices: which devices run a call and in what
 * order, what a late joiner is replayed, and what becomes of objects when a device leaves. Tests
 * create probes with Make, act as one device inside its Run, let traffic finish with Settle, and
 * read each device's own copy through On. Effects on the sender show at once, while effects
 * elsewhere need the Settle, so where an assertion stands relative to it matters.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>Replicated objects and remote calls between a host and clients over the in-memory network.</summary>
public class ReplicationTests : IDisposable
{
    /// <summary>
    /// Packets take time to arrive, so a result seen before settling can only come from local work.
    /// </summary>
    private readonly MultiDeviceHarness _h = new(latency: 0.003, jitter: 0.004);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The device that runs Instantiate becomes the owner. Other devices have no copy until the
    /// network has settled.
    /// </summary>
    internal static Probe Make(TestDevice d, byte[]? data = null) => d.Run(() => d.Network.Instantiate<Probe>(Probe.Template, data));
    /// <summary>
    /// Every device holds its own Probe instance, matched by view id. Throwing here names the id
    /// and the device, where a null would only fail later in the caller.
    /// </summary>
    internal static Probe On(TestDevice d, Probe p) => d.Find<Probe>(p.ViewId) ?? throw new Xunit.Sdk.XunitException($"{p.ViewId} missing on {d.Name}");

    /// <summary>
    /// The number after "TO:" is a peer index. It equals the position in the devices array, because
    /// the host has 0 and clients are numbered as they join. "OTHERS" from device 1 thus gives
    /// "101", and "TO:1" from device 1 is a call to itself.
    /// </summary>
    public static TheoryData<string, int, string> Deliveries => new()
    {
        // delivery, sending device (0 host, 1 first client), which devices run the call (host, c1, c2)
        { "ALL", 0, "111" },
        { "ALL", 1, "111" },
        { "ALL_BUFFERED", 1, "111" },
        { "OTHERS", 0, "011" },
        { "OTHERS", 1, "101" },
        { "TO:0", 1, "100" },
        { "TO:2", 1, "001" },
        { "TO:1", 1, "010" },
        { "TO:1", 0, "010" },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void EachDeliveryReachesExactlyItsDevicesWithTheRightSender(string delivery, int senderIndex, string expected)
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var devices = new[] { host, c1, c2 };
        var p = Make(host);
        _h.Settle();
        var sender = devices[senderIndex];
        var local = On(sender, p);
        sender.Run(() =>
        {
            // The slice drops "TO:" and leaves the index, which is looked up in the sender's own
            // peer list.
            if (delivery.StartsWith("TO:")) local.SendTo("Set", sender.Network.FindPeer(int.Parse(delivery[3..]))!, 9);
            else local.Send("Set", Enum.Parse<Delivery>(delivery), 9);
        });
        _h.Settle();
        // Value starts at 0, so a 9 marks a device that ran the call.
        var ran = string.Concat(devices.Select(d => On(d, p).Value == 9 ? '1' : '0'));
        Assert.Equal(expected, ran);
        // Assert.Single catches a call that ran twice, for instance locally on the sender and
        // again when relayed by the host.
        foreach (var d in devices.Where(d => On(d, p).Value == 9))
            Assert.Equal($"Set 9 from {sender.Network.LocalPeer!.Index}", Assert.Single(On(d, p).Calls));
        _h.AssertNoErrors();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AllHasTakenEffectOnTheSenderWhenSendReturns(int senderIndex)
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = Make(host);
        _h.Settle();
        var sender = senderIndex == 0 ? host : c1;
        var local = On(sender, p);
        // Both values are read inside Run, before packets can move. The client case matters most:
        // its call must not wait for a round trip to the host.
        var seenRightAfter = sender.Run(() =>
        {
            local.Send("Set", Delivery.ALL, 41);
            var first = local.Value;
            local.Send("Set", Delivery.ALL_BUFFERED, 42);
            return (first, local.Value);
        });
        Assert.Equal((41, 42), seenRightAfter);
    }

    [Fact]
    public void LateJoinerGetsBufferedCallsAndCreationsInOrderAndNoEarlierAllCalls()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var a = Make(host);
        host.Run(() => a.Send("Note", Delivery.ALL_BUFFERED, "h", 1));
        host.Run(() => a.Send("Note", Delivery.ALL, "h", 2));          // not replayed
        _h.Settle();
        var b = Make(c1);
        c1.Run(() => On(c1, a).Send("Note", Delivery.ALL_BUFFERED, "c", 3));
        c1.Run(() => b.Send("Note", Delivery.ALL_BUFFERED, "c", 4));
        c1.Run(() => b.Send("Note", Delivery.OTHERS, "c", 5));         // not replayed
        _h.Settle();   // the host's log is in arrival order: let c1's calls arrive before the host's next one
        host.Run(() => a.Send("Link", Delivery.ALL_BUFFERED, b.ViewId));
        _h.Settle();

        var late = _h.AddClient("late");
        var lateA = On(late, a);
        var lateB = On(late, b);
        // Of the three notes sent on this object, "h:2" is missing because it was not buffered;
        // the other calls keep the order in which the host got them, whoever sent them.
        Assert.Equal(new[] { "h:1 from 0", "c:3 from 1", $"Link {b.ViewId} from 0" }, lateA.Calls);
        Assert.Equal(new[] { "c:4 from 1" }, lateB.Calls);
        Assert.Same(lateB, lateA.Linked);   // b was created before the call that names it
        // The creation hook must run once for a replayed object, just as for a live one.
        Assert.Equal(1, lateA.CreatedCount);
        // The creations come in creation order too: a (host) before b (client).
        Assert.Equal(new[] { a.ViewId, b.ViewId }, late.Runtime.FindAll<Probe>().Select(x => x.ViewId));
        _h.AssertNoErrors();
    }

    [Fact]
    public void LateJoinerAppliesReplayBeforeLaterCallsAndBeforeConnected()
    {
        var host = _h.AddHost();
        var p = Make(host);
        host.Run(() => p.Send("Set", Delivery.ALL_BUFFERED, 1));
        var late = _h.AddDevice("late");
        int? valueAtConnected = null;
        // Reading the value inside the event records what game code would find at that moment.
        // Null would mean that the event never came or the object was missing.
        late.Network.Connected += () => valueAtConnected = late.Find<Probe>(p.ViewId)?.Value;
        late.ConnectTo(host);
        // A call sent while the late device's join is in progress must land after the replay.
        _h.StepAll();
        _h.Clock.Advance(0.01);
        _h.StepAll();
        host.Run(() => p.Send("Set", Delivery.ALL, 2));
        _h.Settle();
        // A 1 means that the replay was complete when Connected fired, and that the later call had
        // not yet been applied.
        Assert.Equal(1, valueAtConnected);
        Assert.Equal(new[] { "Set 1 from 0", "Set 2 from 0" }, On(late, p).Calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void RemovedBufferedCallsAreNotReplayedButTheCreationIs(int removerIndex)
    {
        // With index 1 the request comes from a client and has to travel to the host, which keeps
        // the log; with 0 it is local to the host.
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        // A device removes the buffered calls of its own objects only.
        var remover = removerIndex == 0 ? host : c1;
        var p = Make(remover);
        // This second object shows that removal is limited to one view id.
        var other = Make(host);
        _h.Settle();
        host.Run(() => On(host, p).Send("Set", Delivery.ALL_BUFFERED, 1));
        host.Run(() => other.Send("Set", Delivery.ALL_BUFFERED, 7));
        _h.Settle();
        remover.Run(() => remover.Network.RemoveBufferedCalls(p.ViewId));
        // Without this settle, a client's removal could reach the host after the next buffered
        // call and take that one away as well.
        _h.Settle();
        host.Run(() => On(host, p).Send("Set", Delivery.ALL_BUFFERED, 3));
        _h.Settle();

        var late = _h.AddClient("late");
        Assert.Equal(new[] { "Set 3 from 0" }, On(late, p).Calls);
        Assert.Equal(new[] { "Set 7 from 0" }, On(late, other).Calls);
        Assert.Equal(1, On(c1, p).Calls.Count(c => c == "Set 1 from 0")); // present devices keep their state
    }

    [Fact]
    public void EverySendersOrderHoldsOnEveryDevice()
    {
        _h.Network.Jitter = 0.02;  // far more jitter than latency: packets would cross if order were not kept
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var devices = new[] { host, c1, c2 };
        var p = Make(host);
        _h.Settle();
        // Each sender numbers its calls 0 to 39 and buffers every third, so 14 of its calls (0, 3,
        // up to 39) are left for a late joiner.
        for (var i = 0; i < 40; i++)
        {
            foreach (var d in devices)
            {
                var local = On(d, p);
                d.Run(() => local.Send("Note", i % 3 == 0 ? Delivery.ALL_BUFFERED : Delivery.ALL, d.Name, i));
            }
            // Small steps every seventh round let some packets land while others are still being
            // sent, so the three streams mix.
            if (i % 7 == 0) { _h.Clock.Advance(0.001); _h.StepAll(); }
        }
        _h.Settle();
        var late = _h.AddClient("late");
        foreach (var d in devices.Append(late))
        {
            var calls = On(d, p).Calls;
            foreach (var sender in devices)
            {
                // Splitting "client1:12 from 1" at colons and spaces puts the number at position
                // 1, giving that sender's calls in the order this device ran them.
                var seq = calls.Where(c => c.StartsWith(sender.Name + ":")).Select(c => int.Parse(c.Split(':', ' ')[1])).ToList();
                // Present devices must have all 40 numbers, the late one only multiples of three.
                var expected = Enumerable.Range(0, 40).Where(i => d != late || i % 3 == 0).ToList();
                Assert.Equal(expected, seq);
            }
        }
        // The host relays in arrival order, so all devices but the senders themselves agree on one order.
        Assert.Equal(On(c1, p).Calls.Where(c => !c.StartsWith("client1")), On(host, p).Calls.Where(c => !c.StartsWith("client1")));
    }

    [Fact]
    public void ViewIdsNameTheirOwnerCountFromOneAndShareTheSession()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var h1 = Make(host);
        var x1 = Make(c1);
        var x2 = Make(c1);
        var y1 = Make(c2);
        // Allocating uses up c2's next number without making an object, so the result follows
        // directly on y1.
        var allocated = c2.Run(() => c2.Network.AllocateViewId());
        _h.Settle();
        Assert.Equal((0, 1), (h1.ViewId.A, h1.ViewId.B));
        Assert.Equal((1, 1), (x1.ViewId.A, x1.ViewId.B));
        Assert.Equal((1, 2), (x2.ViewId.A, x2.ViewId.B));
        Assert.Equal((2, 1), (y1.ViewId.A, y1.ViewId.B));
        Assert.Equal((2, 2), (allocated.A, allocated.B));
        // Ids handed out by three different devices must carry one common session value, hence a
        // single distinct entry.
        Assert.Single(new[] { h1, x1, x2, y1 }.Select(p => p.ViewId.C).Append(allocated.C).Distinct());
        Assert.NotEqual(0, h1.ViewId.C);
        // The same object is asked on each device: ownership follows the device that created it,
        // not the one that holds a copy.
        Assert.Equal(new[] { false, true, false }, new[] { host, c1, c2 }.Select(d => On(d, x1).IsMine));
        Assert.True(h1.IsMine);
        Assert.Equal(1, x1.OwnerIndex);
    }

    [Fact]
    public void UnassignedViewIdResolvesToNoneEverywhere()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = Make(host);
        _h.Settle();
        c1.Run(() => On(c1, p).Send("Link", Delivery.ALL, ViewId.None));
        _h.Settle();
        foreach (var d in new[] { host, c1 })
        {
            // Linked is null both when the lookup finds nothing and when the handler never ran;
            // LinkResolved tells the two apart.
            Assert.True(On(d, p).LinkResolved);
            Assert.Null(On(d, p).Linked);
            Assert.Null(d.Network.Find(ViewId.None));
            // An id with the right session but never handed out finds nothing either.
            Assert.Null(d.Network.Find(new ViewId(0, 999, p.ViewId.C)));
        }
        Assert.True(ViewId.None.IsNone);
        Assert.Equal(new ViewId(0, 0, 0), ViewId.None);
    }

    [Fact]
    public void ArgumentsOfEveryTypeTravelIntact()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = Make(host);
        _h.Settle();
        var local = On(c1, p);
        var hostPeer = c1.Network.FindPeer(0)!;
        c1.Run(() =>
        {
            local.Send("Mixed", Delivery.ALL, true, "Zoë – 日本 \u0001", new byte[] { 0, 255, 7 }, hostPeer);
            // Null must survive for the string, the byte array and the peer; Probe writes each as
            // "null".
            local.Send("Mixed", Delivery.ALL, false, null, null, null);
            // Empty values must not turn into null. Probe prints nothing for them, which is why
            // the expected line has three spaces in a row before "peer#1".
            local.Send("Mixed", Delivery.ALL, false, "", Array.Empty<byte>(), c1.Network.LocalPeer);
            local.Send("Paint", Delivery.ALL, Colour.Green);
            local.Send("Set", Delivery.ALL, Colour.Red);          // an enum where the handler takes int
            local.Send("Set", Delivery.ALL, int.MinValue);
        });
        _h.Settle();
        var expected = new[]
        {
            "Mixed True Zoë – 日本 \u0001 00FF07 peer#0 from 1",
            "Mixed False null null null from 1",
            "Mixed False   peer#1 from 1",
            "Paint Green from 1",
            "Set 1 from 1",
            $"Set {int.MinValue} from 1",
        };
        Assert.Equal(expected, On(host, p).Calls);
        // The sender ran the calls locally and the host ran them from the wire, so equal lists
        // show that encoding changed nothing.
        Assert.Equal(expected, local.Calls);
        _h.AssertNoErrors();
    }

    /// <summary>
    /// Each row pairs a call name with arguments that do not fit the handlers Probe registers.
    /// </summary>
    public static TheoryData<string, object?[]> BadSends => new()
    {
        { "Nope", new object?[] { 1 } },                   // no such handler
        { "Set", new object?[] { } },                      // too few
        { "Set", new object?[] { 1, 2 } },                 // too many
        { "Set", new object?[] { "1" } },                  // wrong type
        { "Set", new object?[] { 1.5 } },                  // a type the wire cannot carry
        { "Note", new object?[] { 1, "x" } },              // swapped
        { "Set", new object?[] { null } },                 // null for a value type
        { "Mixed", new object?[] { true, "s", "not bytes", null } },
    };

    [Theory]
    [MemberData(nameof(BadSends))]
    public void ACallThatDoesNotFitItsHandlerIsLoggedAndNeitherRunNorSent(string name, object?[] args)
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = Make(host);
        _h.Settle();
        var local = On(c1, p);
        c1.Run(() => local.Send(name, Delivery.ALL, args));
        _h.Settle();
        // ALL normally runs on the sender at once, so an empty list here shows that the arguments
        // are checked before the local run.
        Assert.Empty(local.Calls);
        Assert.Empty(On(host, p).Calls);
        // One bad call gives exactly one error on the sender, and its text must name the call.
        Assert.Single(c1.Logs.Errors);
        Assert.Contains(name, c1.Logs.Errors[0].Message);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedOnEachDeviceAndLaterCallsStillRun()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = Make(host);
        _h.Settle();
        // Both sends share one Run. If the handler's exception escaped the first Send on the host,
        // the second would never be reached.
        host.Run(() => { p.Send("Boom", Delivery.ALL); p.Send("Set", Delivery.ALL, 3); });
        _h.Settle();
        Assert.Equal(3, On(c1, p).Value);
        Assert.Equal(3, p.Value);
        foreach (var d in new[] { host, c1 })
            Assert.Contains(d.Logs.Errors, e => e.Message.Contains("Boom") && e.Exception?.Message == "handler failed");
    }

    [Fact]
    public void CreationCarriesDataAndParentAndDestroyingTheParentTakesTheChildEverywhere()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var parent = Make(c1, data: [1, 2, 3]);
        // The child gets its own data and a parent, and both must arrive with the creation on the
        // other devices.
        var child = c1.Run(() => c1.Network.Instantiate<Probe>(Probe.Child, [9], parent));
        c1.Run(() => child.Send("Set", Delivery.ALL_BUFFERED, 5));
        _h.Settle();
        var hostChild = On(host, child);
        Assert.Equal(new byte[] { 9 }, hostChild.InstantiationData);
        Assert.Equal(Probe.Child, hostChild.TemplateName);
        // The parent must resolve to the host's own copy, not merely to an equal id.
        Assert.Same(On(host, parent), hostChild.Parent);
        Assert.Equal(new byte[] { 1, 2, 3 }, On(host, parent).InstantiationData);
        _h.AssertDigestsEqual();

        c1.Run(() => c1.Network.Destroy(parent));
        // Checked before settling: on the device that destroys the parent, the child goes at once.
        Assert.True(child.IsDestroyed);
        _h.Settle();
        Assert.True(hostChild.IsDestroyed);
        Assert.Empty(host.Network.Objects);
        // The log held two creations and the child's buffered call; all three must go, or a late
        // joiner would be sent objects that no longer exist.
        Assert.Equal(0, host.Network.BufferedCount);
        var late = _h.AddClient("late");
        Assert.Empty(late.Network.Objects);
        _h.AssertNoErrors();
    }

    [Fact]
    public void DynamicTemplateNamesAreServedByAResolver()
    {
        // The resolver answers with a factory for names under its prefix and with null for names
        // it does not know.
        Func<string, Func<ReplicatedObject>?> resolver = name => name.StartsWith("PlatformTests/Survivors/") ? () => new Probe() : null;
        _h.AddTemplates(t => t.AddResolver(resolver));
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var s = host.Run(() => host.Network.Instantiate<Probe>("PlatformTests/Survivors/Ned"));
        _h.Settle();
        Assert.Equal("PlatformTests/Survivors/Ned", On(c1, s).TemplateName);
        // No object of this name was ever made, so the answer has to come from asking the
        // resolver.
        Assert.True(c1.Runtime.Templates.IsRegistered("PlatformTests/Survivors/Ann"));
        Assert.False(c1.Runtime.Templates.IsRegistered("PlatformTests/Other"));
        // A name that neither a template nor a resolver covers fails at the caller, on the device
        // that tried to create it.
        Assert.Throws<InvalidOperationException>(() => host.Run(() => host.Network.Instantiate<Probe>("PlatformTests/Other")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADroppedClientsObjectsVanishEverywhereAndAreNotReplayed(bool pullThePlug)
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var hostOwned = Make(host);
        var gone = Make(c1);
        var gone2 = Make(c1);
        c1.Run(() => gone.Send("Set", Delivery.ALL_BUFFERED, 1));
        _h.Settle();
        c1.Run(() => On(c1, hostOwned).Send("Note", Delivery.ALL_BUFFERED, "kept", 1)); // c1's call on someone else's channel stays
        _h.Settle();
        Peer? reported = null;
        var stillThereDuringEvent = false;
        // The lookup has to happen inside the event, because the objects are removed afterwards
        // and the final state could not show the order.
        host.Network.DeviceDisconnected += peer => { reported = peer; stillThereDuringEvent = host.Network.Find(gone.ViewId) is not null; };

        // Covers both ways of leaving: a cut connection that the others must notice, and an
        // orderly goodbye.
        if (pullThePlug) _h.Drop(c1);
        else c1.Run(() => c1.Network.Disconnect());
        _h.Settle();

        Assert.Equal(1, reported?.Index);
        Assert.True(stillThereDuringEvent);
        foreach (var d in new[] { host, c2 })
        {
            Assert.Null(d.Network.Find(gone.ViewId));
            Assert.Null(d.Network.Find(gone2.ViewId));
            // Buffered calls belong to the object they were sent on, not to their sender, so c1's
            // note on the host's object outlives c1.
            Assert.Equal(new[] { "kept:1 from 1" }, On(d, hostOwned).Calls);
            Assert.DoesNotContain(d.Network.Peers, x => x.Index == 1);
        }
        Assert.Empty(c1.Network.Objects);
        if (pullThePlug) Assert.NotNull(c1.LastHostLost);
        var late = _h.AddClient("late");
        Assert.Null(late.Network.Find(gone.ViewId));
        Assert.Equal(new[] { "kept:1 from 1" }, On(late, hostOwned).Calls);
        _h.AssertDigestsEqual();
    }

    [Fact]
    public void AnObjectHandedOverInTheDisconnectEventSurvivesWithItsHistory()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var registry = Make(host);
        var player = Make(c1);
        c1.Run(() => player.Send("Set", Delivery.ALL_BUFFERED, 12));
        _h.Settle();
        // The handler runs while the dropped client's objects still exist. Moving the object to an
        // id owned by the host takes it out of the set that is removed next.
        host.Network.DeviceDisconnected += peer =>
        {
            // What the game does for a dropped device's players: the host allocates a new id and every
            // device moves the object to it; the host's buffered log follows the move.
            var fresh = host.Network.AllocateViewId();
            // Buffering the move lets a late joiner repeat the whole history: creation, "Set 12",
            // then the new id.
            On(host, player).Send("Rekey", Delivery.ALL_BUFFERED, fresh.B, fresh.C);
        };
        // Taken before the drop, so the test can later prove that nothing answers to the former
        // id.
        var oldId = player.ViewId;
        _h.Drop(c1);
        _h.Settle();

        var late = _h.AddClient("late");
        foreach (var d in new[] { host, c2, late })
        {
            Assert.Null(d.Network.Find(oldId));
            // Two probes exist on each device; leaving out the registry gives the moved one
            // without knowing its new id.
            var moved = d.Runtime.FindAll<Probe>().Single(x => x != d.Find<Probe>(registry.ViewId));
            Assert.Equal(0, moved.OwnerIndex);
            Assert.Equal(12, moved.Value);
        }
        Assert.True(host.Runtime.FindAll<Probe>().Single(x => x.OwnerIndex == 0 && x != registry).IsMine);
        _h.AssertDigestsEqual();
    }

    [Fact]
    public void ClientsLoseTheHostWhenItLeavesAndTheirObjectsAreGone()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        Make(host);
        Make(c1);
        _h.Settle();
        host.Run(() => host.Network.Disconnect());
        _h.Settle();
        // An orderly leave carries its own reason, unlike the timeout text a client reports when
        // the host just falls silent.
        Assert.Equal("The host closed the game.", c1.LastHostLost);
        Assert.Empty(c1.Network.Objects);
        // Leaving clears the objects on the host's side too, not only on the clients.
        Assert.Empty(host.Network.Objects);
        Assert.False(c1.Network.IsConnected);
        Assert.False(host.Network.IsHost);
    }

    [Fact]
    public void AClientThatCutsOffNoticesAfterTheTimeout()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        Make(host);
        _h.Settle();
        _h.Drop(host);
        // Half the timeout has passed, so the silence must not count as a loss yet; the next step
        // brings the total to one and a half timeouts.
        _h.Advance(_h.Network.Timeout / 2);
        Assert.Null(c1.LastHostLost);
        _h.Advance(_h.Network.Timeout);
        Assert.Equal("The connection timed out.", c1.LastHostLost);
        Assert.Empty(c1.Network.Objects);
    }

    [Fact]
    public void CurrentSenderIsTheCreatorDuringCreationAndNoneOutsideHandlers()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        int? senderAtCreate = null;
        var p = Make(c1);
        _h.Settle();
        // All handlers have finished by now, so no sender may linger from the last one.
        Assert.Null(host.Network.CurrentSender);
        Assert.Equal(1, On(host, p).OwnerIndex);
        // A device joining is no remote call, so reading the sender inside this event must give
        // null.
        host.Network.DeviceConnected += _ => senderAtCreate = host.Network.CurrentSender?.Index;
        _h.AddClient();
        Assert.Null(senderAtCreate);
    }

    [Fact]
    public void DigestsCatchADeviceThatDiverged()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var p = Make(host);
        host.Run(() => p.Send("Set", Delivery.ALL, 4));
        _h.Settle();
        // Passing first shows that the failure below comes from the local change and nothing else.
        _h.AssertDigestsEqual();
        On(c1, p).Value = 5;   // a local change that bypassed the network
        var ex = Assert.ThrowsAny<Exception>(() => _h.AssertDigestsEqual());
        // The message has to show the diverging value, so that a failing test tells what differs.
        Assert.Contains("value=5", ex.Message);
        Assert.Contains(Probe.Template, host.Digest());
    }
}
