/*
 * Checks how equipment cards sort, combine, carry accessories, grant skills and defend. The
 * simplest tests compare loose cards or catalog templates directly; the rest create a CardsWorld,
 * build a deck in it, draw cards, place them with a survivor or in TestPile objects, and then act
 * on them. In a combination the card the method is called on is the target and the argument is the
 * dragged card, and that decides which pile receives the result. Results are read back from
 * several places at once, such as owner, accessory, toHit, the piles and the deck's trash, because
 * one action has to keep them in step.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Cards;

public class EquipCardTests
{
    /// <summary>
    /// Makes a card without a deck. The three fields set here are the ones that comparison and the
    /// question texts are tested on; the rest keep what the class gives them.
    /// </summary>
    private static EquipCard Card(CardId id, EquipType kind, string title) => new() { id = id, equipType = kind, title = title };

    /// <summary>
    /// The rules apply in order: equal ids give 0, then equal kinds compare titles, then the kind
    /// number decides. The titles are picked to work against the kind where possible: Nails is
    /// titled "Zed" against "Abe", so a comparison by title would give 1, but the lower kind number
    /// makes it -1.
    /// </summary>
    [Theory]
    [InlineData(CardId.CROWBAR, EquipType.MELEE_WEAPON, "Zed", CardId.CROWBAR, EquipType.ITEM, "Abe", 0)]        // copies are equal
    [InlineData(CardId.CROWBAR, EquipType.MELEE_WEAPON, "Axe", CardId.MACHETE, EquipType.MELEE_WEAPON, "Bow", -1)] // one kind: by title
    [InlineData(CardId.CROWBAR, EquipType.MELEE_WEAPON, "Bow", CardId.MACHETE, EquipType.MELEE_WEAPON, "Axe", 1)]
    [InlineData(CardId.NAILS, EquipType.ITEM, "Zed", CardId.MACHETE, EquipType.MELEE_WEAPON, "Abe", -1)]        // else by kind number
    [InlineData(CardId.SERVICE_PISTOL, EquipType.RANGED_WEAPON, "A", CardId.MACHETE, EquipType.MELEE_WEAPON, "B", 1)]
    [InlineData(CardId.WOUNDED, EquipType.SPECIAL, "A", CardId.GUARD_DOG, EquipType.COMPANION, "B", -1)]
    public void SortOrder(CardId a, EquipType ka, string ta, CardId b, EquipType kb, string tb, int sign)
    {
        // Only the sign is compared, since CompareTo promises no particular magnitude.
        Assert.Equal(sign, Math.Sign(Card(a, ka, ta).CompareTo(Card(b, kb, tb))));
        // Swapping the two cards must flip the sign (0 stays 0). A sort may give a wrong order or
        // throw if both directions claim the same sign.
        Assert.Equal(-sign, Math.Sign(Card(b, kb, tb).CompareTo(Card(a, ka, ta))));
    }

    [Fact]
    public void SortingAHandOfCards()
    {
        // The cards start out of order, with the one that must end up last in front. The
        // CompanionCard gets no equipType here, so its place cannot come from this initializer.
        var cards = new List<EquipCard>
        {
            new CompanionCard { id = CardId.GUARD_DOG, title = "Biscuit" },
            Card(CardId.SERVICE_PISTOL, EquipType.RANGED_WEAPON, "Sidearm"),
            Card(CardId.MACHETE, EquipType.MELEE_WEAPON, "Machete"),
            Card(CardId.NAILS, EquipType.ITEM, "Nails"),
            Card(CardId.CROWBAR, EquipType.MELEE_WEAPON, "Bar"),
            Card(CardId.WOUNDED, EquipType.SPECIAL, "Wound"),
        };
        cards.Sort();
        // Kinds run item, melee, ranged, special, companion. Inside melee the title decides, so
        // the crowbar titled "Bar" comes before the machete although it was added later.
        Assert.Equal(new[] { CardId.NAILS, CardId.CROWBAR, CardId.MACHETE, CardId.SERVICE_PISTOL, CardId.WOUNDED, CardId.GUARD_DOG }, cards.Select(c => c.id));
    }

    [Fact]
    public void RecipesCombineInEitherDirectionAndCombineTextNamesTargetFirst()
    {
        var catalog = TestContent.Fixture;
        var bottle = catalog.GetTemplate(CardId.BOTTLE)!;     // lists GASOLINE
        var gasoline = catalog.GetTemplate(CardId.GASOLINE)!; // lists nothing
        var nails = catalog.GetTemplate(CardId.NAILS)!;
        Assert.True(bottle.CanCombineWith(gasoline));
        // The gasoline has no recipe of its own, so this holds only if CanCombineWith also looks
        // at the recipes of the card passed in.
        Assert.True(gasoline.CanCombineWith(bottle));
        Assert.False(gasoline.CanCombineWith(nails));
        // The gasoline is the target here, so its title, Jerrycan, is named before that of the
        // bottle dragged onto it.
        Assert.Equal("Are you sure you want to combine Jerrycan and Empty Bottle?", gasoline.GetCombineText(bottle));
    }

    /// <summary>
    /// The first row is the one accepted combination. The later rows each change a single flag of
    /// it, so a failing row points at the condition that is not being checked.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool> DogCases => new()
    {
        // dog, carries, already carries, item owned, item is a companion -> may give
        { true, true, false, false, false, true },
        { false, true, false, false, false, false },
        { true, false, false, false, false, false },
        { true, true, true, false, false, false },
        { true, true, false, true, false, false },
        { true, true, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(DogCases))]
    public void WhatCanBeGivenToACompanion(bool dog, bool carries, bool alreadyCarries, bool owned, bool itemIsCompanion, bool expected)
    {
        using var w = new CardsWorld();
        var companion = new CompanionCard { id = CardId.GUARD_DOG, title = "Biscuit", dog = dog, canCarryEquip = carries };
        // The field is set directly, which is enough for CanCombineWith and needs no deck.
        if (alreadyCarries) companion.accessory = Card(CardId.NAILS, EquipType.ITEM, "Nails");
        EquipCard item = itemIsCompanion ? new CompanionCard { id = CardId.ALLEY_CAT } : Card(CardId.BOTTLE, EquipType.ITEM, "Bottle");
        if (owned) item.owner = w.Survivor();
        Assert.Equal(expected, companion.CanCombineWith(item));
        // The wording does not depend on whether the gift is allowed: the refused rows expect it
        // too. The dragged item is named first here, the reverse of the order used for recipes.
        Assert.Equal("Are you sure you want to give Bottle to Biscuit?", companion.GetCombineText(Card(CardId.BOTTLE, EquipType.ITEM, "Bottle")));
    }

    [Fact]
    public void EquippingGrantsTheCardsSkillsAndUnequippingTakesThemBack()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var pistol = deck.Draw(CardId.SERVICE_PISTOL)!;

        // Assigning the hand property does all the work: it sets the card's owner, fills
        // learnedSkills and makes the skills count for the survivor.
        s.LeftHand = pistol;

        Assert.Same(s, pistol.owner);
        Assert.Equal(new[] { SkillId.PISTOL_AMMO, SkillId.SPARE_CHANGE }, pistol.learnedSkills.Select(k => k.id));
        // A learned skill points back to the card that granted it, so skills from equipment can be
        // told from the survivor's own.
        Assert.All(pistol.learnedSkills, k => Assert.Same(pistol, k.equip));
        Assert.True(s.HasSkill(SkillId.PISTOL_AMMO));
        Assert.True(pistol.CanBeRemoved);

        // Assigning null is the way to unequip. It must undo all three effects, or the survivor
        // would keep using skills of a card no longer held.
        s.LeftHand = null;

        Assert.Null(pistol.owner);
        Assert.Empty(pistol.learnedSkills);
        Assert.False(s.HasSkill(SkillId.PISTOL_AMMO));
        Assert.False(s.HasSkill(SkillId.SPARE_CHANGE));
    }

    /// <summary>Fails to apply and refuses removal (its copies too: they are made by type).</summary>
    private sealed class StubbornSkill : Skill
    {
        /// <summary>
        /// The base method still runs; the failure is only in the returned value, which leads to
        /// the "Cant apply" message checked below.
        /// </summary>
        public override bool Apply(Survivor s) { base.Apply(s); return false; }
        public override bool CanBeRemoved(Survivor s) => false;
    }

    [Fact]
    public void ACardWhoseSkillRefusesRemovalCannotLeaveButCanStillBeUnequipped()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var bat = deck.Draw(CardId.BASEBALL_BAT)!;
        // The skill has to be on the card before it is equipped, because that is when skills are
        // learned. HasSkill is asked by id, while the log message prints the key.
        bat.skills.Add(new StubbornSkill { id = SkillId.LUCKY, key = "STUBBORN" });

        Assert.True(bat.CanBeRemoved); // nobody holds it
        s.RightHand = bat;
        // The same card answered true a moment ago. The skill's refusal counts only once a
        // survivor holds the card.
        Assert.False(bat.CanBeRemoved);
        Assert.Contains(w.HostLogs.Messages, m => m == "Cant apply STUBBORN");
        Assert.True(s.HasSkill(SkillId.LUCKY)); // a skill that failed to apply stays learned

        // CanBeRemoved is a question for callers to ask first; the hand property does not enforce
        // it, so the skill goes in spite of its refusal.
        s.RightHand = null;
        Assert.Null(bat.owner);
        Assert.False(s.HasSkill(SkillId.LUCKY));
    }

    [Fact]
    public void AnAccessoryGrantsNoSkillsToItsHolder()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        // The laser pointer is an accessory, so holding it sets the owner but teaches nothing. Its
        // bonus reaches a weapon only when it is fitted to one.
        s.LeftHand = laser;
        Assert.Same(s, laser.owner);
        Assert.Empty(laser.learnedSkills);
        Assert.False(s.HasSkill(SkillId.LASER_POINTER));
    }

    /// <summary>
    /// Both recipes are tried with either card as the target, since only one of the two needs to
    /// list the other.
    /// </summary>
    [Theory]
    [InlineData(CardId.GASOLINE, CardId.BOTTLE, CardId.MOLOTOV)]
    [InlineData(CardId.BOTTLE, CardId.GASOLINE, CardId.MOLOTOV)]
    [InlineData(CardId.BASEBALL_BAT, CardId.NAILS, CardId.NAILBAT)]
    [InlineData(CardId.NAILS, CardId.BASEBALL_BAT, CardId.NAILBAT)]
    public void ARecipeMakesItsProductInThePileDroppedOnAndDiscardsTheIngredients(CardId target, CardId dragged, CardId product)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var t = deck.Draw(target)!;
        var d = deck.Draw(dragged)!;
        // The piles are set up before the combination because it works on the piles the two cards
        // lie in at that moment.
        var onto = new TestPile("table", t);
        var from = new TestPile("search", d);

        t.CombineCard(d);

        var made = Assert.Single(onto.Cards);
        Assert.Equal(product, made.id);
        Assert.Empty(from.Cards);
        // New discards go on top, at index 0, so this order means the target was discarded first
        // and the dragged card after it.
        Assert.Equal(new[] { d, t }, deck.trash);
        Assert.Contains(made, deck.cards);
        // The product joins the list of all cards exactly once.
        Assert.Equal(1, deck.cards.Count(c => c.id == product));
    }

    [Fact]
    public void TwoCocktailsMakesASecondMolotovInThePileTheDraggedCardCameFrom()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var mara = w.Survivor("TWO_COCKTAILS");
        Assert.True(mara.HasSkill(SkillId.TWO_COCKTAILS));
        var gasoline = deck.Draw(CardId.GASOLINE)!;
        var bottle = deck.Draw(CardId.BOTTLE)!;
        // Mara must hold the target before the cards are combined; the bottle belongs to nobody
        // and lies in the search pile.
        mara.LeftHand = gasoline;
        var hand = new TestPile("left hand", gasoline);
        var search = new TestPile("search", bottle);

        gasoline.CombineCard(bottle);

        Assert.Equal(CardId.MOLOTOV, Assert.Single(hand.Cards).id);
        // In the plain recipe test this pile ends up empty. With the skill it receives the second
        // Molotov.
        Assert.Equal(CardId.MOLOTOV, Assert.Single(search.Cards).id);
        Assert.NotSame(hand.Cards[0], search.Cards[0]);
    }

    [Fact]
    public void WithoutAProductResourceARecipeFallsBackToTheAccessoryRule()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // Without this resource the deck cannot make the nailbat, although the recipe itself still
        // matches.
        deck.specialCardResources.RemoveAll(r => r.cardTemplate.id == CardId.NAILBAT);
        var bat = deck.Draw(CardId.BASEBALL_BAT)!;
        var nails = deck.Draw(CardId.NAILS)!;
        var table = new TestPile("table", bat);
        var search = new TestPile("search", nails);
        bat.CombineCard(nails);
        Assert.Same(nails, bat.accessory);
        // The ingredients must not be discarded before it is known that the product can be made;
        // otherwise both cards would be lost for nothing.
        Assert.Empty(deck.trash);
        Assert.Equal(new Card[] { bat }, table.Cards);
        Assert.Empty(search.Cards);
    }

    [Theory]
    [InlineData(false)] // accessory dropped on the weapon: the weapon stays where it is
    [InlineData(true)]  // weapon dropped on the accessory: the weapon takes the accessory's place
    public void FittingAnAccessory(bool weaponDragged)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // The cast is needed to read toHit from the weapon.
        var pistol = (WeaponCard)deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        var weaponPile = new TestPile("weapon", pistol);
        var laserPile = new TestPile("laser", laser);

        if (weaponDragged) laser.CombineCard(pistol); else pistol.CombineCard(laser);

        Assert.Same(laser, pistol.accessory);
        // The pistol needs a 4 by itself, and the accessory's +1 to hit lowers that to 3. The
        // result is the same for both drag directions.
        Assert.Equal(3, pistol.toHit);
        Assert.DoesNotContain(laser, laserPile.Cards);
        Assert.DoesNotContain(laser, weaponPile.Cards);
        // The weapon ends up in the pile of whichever card was the target. The accessory is shown
        // in neither pile, because it now belongs to the weapon.
        var holding = weaponDragged ? laserPile : weaponPile;
        var left = weaponDragged ? weaponPile : laserPile;
        Assert.Equal(new Card[] { pistol }, holding.Cards);
        Assert.Empty(left.Cards);
    }

    [Fact]
    public void AWeaponThatAlreadyCarriesAnAccessoryIgnoresAnother()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var pistol = (WeaponCard)deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        pistol.CombineCard(laser);
        // The box holds just one laser pointer and the pistol already carries it, so a second one
        // is made straight from the template.
        var second = (EquipCard)EquipDeck.CreateCard(w.Catalog.GetTemplate(CardId.LASER_POINTER)!);
        var pile = new TestPile("search", second);
        pistol.CombineCard(second);
        Assert.Same(laser, pistol.accessory);
        // A second bonus would have given 2. The refused card also has to stay in its pile, or it
        // would vanish from play.
        Assert.Equal(3, pistol.toHit);
        Assert.Equal(new Card[] { second }, pile.Cards);
    }

    [Fact]
    public void ADogCarriesAnItemWithoutItsSkills()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var dog = (CompanionCard)deck.Draw(CardId.GUARD_DOG)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        var dogPile = new TestPile("reserve", dog);
        var search = new TestPile("search", laser);
        Assert.True(dog.CanCombineWith(laser));

        dog.CombineCard(laser);

        Assert.Same(laser, dog.accessory);
        // On the pistol the same accessory turns 4 into 3. The dog only carries it, so its number
        // stays at 4.
        Assert.Equal(4, dog.toHit);
        Assert.Empty(search.Cards);
        Assert.Equal(new Card[] { dog }, dogPile.Cards);
        // Nails are an ordinary loose item; they are refused because the dog already carries
        // something.
        Assert.False(dog.CanCombineWith(deck.Draw(CardId.NAILS)!));
    }

    /// <summary>
    /// RIGHT is the YES answer. The other two tested answers both count as a no.
    /// </summary>
    [Theory]
    [InlineData(DialogChoice.RIGHT, true)]
    [InlineData(DialogChoice.LEFT, false)]
    [InlineData(DialogChoice.NONE, false)]
    public void TheCombineQuestionCombinesOnYesAndSwapsOtherwise(DialogChoice answer, bool combined)
    {
        using var w = new CardsWorld();
        // The answer is fixed in advance, so the result can be checked as soon as ConfirmCombine
        // returns.
        var dialogs = w.UseDialogs(answer);
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var bat = deck.Draw(CardId.BASEBALL_BAT)!;
        var nails = deck.Draw(CardId.NAILS)!;
        var hand = new TestPile("hand", bat);
        var search = new TestPile("search", nails);

        bat.ConfirmCombine(nails);

        var asked = Assert.Single(dialogs.Shown);
        Assert.Equal(("Are you sure you want to combine Slugger and Tin of Nails?", "", "YES", "NO"), asked);
        if (combined)
        {
            Assert.Equal(CardId.NAILBAT, Assert.Single(hand.Cards).id);
            Assert.Empty(search.Cards);
        }
        else
        {
            // Saying no still moves cards: the two trade piles, and nothing is used up.
            Assert.Equal(new Card[] { nails }, hand.Cards);
            Assert.Equal(new Card[] { bat }, search.Cards);
            Assert.Empty(deck.trash);
        }
    }

    [Fact]
    public void DismantlingPutsTheAccessoryInTheFirstFreeHand()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var pistol = (WeaponCard)deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        // With the weapon in the right hand, the left one is the first free place.
        s.RightHand = pistol;
        pistol.AddAccessory(laser, true, true);

        Assert.True(pistol.Dismantle(false));

        Assert.Null(pistol.accessory);
        Assert.Same(laser, s.leftHand);
        // Taking the accessory off also takes its bonus away, so the number goes from 3 back to 4.
        Assert.Equal(4, pistol.toHit);
    }

    [Fact]
    public void DismantlingIntoAFullInventoryKeepsTheAccessoryAndTellsThePlayer()
    {
        using var w = new CardsWorld();
        var dialogs = w.UseDialogs(DialogChoice.CENTER);
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var pistol = (WeaponCard)deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        s.LeftHand = pistol;
        s.RightHand = deck.Draw(CardId.CROWBAR);
        // Fills the remaining slots so that no place is left. The laser was drawn earlier, so this
        // loop cannot put it in the reserve.
        for (int i = 0; i < s.reserve.Length; i++) s.SetReserveCard(deck.Draw(PileType.DRAW_PILE), i);
        pistol.AddAccessory(laser, true, true);

        // False tells the caller that nothing was detached.
        Assert.False(pistol.Dismantle(false));

        Assert.Same(laser, pistol.accessory);
        Assert.Equal(3, pistol.toHit); // refitted once, not twice
        Assert.Equal((EquipCard.DismantleFullText, "OK", "", ""), Assert.Single(dialogs.Shown));
    }

    [Fact]
    public void DismantlingWithDropDiscardsTheAccessoryAndALooseCardCannotBeDismantled()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var dog = (CompanionCard)deck.Draw(CardId.GUARD_DOG)!;
        var nails = deck.Draw(CardId.NAILS)!;
        dog.AddAccessory(nails, true, false);
        // Dismantling needs an owner, even when the accessory would just be discarded.
        Assert.False(dog.Dismantle(true)); // nobody holds the dog

        // A reserve slot counts as holding the card, so the same call now succeeds. The true
        // argument sends the accessory to the trash instead of to a free slot.
        s.SetReserveCard(dog, 0);
        Assert.True(dog.Dismantle(true));
        Assert.Null(dog.accessory);
        Assert.Equal(new[] { nails }, deck.trash);
    }

    [Fact]
    public void DamagedIsSetThroughTheCardsRemoteCall()
    {
        using var w = new CardsWorld();
        // The vest is registered only with this box in competitive mode; in any other setup
        // SpawnSpecialCard would return null.
        var deck = w.BuildDeck(ExpansionId.CORE_3, competitive: true);
        var vest = deck.SpawnSpecialCard(CardId.BULLETPROOF_VEST)!;
        Assert.False(vest.Damaged);
        vest.Damaged = !vest.Damaged;
        Assert.True(vest.Damaged);
        // The property setter goes through a remote call, yet the field behind it has already
        // changed when the assignment returns.
        Assert.True(vest.damaged);
    }

    /// <summary>
    /// The jacket defends by itself. The whistle needs the guard dog in the reserve, and the cat
    /// does not count. Nails do not defend.
    /// </summary>
    [Theory]
    [InlineData(CardId.LEATHER_JACKET, null, true)]
    [InlineData(CardId.DOG_WHISTLE, null, false)]
    [InlineData(CardId.DOG_WHISTLE, CardId.GUARD_DOG, true)]
    [InlineData(CardId.DOG_WHISTLE, CardId.ALLEY_CAT, false)]
    [InlineData(CardId.NAILS, null, false)]
    public void WhoDefends(CardId armour, CardId? companionInReserve, bool defends)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var s = w.Survivor();
        var card = deck.Draw(armour)!;
        s.LeftHand = card;
        if (companionInReserve is CardId c) s.SetReserveCard(deck.Draw(c), 1);
        Assert.Equal(defends, card.CanDefend(s));
    }

    [Fact]
    public void CardsInPlayGetAViewThatFollowsTheAccessoryAndGoesWithTheCard()
    {
        using var w = new CardsWorld();
        var views = new RecordingViews();
        // The factory has to be registered before the deck is built, because views are made while
        // the cards are created.
        w.Host.Set<ICardViewFactory>(views);
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        Assert.Equal(deck.cards, views.Made.Select(v => v.Card));
        // Templates only describe cards and are not in play, so they get no view.
        Assert.Null(w.Catalog.GetTemplate(CardId.CROWBAR)!.view);

        var pistol = deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        var view = (RecordingView)pistol.view!;
        pistol.AddAccessory(laser, true, true);
        Assert.Contains("labels", view.Calls); // the red dot changed the printed numbers
        // The accessory call comes last, after the labels have been redrawn for the new toHit.
        Assert.Equal("accessory", view.Calls[^1]);

        var molotov = deck.SpawnSpecialCard(CardId.MOLOTOV)!;
        var pile = new TestPile("hand", molotov);
        // The view is fetched first so that its calls can still be read once the card is
        // destroyed.
        var molotovView = (RecordingView)molotov.view!;
        deck.Trash(molotov);
        Assert.Equal("destroy", molotovView.Calls[^1]);
        Assert.Empty(pile.Cards); // a destroyed card leaves the screen pile that showed it
    }
}
