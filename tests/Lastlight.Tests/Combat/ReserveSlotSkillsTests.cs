/*
 * Checks that skills which change the size of a survivor's reserve cannot push out cards being
 * carried. World sets up an offline table, registers a survivor template whose blue skill HOARD
 * adds a slot and whose yellow skill takes one away, and creates the survivor from it. The two
 * theories then fill the reserve, call NetLearnSkill or NetRemoveSkill directly, and look at the
 * skill, the slot count and the cards. The runtime has to be entered before the survivor is
 * created, and disposing World leaves it again.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Combat;

public class ReserveSlotSkillsTests
{
    private const string SurvivorTemplate = "Tests/Combat/Packer";

    private static readonly SurvivorDefinition Definition = new()
    {
        id = (SurvivorId)13,
        survivorName = "Rufus",
        skillsDanger0 = ["HOARD"],
        skillsDanger1 = ["BURDEN"],
    };

    /// <summary>
    /// The definition names the second skill by its key, BURDEN, but the skill carries the id
    /// LOW_PROFILE, so the tests learn and look up LOW_PROFILE.
    /// </summary>
    private static readonly SkillTemplates Templates = SkillTemplates.Parse("skills.json", """
        {"skills":[
          {"id":"HOARD","kind":"BuffSkill","extraReserveSlots":1},
          {"key":"BURDEN","id":"LOW_PROFILE","kind":"BuffSkill","extraReserveSlots":-1,"extraAction":{"type":"NOISE"}}
        ]}
        """);

    private sealed class World : IDisposable
    {
        private readonly TestTable _t;
        public CapturedLogs Logs => _t.Host.Logs;
        public DeviceRuntime Runtime => _t.Host.Runtime;
        public readonly Survivor Survivor;
        private readonly IDisposable scope;

        public World()
        {
            _t = new TestTable(new TableOptions
            {
                Content = TableContent.None, Offline = true, DeviceSeed = 2, HostName = "reserve-skills", NotificationCenter = false,
                Prepare = d =>
                {
                    d.Runtime.Set(Templates);
                    d.Runtime.Templates.Register(SurvivorTemplate, () => new Survivor(Definition), Lastlight.Net.CreationRules.Survivor);
                },
            });
            scope = Runtime.Enter();
            Survivor = Runtime.Network.Instantiate<Survivor>(SurvivorTemplate);
        }

        /// <summary>
        /// Packs the cards from slot 0 and clears the rest, so Fill(3) in a reserve of 4 leaves
        /// just the last slot empty.
        /// </summary>
        public void Fill(int cards)
        {
            for (int i = 0; i < Survivor.reserve.Length; i++)
                Survivor.reserve[i] = i < cards ? new EquipCard { id = CardId.CANNED_BEANS, title = "Beans" } : null;
        }

        public void Dispose()
        {
            // Undone in reverse order of the constructor: the runtime is left before its table is
            // disposed.
            scope.Dispose();
            _t.Dispose();
        }
    }

    [Fact]
    public void A_reserve_skill_adds_its_slots_when_learned_at_creation()
    {
        using var w = new World();
        Assert.True(w.Survivor.HasSkill(SkillId.HOARD));
        Assert.Equal(4, w.Survivor.reserve.Length);
    }

    // cards carried in the 4 slots -> the unlearn goes through
    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void Unlearning_a_reserve_skill_is_refused_while_the_smaller_reserve_cannot_hold_the_cards(int cards, bool removed)
    {
        using var w = new World();
        w.Fill(cards);
        // Without HOARD the reserve has 3 slots. With 4 cards the removal is refused and logged; 3
        // cards fit exactly, so it goes through.
        w.Survivor.NetRemoveSkill((int)SkillId.HOARD, 0);
        Assert.Equal(!removed, w.Survivor.HasSkill(SkillId.HOARD));
        Assert.Equal(removed ? 3 : 4, w.Survivor.reserve.Length);
        Assert.Equal(removed ? 0 : 1, w.Logs.CountContaining("Error unlearning skill"));
        Assert.Equal(cards, w.Survivor.reserve.Count(c => c != null));
    }

    // cards carried in the 4 slots -> a skill taking one slot away can be learned
    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void A_skill_that_takes_a_slot_away_is_not_learned_when_the_cards_would_not_fit(int cards, bool learned)
    {
        using var w = new World();
        w.Fill(cards);
        w.Survivor.dangerLevel = 7;
        w.Survivor.NetLearnSkill((int)SkillId.LOW_PROFILE, 1);
        Assert.Equal(learned, w.Survivor.HasSkill(SkillId.LOW_PROFILE));
        Assert.Equal(learned, w.Survivor.skillsDanger1[0].IsLearned);
        // The refusal has to leave the slots as well as both learned flags untouched: 4 cards keep
        // 4 slots, 3 cards end up in 3.
        Assert.Equal(learned ? 3 : 4, w.Survivor.reserve.Length);
        // A refused learn leaves no action of the skill behind.
        Assert.Equal(learned ? 1 : 0, w.Survivor.actions.Count(a => a.type == ActionType.NOISE));
    }
}
