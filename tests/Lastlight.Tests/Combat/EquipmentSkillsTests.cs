/*
 * Runs survivor skills against cards drawn from the equipment deck of an offline table. World
 * registers the skill templates, the view factory and the survivor template, then creates the
 * survivor by name, so its skills come from parsed data. Of its melee modifiers one grants dual
 * and the other lowers toHit by one, which lets a test tell them apart on a single card. Tests
 * read a card's printed values before equipping it and compare against those.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Cards;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Combat;

/// <summary>
/// Survivor skills meeting real cards on one device: the hand and reserve setters equip and unequip,
/// which runs the card's own skills and the survivor's card modifiers.
/// </summary>
public class EquipmentSkillsTests
{
    private const string SurvivorTemplate = "Tests/Combat/Swordhand";

    private static readonly SurvivorDefinition Definition = new()
    {
        id = (SurvivorId)11,
        survivorName = "Calla",
        skillsDanger0 = ["SWORDMASTER", "KEEN_EDGE"],
        skillsDanger1 = ["WEBBING"],
    };

    /// <summary>
    /// A definition refers to a template by its key, or by its id where no key is given. KEEN_EDGE
    /// therefore appears in the survivor's list, while the learned skill is known as
    /// PLUS_ONE_ROLL_MELEE.
    /// </summary>
    private static readonly SkillTemplates Templates = SkillTemplates.Parse("skills.json", """
        {"skills":[
          {"id":"SWORDMASTER","kind":"CardModifierSkill","affectsCardType":"MELEE","grantsDual":true},
          {"key":"KEEN_EDGE","id":"PLUS_ONE_ROLL_MELEE","kind":"CardModifierSkill","affectsCardType":"MELEE",
           "buffSkills":[{"id":"PLUS_ONE_ROLL_MELEE","kind":"BuffSkill","hitModifier":{"combatType":"MELEE","bonus":1}}]},
          {"id":"WEBBING","kind":"Skill"}
        ]}
        """);

    private sealed class Views : ICardViewFactory
    {
        /// <summary>
        /// Keyed by card so that a test can find the view made for the card it drew.
        /// </summary>
        public readonly Dictionary<Card, View> Made = new();
        public ICardView? Create(Card card) => Made[card] = new View();
    }

    private sealed class View : ICardView
    {
        /// <summary>
        /// Starts as null, so the null check after unequipping proves something only because the
        /// icon was seen set before.
        /// </summary>
        public string? DualIcon;
        public void RefreshLabels() { }
        public void RefreshAccessory() { }
        public void SetDualIcon(string? name) => DualIcon = name;
        public void Destroy() { }
    }

    private sealed class World : IDisposable
    {
        private readonly TestTable _t;
        public DeviceRuntime Runtime => _t.Host.Runtime;
        public readonly Views Views = new();
        public readonly Survivor Survivor;
        public readonly EquipDeck Deck;
        private readonly IDisposable scope;

        public World()
        {
            _t = new TestTable(new TableOptions
            {
                Offline = true, DeviceSeed = 5, HostName = "equip-skills", NotificationCenter = false, EquipDeck = ExpansionId.CORE_1,
                Prepare = d =>
                {
                    // Registered during preparation so that the templates and view factory are in
                    // place before any card or survivor is made.
                    d.Runtime.Set(Templates);
                    d.Runtime.Set<ICardViewFactory>(Views);
                    d.Runtime.Templates.Register(SurvivorTemplate, () => new Survivor(Definition), Lastlight.Net.CreationRules.Survivor);
                },
            });
            // Entered before Game.instance is read, as that static lookup depends on the current
            // runtime.
            scope = Runtime.Enter();
            Deck = Game.instance!.equipDeck!;
            Survivor = Runtime.Network.Instantiate<Survivor>(SurvivorTemplate);
        }

        /// <summary>
        /// The cast throws for a card that is not a weapon, while a card missing from the deck
        /// comes back as null despite the non-null return type.
        /// </summary>
        public WeaponCard Draw(CardId id) => (WeaponCard)Deck.Draw(id)!;
        public void Dispose()
        {
            // Leaves the runtime before the table that hosts it is disposed.
            scope.Dispose();
            _t.Dispose();
        }
    }

    [Fact]
    public void A_weapon_made_dual_by_a_skill_loses_it_when_it_leaves_the_hand()
    {
        using var w = new World();
        var axe = w.Draw(CardId.FIRE_AXE);
        // Read before the setter runs, since equipping changes toHit on the card itself.
        var printed = axe.toHit;
        Assert.False(axe.dual);
        w.Survivor.LeftHand = axe;
        Assert.True(axe.dual);
        Assert.Equal("MACHETE", w.Views.Made[axe].DualIcon);
        Assert.Equal(printed - 1, axe.toHit);

        w.Survivor.LeftHand = null;
        Assert.False(axe.dual);
        Assert.Null(w.Views.Made[axe].DualIcon);
        Assert.Equal(printed, axe.toHit);
    }

    [Fact]
    public void A_weapon_moved_from_the_reserve_to_a_hand_is_modified_once()
    {
        using var w = new World();
        var knife = w.Draw(CardId.HUNTING_KNIFE);
        var printed = knife.toHit;
        w.Survivor.SetReserveCard(knife, 1);
        // Being in the reserve is enough for the modifier to act, so the bonus is in place before
        // the knife reaches a hand.
        Assert.Equal(printed - 1, knife.toHit);
        // The inventory piles exchange places with a switch, which keeps the card equipped.
        w.Survivor.SwitchCards(knife, Survivor.LEFT_HAND, null, Survivor.RESERVE_OFFSET + 1);
        Assert.Same(knife, w.Survivor.leftHand);
        Assert.Equal(printed - 1, knife.toHit);
        // Applying once more by hand must change nothing; a second write would give printed - 2.
        w.Survivor.ApplyCardModifiers(knife);
        Assert.Equal(printed - 1, knife.toHit);
    }

    [Fact]
    public void Unlearning_a_card_modifier_puts_every_card_back()
    {
        using var w = new World();
        var axe = w.Draw(CardId.FIRE_AXE);
        var wrench = w.Draw(CardId.PIPE_WRENCH);
        var (axeHit, wrenchHit) = (axe.toHit, wrench.toHit);
        w.Survivor.LeftHand = axe;
        w.Survivor.SetReserveCard(wrench, 0);
        Assert.Equal((axeHit - 1, wrenchHit - 1), (axe.toHit, wrench.toHit));
        // Removes by skill id, not by the template key KEEN_EDGE, and must reach both the axe in
        // the hand and the wrench in the reserve.
        w.Survivor.NetRemoveSkill((int)SkillId.PLUS_ONE_ROLL_MELEE, 0);
        Assert.Equal((axeHit, wrenchHit), (axe.toHit, wrench.toHit));
        Assert.True(axe.dual); // the other modifier still holds
    }
}
