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
        var runtime = new DeviceRuntime("starts-with", new VirtualClock(), new CapturedLogs(), 3);
        using var scope = runtime.Enter();
        CoreTemplates.Register(runtime.Templates);
        FixtureContent.Load().InstallOn(runtime);
        runtime.Set(Templates);
        runtime.Templates.Register(SurvivorTemplate, () => new Survivor(Definition), Lastlight.Net.CreationRules.Survivor);
        runtime.Network.Instantiate<Game>(Game.TEMPLATE);
        var deck = EquipDeck.Initialize(ExpansionId.CORE_1, [], [])!;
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
        Assert.Equal(cardsBefore + 2, deck.cards.Count);

        // Only the first game start hands anything out.
        NotificationCenter.Announce(Notification.GAME_STARTED, null);
        Assert.Null(s.reserve[1]);
    }
}
