using Lastlight.Platform.Replication;

namespace Lastlight.Core;

/// <summary>
/// The remote calls on a survivor's channel, each declared once: wire name, argument types, delivery
/// and who may send it. The survivor registers its handlers with these and sends through them. The
/// wire names are fixed: peers and saved behaviour rely on them.
/// </summary>
public static class SurvivorCalls
{
    /// <summary>The creating device registers its survivor; a loading host does so for every survivor.</summary>
    public static readonly RemoteCall<Peer> InitSurvivor = new("InitSurvivor", Delivery.ALL_BUFFERED, SenderRule.Owner);
    public static readonly RemoteCall<ViewId> SetOwner = new("SetOwner", Delivery.ALL_BUFFERED, SenderRule.Anyone);

    // ---- the survivor's state, changed by the turn flow, combat and the inventory of any device ----
    public static readonly RemoteCall<bool> SetTurnEnded = new("SetTurnEnded", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<int> SetDangerLevel = new("SetDangerLevel", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<int> SetUltraredLevel = new("SetUltraredLevel", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<bool> SetIsDead = new("SetIsDead", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<ViewId> SetLeftHand = new("SetLeftHand", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<ViewId> SetRightHand = new("SetRightHand", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<ViewId, int> SetReserveCard = new("SetReserveCard", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<ViewId, int, ViewId, int> RPC_SwitchCards = new("RPC_SwitchCards", Delivery.ALL, SenderRule.Anyone);
    /// <summary>Buffered when a skill resizes the reserve: later devices learn the skills without resizing themselves.</summary>
    public static readonly RemoteCall<int> RPC_SetReserveSlots = new("RPC_SetReserveSlots", Delivery.ALL, SenderRule.Anyone,
        alsoSentAs: [Delivery.ALL_BUFFERED]);
    public static readonly RemoteCall<int, bool> NetSetActionState = new("NetSetActionState", Delivery.ALL, SenderRule.Anyone);

    // ---- skills: only the device that plays the survivor learns and unlearns them ----
    private static readonly SenderRule SurvivorsDevice = SenderRule.For<Survivor>("only the survivor's device sends it", PlaysOn);

    /// <summary>
    /// Buffered for the blue skills a survivor starts with, sent to all for the ones learned in play.
    /// A repeat of what the survivor knows already changes nothing, whoever sends it (a late device
    /// loading the game state sends those), so only a new skill needs the survivor's device.
    /// </summary>
    public static readonly RemoteCall<int, int> NetLearnSkill = new(Survivor.NetLearnSkillCall, Delivery.ALL,
        SenderRule.For<Survivor, int, int>("only the survivor's device teaches it a new skill", (s, p, skill, level) => PlaysOn(s, p) || !WouldLearn(s, skill, level)),
        alsoSentAs: [Delivery.ALL_BUFFERED]);
    public static readonly RemoteCall<int, int> NetRemoveSkill = new(Survivor.NetRemoveSkillCall, Delivery.ALL, SurvivorsDevice);

    private static bool WouldLearn(Survivor s, int skill, int level) => Array.Exists(s.SkillTable(level), k => (int)k.id == skill && !k.IsLearned);

    /// <summary>The device that made the survivor (its view id names it) or the one its player now plays on.</summary>
    private static bool PlaysOn(Survivor s, Peer sender) =>
        s.OwnerIndex == sender.Index || s.playerOwner?.device?.networkPlayer is Peer p && p.Index == sender.Index;
}
