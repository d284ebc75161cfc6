/*
 * Checks that the skills of a survivor come out the same on each device of a networked game. Table
 * starts the host with shared skill templates, Join adds devices, and AddSurvivor creates a
 * survivor for a player; each device then holds its own copy, found by ViewId through On. Code for
 * a device has to go through Run, and Settle has to follow a change before other devices are
 * examined. The tests cover learning by the player's device, refusals for other devices, late
 * joining, and an attack that must stay local. States are compared as text, by SkillState or by a
 * digest of survivors and cards.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Cards;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Combat;

public class SkillReplicationTests
{
    private const string SurvivorTemplate = "Tests/Combat/Survivor";

    private const string Skills = """
    {"skills":[
      {"id":"ACTION","kind":"BuffSkill","skillName":"Extra Action","extraAction":{"type":"ANY"}},
      {"id":"HOARD","kind":"BuffSkill","skillName":"Deep Pockets","extraReserveSlots":1},
      {"id":"PLUS_ONE_DIE_RANGED","kind":"BuffSkill","skillName":"+1 Die: Ranged","extraDice":{"combatType":"RANGED","bonus":1}},
      {"id":"LUCKY","kind":"RerollSkill","skillName":"Lucky","rerollType":"COMBAT","usesPerTurn":1},
      {"id":"SNIPER","kind":"Skill","skillName":"Sniper"},
      {"id":"MEDIC","kind":"Skill","skillName":"Medic"}
    ]}
    """;

    /// <summary>
    /// The two blue skills are learned when the survivor is created, so each test starts with
    /// ACTION and HOARD; the other tables start unlearned.
    /// </summary>
    private static readonly SurvivorDefinition Definition = new()
    {
        id = (SurvivorId)7,
        survivorName = "Juno",
        skillsDanger0 = ["ACTION", "HOARD"],
        skillsDanger1 = ["PLUS_ONE_DIE_RANGED", "LUCKY"],
        skillsDanger2 = ["SNIPER"],
        skillsDanger3 = ["MEDIC"],
    };

    /// <summary>
    /// Counts announcements on one device. It has to be registered inside that device's Run, since
    /// each device has its own notification center.
    /// </summary>
    private sealed class Recorder : IEventListener
    {
        public readonly List<Notification> Seen = new();
        public void Notify(Notification n, object? data) => Seen.Add(n);
    }

    private static readonly SkillTemplates Templates = SkillTemplates.Parse("skills.json", Skills);

    /// <summary>Every device knows the content; the host makes the game.</summary>
    private static (TestTable t, MultiDeviceHarness h, TestDevice host) Table(ExpansionCatalog? catalog = null,
        MultiDeviceHarness.Transport transport = MultiDeviceHarness.Transport.InMemory)
    {
        var t = new TestTable(new TableOptions
        {
            Catalog = catalog, Content = TableContent.None, Transport = transport, NotificationCenter = false,
            Prepare = d => d.Run(() =>
            {
                // Each device needs the templates and the creation recipe before a survivor
                // arrives, because creation names the recipe by its string.
                d.Runtime.Set(Templates);
                d.Runtime.Templates.Register(SurvivorTemplate, () => new Survivor(Definition), Lastlight.Net.CreationRules.Survivor);
            }),
        });
        return (t, t.H, t.Host);
    }

    /// <summary>
    /// The name comes from the number of devices present: with the host alone it is client1, then
    /// client2.
    /// </summary>
    private static TestDevice Join(TestTable t) => t.Join("client" + t.H.Devices.Count);

    /// <summary>A player of <paramref name="device"/> with one survivor that device creates.</summary>
    private static Survivor AddSurvivor(TestDevice device) => AddSurvivor(device, device);

    /// <summary>A survivor that <paramref name="creator"/> makes for a player of <paramref name="playing"/>.</summary>
    private static Survivor AddSurvivor(TestDevice creator, TestDevice playing)
    {
        var player = playing.Run(Player.InstantiatePlayer);
        // The creator looks the player up by ViewId among its own objects, so the new player has
        // to reach it first.
        playing.Harness.Settle();
        return creator.Run(() =>
        {
            var s = creator.Network.Instantiate<Survivor>(SurvivorTemplate);
            // Uses the creator's copy of the player; the object made on the playing device belongs
            // to another runtime.
            s.Owner = (Player)creator.Network.Find(player.ViewId)!;
            return s;
        });
    }

    /// <summary>
    /// Finds the copy of the survivor that lives on the given device. The ViewId is the same
    /// everywhere, the object is not.
    /// </summary>
    private static Survivor On(TestDevice d, Survivor s) => d.Run(() => (Survivor)d.Network.Find(s.ViewId)!);

    /// <summary>
    /// Puts the skills of one device into a line of text: the four tables with + for learned and -
    /// for not, then the learned list in order, the reserve size and the number of actions. One
    /// string comparison thus also catches a wrong order or a side effect applied twice.
    /// </summary>
    private static string SkillState(TestDevice d, Survivor s) => d.Run(() =>
    {
        var mine = On(d, s);
        string Table(Skill[] t) => string.Join(",", t.Select(k => k.id + (k.IsLearned ? "+" : "-")));
        return $"{Table(mine.skillsDanger0)}|{Table(mine.skillsDanger1)}|{Table(mine.skillsDanger2)}|{Table(mine.skillsDanger3)}|" +
               $"{string.Join(",", mine.learnedSkills.Select(k => k.id))}|reserve {mine.reserve.Length}|actions {mine.actions.Count}";
    });

    /// <summary>
    /// The replicated state of every survivor and card on each device must be the same. (Only those:
    /// the order of the game's device list is not this test's business.)
    /// </summary>
    private static void AssertSurvivorsAndCardsEqual(MultiDeviceHarness h)
    {
        string Digest(TestDevice d) => d.Run(() =>
        {
            var w = new DigestWriter();
            // Sorted by ViewId, so the order in which a device happens to hold its objects does
            // not matter.
            foreach (var o in d.Network.Objects.Where(o => o is Survivor or Card).OrderBy(o => o.ViewId.A).ThenBy(o => o.ViewId.B))
            {
                w.Add("object", o.ViewId);
                o.WriteDigest(w);
            }
            return w.ToString();
        });
        var reference = Digest(h.Devices[0]);
        // Guards against a hollow success: digests without any survivor would be equal too.
        Assert.Contains("skills0=", reference);
        Assert.All(h.Devices.Skip(1), d => Assert.Equal(reference, Digest(d)));
    }

    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void Learning_and_unlearning_from_the_choosers_device_reaches_every_device(MultiDeviceHarness.Transport transport)
    {
        var (t, h, host) = Table(transport: transport);
        using var _ = t;
        var chooser = Join(t);
        var third = Join(t);
        // Made by the host (as when a saved game is loaded), played on the chooser's device.
        var s = AddSurvivor(host, chooser);
        h.Settle();
        // Registered after the survivor has settled, so announcements from its blue skills are not
        // counted. The list follows the device order: host, chooser, third.
        var recorders = h.Devices.Select(d => d.Run(() =>
        {
            var r = new Recorder();
            NotificationCenter.RegisterListener(r, Notification.SURVIVOR_SKILLS_UPDATED);
            return r;
        })).ToList();

        chooser.Run(() =>
        {
            var mine = On(chooser, s);
            mine.DangerLevel = 7;
            Assert.True(mine.CanLearnSkill(1));
            mine.LearnSkill(mine.skillsDanger1[0], 1, Delivery.ALL);
            // The sending device applies it at once.
            Assert.True(mine.skillsDanger1[0].IsLearned);
        });
        h.Settle();
        // The reserve of 4 is the usual 3 plus one from HOARD, and the single action comes from
        // ACTION. The new skill adds neither.
        const string learned = "ACTION+,HOARD+|PLUS_ONE_DIE_RANGED+,LUCKY-|SNIPER-|MEDIC-|ACTION,HOARD,PLUS_ONE_DIE_RANGED|reserve 4|actions 1";
        Assert.All(h.Devices, d => Assert.Equal(learned, SkillState(d, s)));
        // One announcement on each device, the chooser included: having applied the skill at once,
        // it must not apply it again when the message has gone round.
        Assert.All(recorders, r => Assert.Single(r.Seen));

        chooser.Run(() =>
        {
            var mine = On(chooser, s);
            mine.RemoveSkill(mine.skillsDanger1[0], 1);
        });
        h.Settle();
        const string unlearned = "ACTION+,HOARD+|PLUS_ONE_DIE_RANGED-,LUCKY-|SNIPER-|MEDIC-|ACTION,HOARD|reserve 4|actions 1";
        Assert.All(h.Devices, d => Assert.Equal(unlearned, SkillState(d, s)));
        Assert.All(recorders, r => Assert.Equal(2, r.Seen.Count));

        // Has to run before the third device makes its calls, since its own copy may differ from
        // the others afterwards.
        AssertSurvivorsAndCardsEqual(h);

        // A device that does not play the survivor cannot change its skills on any other device.
        third.Run(() =>
        {
            var mine = On(third, s);
            // Tries an orange skill to learn and a learned blue one to remove, so both kinds of
            // call are put to the host.
            mine.LearnSkill(mine.skillsDanger2[0], 2, Delivery.ALL);
            mine.RemoveSkill(mine.skillsDanger0[0], 0);
        });
        h.Settle();
        // The third device is left out because a sender applies its own call at once, whatever the
        // host decides.
        Assert.All(h.Devices.Where(d => d != third), d => Assert.Equal(unlearned, SkillState(d, s)));
        Assert.All(recorders.Take(2), r => Assert.Equal(2, r.Seen.Count));
        // The host refuses both and passes neither on: the other devices never hear of them.
        Assert.All(h.Devices.Where(d => d != third), d =>
        {
            var expected = d == h.Host ? 1 : 0;
            Assert.Equal(expected, d.Logs.CountContaining("Refused NetLearnSkill"));
            Assert.Equal(expected, d.Logs.CountContaining("Refused NetRemoveSkill"));
        });
        // The refusals logged above do not count as errors for this check.
        h.AssertNoErrors();
        Assert.Equal("Extra Action", third.Run(() => On(third, s).skillsDanger0[0].skillName));
    }

    [Fact]
    public void Blue_skills_reach_a_device_that_joins_later_and_it_resizes_nothing()
    {
        var (t, h, host) = Table();
        using var _ = t;
        var owner = Join(t);
        var s = AddSurvivor(owner);
        h.Settle();
        Assert.Equal("ACTION+,HOARD+|PLUS_ONE_DIE_RANGED-,LUCKY-|SNIPER-|MEDIC-|ACTION,HOARD|reserve 4|actions 1", SkillState(host, s));

        // Registered before the late device exists, so these listen on the host and the owner,
        // where a resize sent by the newcomer would show up.
        var resizes = h.Devices.Select(d => d.Run(() =>
        {
            var r = new Recorder();
            NotificationCenter.RegisterListener(r, Notification.SURVIVOR_RESERVE_SLOTS_UPDATED);
            return r;
        })).ToList();

        var late = Join(t);
        var mine = On(late, s);
        Assert.Equal([SkillId.ACTION, SkillId.HOARD], late.Run(() => mine.learnedSkills.Select(k => k.id).ToList()));
        // The owner must be the late device's own survivor object, not merely some owner.
        Assert.True(late.Run(() => mine.skillsDanger0.All(k => k.IsLearned && k.owner == mine)));
        // The late device takes the reserve size from the replay too, and sends no resize of its own.
        Assert.All(h.Devices, d => Assert.Equal(4, d.Run(() => On(d, s).reserve.Length)));
        Assert.All(resizes, r => Assert.Empty(r.Seen));
        AssertSurvivorsAndCardsEqual(h);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_device_joining_a_game_under_way_learns_the_other_skills_from_the_game_state_alone()
    {
        var (t, h, host) = Table();
        using var _ = t;
        var owner = Join(t);
        var s = AddSurvivor(owner);
        h.Settle();
        owner.Run(() =>
        {
            var mine = On(owner, s);
            mine.DangerLevel = 7;
            mine.LearnSkill(mine.skillsDanger1[1], 1, Delivery.ALL);
        });
        h.Settle();

        var late = Join(t);
        // Learned with ALL, so not replayed: the late device has only the blue skills so far.
        Assert.False(late.Run(() => On(late, s).skillsDanger1[1].IsLearned));
        // What loading the game state does on the late device (its setters reach every device).
        late.Run(() =>
        {
            var mine = On(late, s);
            mine.DangerLevel = 7;
            // Repeats a learn the host and the owner already have. It must change nothing there,
            // and the digest comparison below would show it if it did.
            mine.LearnSkill(mine.skillsDanger1[1], 1, Delivery.ALL);
        });
        h.Settle();
        Assert.True(late.Run(() => On(late, s).skillsDanger1[1].IsLearned));
        AssertSurvivorsAndCardsEqual(h);
        // Unlike the third device's calls in the first test, these leave no refusal in any log.
        Assert.All(h.Devices, d => Assert.Equal(0, d.Logs.CountContaining("Refused")));
        h.AssertNoErrors();
    }

    [Fact]
    public void The_attack_context_is_built_on_the_attacking_device_only_and_nothing_of_it_is_sent()
    {
        // This test needs real cards, so it passes a catalog; the others run without one.
        var catalog = TestContent.Fixture;
        var (t, h, host) = Table(catalog);
        using var _ = t;
        var attacker = Join(t);
        var other = Join(t);
        host.Run(() => EquipDeck.Initialize(ExpansionId.CORE_1, [], []));
        h.Settle();
        var s = AddSurvivor(attacker);
        h.Settle();
        attacker.Run(() =>
        {
            var mine = On(attacker, s);
            mine.DangerLevel = 7;
            // This is PLUS_ONE_DIE_RANGED, the skill whose die is expected in the attack with the
            // pistol.
            mine.LearnSkill(mine.skillsDanger1[0], 1, Delivery.ALL);
            mine.LeftHand = Game.instance!.equipDeck!.Draw(CardId.SERVICE_PISTOL);
        });
        h.Settle();
        AssertSurvivorsAndCardsEqual(h);

        var recorders = h.Devices.ToDictionary(d => d, d => d.Run(() =>
        {
            var r = new Recorder();
            NotificationCenter.RegisterListener(r, Notification.SURVIVOR_STARTED_ATTACK);
            return r;
        }));
        // Taken after everything has settled, so any later difference in network activity would
        // come from the attack.
        var before = h.Devices.Select(d => d.Network.Activity).ToList();
        var ctx = attacker.Run(() =>
        {
            var mine = On(attacker, s);
            return mine.StartAttack((WeaponCard)mine.leftHand!, false);
        });
        h.Settle();

        Assert.NotNull(ctx);
        // The ranged skill adds its 1 die because the pistol is a ranged weapon.
        Assert.Equal(1, ctx!.extraDice);
        Assert.Single(recorders[attacker].Seen);
        Assert.Empty(recorders[host].Seen);
        Assert.Empty(recorders[other].Seen);
        // Equal activity on each device shows that starting the attack sent nothing, which the
        // missing announcements alone would not prove.
        Assert.Equal(before, h.Devices.Select(d => d.Network.Activity).ToList());
        AssertSurvivorsAndCardsEqual(h);
        h.AssertNoErrors();
    }
}
