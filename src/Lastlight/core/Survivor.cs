using System.Numerics;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// One playable character: identity and content, danger and ultrared levels, death and turn state,
/// inventory (two hands and a resizable reserve) and extra actions. Created by the device of the
/// owning player; every change travels as a remote call on the survivor's own channel, so all
/// devices hold the same survivor. The inventory, skills, danger progression and attacks do their
/// work in collaborators; the members here and in the other Survivor files are the survivor's face.
/// </summary>
public partial class Survivor : ReplicatedObject
{
    public const string DUMMY_TEMPLATE = "Game/DummySurvivor";
    public const int DEFAULT_RESERVE_SLOTS = 3;
    /// <summary>Far above what any skill grants; a call asking for more is refused rather than allocated.</summary>
    public const int MAX_RESERVE_SLOTS = 64;

    /// <summary>Inventory positions: 0 left hand, 1 right hand, 2 never holds a card, 3 + k reserve slot k.</summary>
    public const int LEFT_HAND = 0, RIGHT_HAND = 1, EMPTY_POSITION = 2, RESERVE_OFFSET = 3, NOWHERE = -1;

    private const string NoGameWarning = "Spawning Survivor without a Game Instance sounds bad, hmmkay?";

    // Content.
    public readonly SurvivorDefinition? definition;
    public SurvivorId id;
    public ExpansionId expansion;
    public string survivorName = "";
    public string fullName = "";
    public string quote = "";
    public string description = "";
    public string portrait = "";
    public Vector4 color = Vector4.One;
    public Vector2 avatarOffset;
    public string? specialCardTemplate;
    public SurvivorDefinition? zombieVersionTemplate;

    // Game state.
    public Device? owner;
    public Player? playerOwner;
    public int dangerLevel;
    public int ultraredLevel;
    public bool isDead;
    public bool turnEnded;
    public EquipCard? leftHand;
    public EquipCard? rightHand;
    public EquipCard?[] reserve = new EquipCard?[DEFAULT_RESERVE_SLOTS];
    public Game? game;
    public readonly List<SurvivorAction> actions = new();

    /// <summary>The rules of the hands and the reserve.</summary>
    internal readonly SurvivorInventory inventory;

    /// <summary>The survivor's skill tables and learned skills at work.</summary>
    internal readonly SurvivorSkills skills;
    /// <summary>
    /// True while the survivor is loaded from a saved record: its reserve has the record's size, in
    /// which the slots of its skills and cards are counted already (the skills leave it alone).
    /// </summary>
    public bool ReserveSizedByRecord { get; internal set; }

    /// <summary>The placeholder survivor of the lobby (id NONE).</summary>
    public Survivor() : this(null) { }

    public Survivor(SurvivorDefinition? definition)
    {
        this.definition = definition;
        inventory = new SurvivorInventory(this);
        skills = new SurvivorSkills(this);
        if (definition != null)
        {
            id = definition.id;
            expansion = definition.expansion;
            survivorName = definition.survivorName;
            fullName = definition.fullName;
            quote = definition.quote;
            description = definition.description;
            portrait = definition.portrait;
            color = definition.color;
            avatarOffset = definition.avatarOffset;
            specialCardTemplate = definition.specialCardTemplate;
            zombieVersionTemplate = definition.zombieVersionTemplate;
        }
        Name = "Survivor " + id;

        Rpc(SurvivorCalls.InitSurvivor, InitSurvivor);
        Rpc(SurvivorCalls.SetOwner, SetOwner);
        Rpc(SurvivorCalls.SetTurnEnded, SetTurnEnded);
        Rpc(SurvivorCalls.SetDangerLevel, SetDangerLevel);
        Rpc(SurvivorCalls.SetUltraredLevel, SetUltraredLevel);
        Rpc(SurvivorCalls.SetIsDead, SetIsDead);
        Rpc(SurvivorCalls.SetLeftHand, SetLeftHand);
        Rpc(SurvivorCalls.SetRightHand, SetRightHand);
        Rpc(SurvivorCalls.SetReserveCard, SetReserveCardHandler);
        Rpc(SurvivorCalls.RPC_SwitchCards, RPC_SwitchCards);
        Rpc(SurvivorCalls.RPC_SetReserveSlots, RPC_SetReserveSlots);
        Rpc(SurvivorCalls.NetSetActionState, NetSetActionState);
        RegisterSkillCalls();
    }

    /// <summary>Registers the skill remote calls ("NetLearnSkill", "NetRemoveSkill"); in Survivor.Skills.</summary>
    partial void RegisterSkillCalls();

    /// <summary>Adds the skill state to the digest; in Survivor.Skills.</summary>
    partial void WriteSkillDigest(DigestWriter w);

    /// <summary>Makes every device able to create survivors of this definition (and of its zombie variant).</summary>
    public static void RegisterTemplate(SurvivorDefinition def, ReplicaTemplates templates)
    {
        templates.RegisterOnce(def.TemplateName, () => new Survivor(CurrentDefinition(def)), Net.CreationRules.Survivor);
        if (def.zombieVersionTemplate != null) RegisterTemplate(def.zombieVersionTemplate, templates);
    }

    /// <summary>
    /// Templates are registered once per device, but each device reads the definition from its own
    /// catalogue when it makes the survivor (devices of one test, or a reloaded catalogue, may differ).
    /// </summary>
    private static SurvivorDefinition CurrentDefinition(SurvivorDefinition registered)
    {
        var current = FindDefinition(registered.id);
        return current != null && current.TemplateName == registered.TemplateName ? current : registered;
    }

    private ILogger Log => Runtime.Log(nameof(Survivor));

    // ---- creation lifecycle -------------------------------------------------------------------

    protected override void OnReplicaCreated()
    {
        var g = Game.instance;
        if (g == null)
        {
            Log.LogWarning(NoGameWarning);
            return;
        }
        game = g;
        reserve = new EquipCard?[DEFAULT_RESERVE_SLOTS];
        if (id != SurvivorId.NONE) InitSkills();
        if (base.IsMine)
        {
            var peer = Runtime.Network.LocalPeer;
            if (peer != null) SurvivorCalls.InitSurvivor.Send(this, peer);
        }
    }

    protected override void OnDestroy()
    {
        Game.instance?.DestroyNetworkObject(this);
    }

    public void InitSurvivor(Peer creator)
    {
        // The creating device registers its own survivor; a call naming another device is not believed.
        if (creator.Index != OwnerIndex)
        {
            Runtime.Network.RefuseCall(Log, "Refused InitSurvivor naming {Peer} for {Survivor} of peer#{Owner}", creator, id, OwnerIndex);
            return;
        }
        var g = Game.instance;
        game = g;
        if (g == null)
        {
            Log.LogWarning(NoGameWarning);
            return;
        }
        owner = g.devices.FirstOrDefault(d => d.networkPlayer != null && d.networkPlayer.Index == creator.Index);
        g.AddSurvivor(this);
    }

    // ---- properties ---------------------------------------------------------------------------

    public Player? Owner
    {
        get => playerOwner;
        set => SurvivorCalls.SetOwner.Send(this, ViewIdEx.ViewIdOf(value));
    }

    public bool TurnEnded
    {
        get => turnEnded;
        set => SurvivorCalls.SetTurnEnded.Send(this, value);
    }

    public int DangerLevel
    {
        get => dangerLevel;
        set => SurvivorCalls.SetDangerLevel.Send(this, value);
    }

    public int UltraredLevel
    {
        get => ultraredLevel;
        set => SurvivorCalls.SetUltraredLevel.Send(this, value);
    }

    public bool IsDead
    {
        get => isDead;
        set => SurvivorCalls.SetIsDead.Send(this, value);
    }

    public EquipCard? LeftHand
    {
        get => leftHand;
        set => SurvivorCalls.SetLeftHand.Send(this, ViewIdEx.ViewIdOf(value));
    }

    public EquipCard? RightHand
    {
        get => rightHand;
        set => SurvivorCalls.SetRightHand.Send(this, ViewIdEx.ViewIdOf(value));
    }

    public EquipCard?[] Reserve => reserve;

    /// <summary>The survivor's player plays on this device.</summary>
    public new bool IsMine => playerOwner?.device is Device d && d == Device.instance;

    public bool IsDelayed => (game ?? Game.instance)?.delayedSurvivors.Contains(this) ?? false;

    /// <summary>May the user make this survivor current: its player's turn and not yet done, or a tactician that delayed or has not acted.</summary>
    public bool CanActivate
    {
        get
        {
            var g = game ?? Game.instance;
            if (!turnEnded && g != null && playerOwner != null && ReferenceEquals(playerOwner, g.CurrentPlayer)) return true;
            return HasSkill(SkillId.TACTICIAN) && (IsDelayed || !turnEnded);
        }
    }

    public DangerLevelColor DangerLevelColor => new DangerProgression(this).Colour;

    public bool IsInUltrared => new DangerProgression(this).IsInUltrared;

    public int Wounds
    {
        get
        {
            int n = 0;
            if (leftHand?.id == CardId.WOUNDED) n++;
            if (rightHand?.id == CardId.WOUNDED) n++;
            foreach (var c in reserve) if (c?.id == CardId.WOUNDED) n++;
            return n;
        }
    }

    // ---- state handlers -----------------------------------------------------------------------

    public void SetOwner(ViewId playerId)
    {
        var g = Game.instance;
        if (g == null)
        {
            Log.LogWarning("Cant find Game instance");
            return;
        }
        if (playerId.IsNone)
        {
            // Detached, but left in the former owner's list: the lobby re-attaches it right away.
            playerOwner = null;
            return;
        }
        var player = g.players.FirstOrDefault(p => p.ViewId == playerId);
        if (player == null) return;
        // A survivor belongs to one player: moving it must not leave it behind in the old list,
        // where it would still get activations.
        if (playerOwner != null && !ReferenceEquals(playerOwner, player)) playerOwner.survivors.Remove(this);
        if (!player.survivors.Contains(this)) player.survivors.Add(this);
        playerOwner = player;
        g.SurvivorSeated();
    }

    public void SetTurnEnded(bool value) => turnEnded = value;

    public void SetDangerLevel(int value)
    {
        dangerLevel = value;
        (game ?? Game.instance)?.DangerLevelChanged();
    }

    /// <summary>Going past red starts the colour scale over at 0; coming back from ultrared lands on red (43).</summary>
    public void SetUltraredLevel(int value) => new DangerProgression(this).SetUltraredLevel(value);

    public void SetIsDead(bool value)
    {
        isDead = value;
        (game ?? Game.instance)?.DangerLevelChanged();
    }

    public void SetLeftHand(ViewId cardId) => inventory.SetLeftHand(cardId);

    public void SetRightHand(ViewId cardId) => inventory.SetRightHand(cardId);

    internal void SetReserveCardHandler(ViewId cardId, int slot) => inventory.SetReserveCardHandler(cardId, slot);

    public void RPC_SwitchCards(ViewId card1Id, int position1, ViewId card2Id, int position2) =>
        inventory.RPC_SwitchCards(card1Id, position1, card2Id, position2);

    public void RPC_SetReserveSlots(int numSlots) => inventory.RPC_SetReserveSlots(numSlots);

    public void NetSetActionState(int actionIndex, bool state)
    {
        if (actionIndex < 0 || actionIndex >= actions.Count)
        {
            Log.LogWarning("NetSetActionState: no action {Index} on {Survivor}", actionIndex, id);
            return;
        }
        actions[actionIndex].used = state;
    }

    // ---- inventory ----------------------------------------------------------------------------

    public void SetReserveCard(EquipCard? c, int reserveSlot) => inventory.SetReserveCard(c, reserveSlot);

    /// <summary>Puts the card in the first empty reserve slot; false when there is none.</summary>
    public bool AddReserveCard(EquipCard c) => inventory.AddReserveCard(c);

    /// <summary>Puts the card at an empty position (2 never holds one); true when it was put there.</summary>
    public bool SetCard(EquipCard card, int index) => inventory.SetCard(card, index);

    /// <summary>Puts the card at the first empty position: hands, then the reserve.</summary>
    public bool AddCardAnyWhere(EquipCard card) => inventory.AddCardAnyWhere(card);

    public EquipCard? GetCard(int index) => inventory.GetCard(index);

    /// <summary>The card's position, or -1 when this survivor does not hold it.</summary>
    public int HasCard(EquipCard card) => inventory.HasCard(card);

    public bool IsEquipped(EquipCard c) => inventory.IsEquipped(c);

    /// <summary>Gives the cards back to the survivor (hands first, then the reserve); what does not fit is discarded.</summary>
    public void AddCards(IEnumerable<EquipCard?> cards) => inventory.AddCards(cards);

    /// <summary>Sends the two cards' positions after an exchange (used when one card is dropped onto another).</summary>
    public void SwitchCards(EquipCard? c1, int c1Index, EquipCard? c2, int c2Index) => inventory.SwitchCards(c1, c1Index, c2, c2Index);

    public int ReserveCardCount => inventory.ReserveCardCount;

    public bool CanSetReserveSlots(int numSlots) => inventory.CanSetReserveSlots(numSlots);

    public bool SetReserveSlots(int numSlots) => inventory.SetReserveSlots(numSlots);

    public void SetActionState(int actionIndex, bool state) => SurvivorCalls.NetSetActionState.Send(this, actionIndex, state);

    /// <summary>Start of an activation: every extra action is available again.</summary>
    public void StartRound()
    {
        for (int i = 0; i < actions.Count; i++) SetActionState(i, false);
    }

    /// <summary>Cards found by a search of the given pile, with the survivor's card modifiers applied.</summary>
    public List<EquipCard> DrawCard(PileType pile, bool forceSingle) => new EquipmentSearch(this).DrawCard(pile);

    // ---- lookup, creation, removal ------------------------------------------------------------

    public static Survivor? GetSurvivorByID(SurvivorId id) =>
        Game.instance?.survivors.FirstOrDefault(s => s.id == id);

    /// <summary>
    /// Creates a replicated survivor of the first catalogue definition (boxes in catalogue order)
    /// whose id, or whose zombie variant's id, is <paramref name="id"/>; null when none matches.
    /// </summary>
    public static Survivor? InstantiateByID(SurvivorId id)
    {
        var def = FindDefinition(id);
        if (def == null) return null;
        var runtime = DeviceRuntime.Current;
        RegisterTemplate(def, runtime.Templates);
        return runtime.Network.Instantiate<Survivor>(def.TemplateName, null, Game.instance);
    }

    public static SurvivorDefinition? FindDefinition(SurvivorId id)
    {
        var catalog = ExpansionCatalog.instance;
        if (catalog == null) return null;
        foreach (var expansion in catalog.expansions)
        {
            foreach (var def in expansion.survivors)
            {
                if (def.id == id) return def;
                if (def.zombieVersionTemplate != null && def.zombieVersionTemplate.id == id) return def.zombieVersionTemplate;
            }
        }
        return null;
    }

    /// <summary>Releases the survivor's cards and removes it on every device, also for devices that join later.</summary>
    public void RemoveFromGame()
    {
        if (leftHand != null) LeftHand = null;
        if (rightHand != null) RightHand = null;
        for (int k = 0; k < reserve.Length; k++)
            if (reserve[k] != null) SetReserveCard(null, k);
        var viewId = ViewId;
        var network = Runtime.Network;
        (game ?? Game.instance)?.DestroyNetworkObject(viewId);
        network.RemoveBufferedCalls(viewId);
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("survivor.id", id).Add("survivor.ownerDevice", owner?.networkPlayer?.Index)
         .Add("survivor.player", playerOwner?.ViewId.ToString())
         .Add("survivor.danger", dangerLevel).Add("survivor.ultrared", ultraredLevel)
         .Add("survivor.dead", isDead).Add("survivor.turnEnded", turnEnded)
         .Add("survivor.left", leftHand?.ViewId.ToString()).Add("survivor.right", rightHand?.ViewId.ToString())
         .Add("survivor.reserve", reserve.Select(c => c?.ViewId.ToString() ?? "-"))
         .Add("survivor.actions", actions.Select(a => a.ToString()));
        WriteSkillDigest(w);
    }

    public override string ToString() => $"Survivor({id})";
}
