/*
 * Checks how the host answers raw replication frames that a joined client writes onto its own
 * socket. Frame turns an attack's name into bytes aimed at live objects of the host's game; the
 * theory sends them, then reads the host's counters and log, the bystander and a late joiner. The
 * two facts cover what a client is allowed: creations up to a cap, and removal of its own
 * survivor. Each test builds its own AttackTable, so no state passes between them.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Platform.Replication;

namespace Lastlight.Tests.Authority;

/// <summary>
/// A client changes only what it owns: destroying, dropping buffered calls and creating are checked
/// on the host before anything is applied, kept or passed on, and each refusal is logged once.
/// </summary>
public class OwnershipTests
{
    /// <summary>
    /// Each row pairs a key that Frame switches on with a fragment of the host's log line. A key
    /// missing from Frame throws there, so both lists must change together.
    /// </summary>
    public static TheoryData<string, string> Attacks => new()
    {
        { "destroy the game", "Refused a destroy of Game" },
        { "destroy a host player", "Refused a destroy of Player" },
        { "destroy the notification center", "Refused a destroy of NotificationCenter" },
        { "destroy a host survivor", "Refused a destroy of Survivor" },
        { "remove the game's buffered calls", "Refused removing the buffered calls of view(0," },
        { "remove a host player's buffered calls", "Refused removing the buffered calls of view(0," },
        { "create a game", "Refused a creation of \"Game\"" },
        { "create a notification center", "Refused a creation of \"Game/NotificationCenter\"" },
        { "create an equipment deck", "Refused a creation of \"Game/EquipDeck\"" },
        { "create a second device", "Refused a creation of \"Game/Device\"" },
    };

    /// <summary>
    /// Targets are read from the host's own objects, so every frame names something that exists.
    /// Creations use ids the rogue may allocate, which leaves the template, not the id, as the
    /// ground for refusal.
    /// </summary>
    private static byte[] Frame(AttackTable a, string attack)
    {
        var g = a.HostGame;
        var ann = a.PlayerNamed(a.Host, "Ann");
        return attack switch
        {
            "destroy the game" => WireFrames.Destroy(g.ViewId, a.RogueIndex),
            "destroy a host player" => WireFrames.Destroy(ann.ViewId, a.RogueIndex),
            "destroy the notification center" => WireFrames.Destroy(a.Host.Run(() => NotificationCenter.instance!).ViewId, a.RogueIndex),
            "destroy a host survivor" => WireFrames.Destroy(ann.survivors[0].ViewId, a.RogueIndex),
            "remove the game's buffered calls" => WireFrames.RemoveBuffered(g.ViewId, a.RogueIndex),
            "remove a host player's buffered calls" => WireFrames.RemoveBuffered(ann.ViewId, a.RogueIndex),
            "create a game" => WireFrames.Create(a.RogueId(1), Game.TEMPLATE, sender: a.RogueIndex),
            "create a notification center" => WireFrames.Create(a.RogueId(2), NotificationCenter.TEMPLATE, sender: a.RogueIndex),
            "create an equipment deck" => WireFrames.Create(a.RogueId(3), CardTemplates.EquipDeck, g.ViewId, sender: a.RogueIndex),
            "create a second device" => WireFrames.Create(a.RogueId(4), Device.TEMPLATE, g.ViewId, sender: a.RogueIndex),
            _ => throw new ArgumentException(attack),
        };
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void AFrameTouchingWhatTheClientDoesNotOwnGoesNowhereAndIsLoggedOnce(string attack, string logged)
    {
        using var a = new AttackTable();
        var bufferedBefore = a.Host.Network.BufferedCount;

        // The traffic limits stay on here, so the 50 copies must fit under them: a dropped frame
        // would not count among the 50 refused ones below.
        a.Send(Frame(a, attack), times: 50);

        Assert.Equal(bufferedBefore, a.Host.Network.BufferedCount);
        Assert.Equal(50, a.Host.Network.RefusedFrames);
        Assert.Equal(1, a.Host.Logs.CountContaining(logged));
        Assert.Equal(0, a.Bystander.Logs.CountContaining("Refused"));
        var late = a.AssertGameUntouched();
        // Matters most for "create a game": had the host kept that frame, the late device would
        // replay it and could end up with a second Game or another instance.
        Assert.Same(late.Run(() => Game.instance), late.Run(() => late.Runtime.Get<Game>()));
        Assert.Single(late.All<Game>());
    }

    [Fact]
    public void ClientCreationsStopAtTheGamesLimitsAndTheHostInheritsNoFlood()
    {
        // With traffic limits on, most of these 6,000 frames would be dropped early and the
        // creation caps would go untested.
        using var a = new AttackTable(rateLimits: false);
        // 3,000 players and 3,000 survivors made by one device: only as many as a game holds are made.
        var from = System.Text.Encoding.UTF8.GetBytes("guid-rogue");
        // RogueId adds 10,000, so players take numbers 10,100 to 13,099 and survivors 15,000 to
        // 17,999. The ranges do not meet, so no creation repeats an id.
        for (var i = 0; i < 3000; i++)
        {
            a.Rogue.Transport.Send(0, WireFrames.Create(a.RogueId(100 + i), Player.TEMPLATE, a.HostGame.ViewId, from, sender: a.RogueIndex));
            a.Rogue.Transport.Send(0, WireFrames.Create(a.RogueId(5000 + i), Survivor.DUMMY_TEMPLATE, a.HostGame.ViewId, sender: a.RogueIndex));
        }
        a.H.Settle();

        // The total includes Ann and Rex, so the flood itself adds two fewer than the limit.
        Assert.Equal(Game.MAX_PLAYERS, a.Host.All<Player>().Count());
        Assert.Equal(Game.MAX_SURVIVORS + Lastlight.Net.NetworkManager.MAX_NUMBER_PLAYERS, a.Host.All<Survivor>().Count());
        Assert.True(a.Host.Logs.CountContaining("Refused a creation of") <= 2, string.Join("\n", a.Host.Logs.Messages));
        // The rogue is left out because its frames bypassed its own endpoint, which never made
        // these objects.
        a.H.AssertDigestsEqualExcept(a.Rogue);

        // The rogue leaves: the host takes over its players, no more than the game's limit.
        a.Rogue.Run(() => a.Rogue.Network.Disconnect());
        a.H.SettleUntil(() => a.HostGame.devices.Count == 2);
        a.H.Settle();
        Assert.True(a.HostGame.players.Count <= Game.MAX_PLAYERS);
        var late = a.Join("late");
        Assert.Equal(a.Host.Digest(), late.Digest());
    }

    [Fact]
    public void WhatTheClientOwnsItMayStillRemove()
    {
        using var a = new AttackTable();
        var rex = a.PlayerNamed(a.Host, "Rex");
        var survivor = rex.survivors[0];

        // The buffered calls are removed first, while the host still has the view; Send settles
        // between the two frames, so the destroy arrives second.
        a.Send(WireFrames.RemoveBuffered(survivor.ViewId, a.RogueIndex));
        a.Send(WireFrames.Destroy(survivor.ViewId, a.RogueIndex));

        Assert.Equal(0, a.Host.Network.RefusedFrames);
        // (The rogue's own copy never heard of its raw frames.)
        Assert.All(new[] { a.Host, a.Bystander }, d => Assert.Null(d.Network.Find(survivor.ViewId)));
        // The game really changed here, so the late device is compared with the host as it is now,
        // not with the digest taken before.
        var late = a.Join("late");
        Assert.Null(late.Network.Find(survivor.ViewId));
        Assert.Equal(a.Host.Digest(), late.Digest());
    }
}
