/*
 * Takes a survivor with a starts-with skill for three pistols through the start of a game and
 * checks where the cards come from and where they go. The table is prepared with the skill
 * templates and a survivor template, the survivor is spawned from it, and GAME_STARTED is then
 * announced by hand. The survivor has to exist before the announcement, because that is when it
 * receives its cards.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Cards;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Combat;

public class StartsWithSkillTests
{
    private const string SurvivorTemplate = "Tests/Combat/StartsWithPistols";

    private static readonly SurvivorDefinition Definition = new()
    {
        id = (SurvivorId)9,
        survivorName = "Oswin",
        skillsDanger0 = ["STARTS_WITH"],
        skillsDanger1 = ["SNIPER"],
    };

    private static readonly SkillTemplates Templates = SkillTemplates.Parse("skills.json", """
        {"skills":[
          {"id":"STARTS_WITH","kind":"StartsWithSkill","skillName":"Packing Heat","quantity":3,"cardTemplate":"SERVICE_PISTOL"},
          {"id":"SNIPER","kind":"Skill"}
        ]}
        """);

    [Fact]
    public void At_game_start_the_survivor_gets_its_cards_from_the_deck_then_new_ones_hands_first()
    {
        using var table = new TestTable(new TableOptions
        {
            Offline = true, DeviceSeed = 3, HostName = "starts-with", NotificationCenter = false, EquipDeck = ExpansionId.CORE_1,
            Prepare = d =>
            {
                // Both registrations must precede Instantiate, which finds the survivor by its
                // template path. The definition's skill keys are resolved through these templates.
                d.Runtime.Set(Templates);
                d.Runtime.Templates.Register(SurvivorTemplate, () => new Survivor(Definition), Lastlight.Net.CreationRules.Survivor);
            },
        });
        var runtime = table.Host.Runtime;
        using var scope = runtime.Enter();
        var deck = Game.instance!.equipDeck!;
        // Single also proves that the draw pile holds exactly one such pistol, on which the counts
        // below depend.
        var inDeck = deck.drawPile.Single(c => c.id == CardId.SERVICE_PISTOL);
        int cardsBefore = deck.cards.Count;

        var s = runtime.Network.Instantiate<Survivor>(SurvivorTemplate);
        Assert.True(s.HasSkill(SkillId.STARTS_WITH));
        Assert.Null(s.leftHand);

        NotificationCenter.Announce(Notification.GAME_STARTED, null);
        Assert.Same(inDeck, s.leftHand);
        Assert.DoesNotContain(inDeck, deck.drawPile);
        Assert.Equal(CardId.SERVICE_PISTOL, s.rightHand?.id);
        Assert.Equal(CardId.SERVICE_PISTOL, s.reserve[0]?.id);
        Assert.Equal(3, new[] { s.leftHand, s.rightHand, s.reserve[0] }.Distinct().Count());
        // Three cards are wanted and one comes from the draw pile, so two are new. The drawn card
        // was already counted in deck.cards, which therefore grows by 2 and not 3.
        Assert.Equal(cardsBefore + 2, deck.cards.Count);

        // Only the first game start hands anything out.
        NotificationCenter.Announce(Notification.GAME_STARTED, null);
        Assert.Null(s.reserve[1]);
    }
}
