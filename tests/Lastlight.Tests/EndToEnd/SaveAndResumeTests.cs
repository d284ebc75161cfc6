/*
 * Checks that a game saved by one host program is the same game when a fresh program loads it.
 * Record flattens a game to text; the test takes that text just before the host quits and compares
 * it with the resumed host's game and with the copies of the clients that rejoin. Two PlayTables
 * stand for the two evenings, and the second takes over the data folders of the first, so the save
 * and options files carry the game across. The remaining turns are then played out to show that
 * the resumed game still runs.
 */
using System.Text;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using StoredOptions = Lastlight.Persistence.Options;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;

namespace Lastlight.Tests.EndToEnd;

/// <summary>The host quits in the middle of a turn; another evening a fresh host program resumes the saved game and the others join it.</summary>
public class SaveAndResumeTests
{
    /// <summary>Everything the saved game carries, as text: what must be the same after resuming.</summary>
    internal static string Record(Game g)
    {
        // The text holds no ViewId, guid or device, so records from separate programs can be
        // compared and it makes no difference who currently plays a player. A new piece of saved
        // state is covered by the test once it gets a line here.
        var sb = new StringBuilder();
        void Line(string name, object? value) => sb.Append(name).Append(": ").Append(value).Append('\n');
        // Cards are joined in pile order, so a reshuffled pile counts as a difference.
        static string Ids(IEnumerable<EquipCard> cards) => string.Join(",", cards.Select(c => c.id));
        // An empty slot gives "-", which keeps the positions of the others visible; a damaged card
        // with an accessory reads as its id, " damaged", then " +" and the accessory's id.
        static string Card(EquipCard? c) => c is null ? "-" : $"{c.id}{(c.damaged ? " damaged" : "")}{(c.accessory is null ? "" : " +" + c.accessory.id)}";

        Line("core set", g.coreSet);
        Line("decks kept", $"{g.useEquipDeck} {g.useZombieDeck} competitive {g.competitiveMode}");
        Line("boxes", string.Join(",", g.expansions));
        Line("box lists", $"full {string.Join(",", g.fullDecks)} extra {string.Join(",", g.extraDecks)} zombies {string.Join(",", g.zombieDecks)}");
        // The index and the survivor it resolves to are both written, so a right index into a
        // wrongly ordered list still shows up.
        Line("turn", $"player {g.currentPlayer} first {g.firstPlayer} survivor {g.currentSurvivor} ({g.CurrentSurvivor?.id})");
        Line("delayed", string.Join(",", g.delayedSurvivors.Select(s => s.id)));
        Line("danger", $"{g.DangerLevel} {g.DangerLevelColor}");
        foreach (var p in g.players)
        {
            Line("player", $"{p.playerName} team {p.team}");
            foreach (var s in p.survivors)
            {
                Line("  survivor", $"{s.id} danger {s.dangerLevel} ultrared {s.ultraredLevel} dead {s.isDead} ended {s.turnEnded}");
                // One line for each of the skill tables 0 to 3, with "+" after a learned skill and
                // "-" after one not learned.
                for (int level = 0; level < 4; level++)
                    Line("    skills" + level, string.Join(",", s.SkillTable(level).Select(k => k.id + (k.IsLearned ? "+" : "-"))));
                Line("    actions", string.Join(",", s.actions.Select(a => a.ToString())));
                Line("    hands", $"{Card(s.leftHand)} | {Card(s.rightHand)}");
                Line("    reserve", string.Join(" | ", s.reserve.Select(Card)));
            }
        }
        // Both decks must exist: a game without one would throw here rather than give a shorter
        // record.
        var deck = g.equipDeck!;
        Line("draw pile", Ids(deck.drawPile));
        Line("discards", Ids(deck.trash));
        Line("car pile", Ids(deck.pimpMobile));
        Line("companions", Ids(deck.companion));
        Line("zombie draw pile", string.Join(",", g.zombieDeck!.drawPile.Select(z => z.number)));
        Line("zombie discards", string.Join(",", g.zombieDeck!.trash.Select(z => z.number)));
        return sb.ToString();
    }

    [Fact]
    public void AFreshHostResumesTheSavedGameAndTheOthersPlayOn()
    {
        // c1 plays Nessa and Tobias for Ben, c2 plays Desmond for Cleo, and the host plays Mara.
        var (t, c1, c2) = Lobby(MultiDeviceHarness.Transport.InMemory);
        using var firstEvening = t;
        // Declared outside the block because this text is what the second half compares with; the
        // block keeps the first evening's devices and survivors out of reach there.
        string before;
        {
            var host = t.Host;
            // This has to come before Start, since the vests are dealt when the game starts.
            t.Step("the host switches competitive play on", host, () => Game.instance!.CompetitiveMode = true);
            Start(t);
            // Competitive play deals each team vests, cards made for this game alone: the resumed game must have them too.
            Assert.Contains(t.GameOn(host).survivors.SelectMany(Held), c => c.id == CardId.BULLETPROOF_VEST);
            // Read inside Run because each device has its own data folder, and so its own save
            // path.
            var savePath = host.Run(() => GameSaveFile.Current.FilePath);
            Assert.True(File.Exists(savePath), "starting the game saved nothing");
            Assert.All(new[] { c1, c2 }, d => Assert.False(d.Run(() => Game.SaveExists()), $"{d} saved a game it does not host"));

            // A turn's worth of history in every part of the record.
            var mara = t.SurvivorOn(host, SurvivorId.MARA);
            EquipCard found = null!;
            var vest = Held(mara).First(c => c.id == CardId.BULLETPROOF_VEST);
            // The vest leaves her slot before it is trashed, so no slot still refers to a card
            // that is gone.
            t.Step("Mara throws a vest away", host, () => { TakeOut(mara, vest); Game.instance!.equipDeck!.Trash(vest); });
            Assert.All(t.H.Devices, d => Assert.Null(d.Network.Find(vest.ViewId))); // a special card is gone for good
            t.Step("Mara searches", host, () => found = mara.DrawCard(PileType.DRAW_PILE, false).Single());
            t.Step("Mara keeps the find in her reserve", host, () => Assert.True(mara.AddReserveCard(found)));
            t.Step("Mara is wounded", host, () => Assert.True(mara.AddReserveCard(Game.instance!.equipDeck!.SpawnSpecialCard(CardId.WOUNDED)!)));
            t.Step("Mara's find is damaged", host, () => found.Damaged = true);
            t.Step("Mara reaches yellow", host, () => mara.DangerLevel = 9);
            t.Step("Mara learns her yellow skill", host, () => mara.LearnSkill(mara.skillsDanger1[0], 1, Delivery.ALL));
            t.Step("Mara ends", host, () => Game.instance!.EndSurvivorRound());
            t.Step("Nessa delays", c1, () => Game.instance!.DelayTurn());
            var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
            t.Step("Tobias discards what he holds", c1, () =>
            {
                var card = Held(tobias).First();
                TakeOut(tobias, card);
                Game.instance!.equipDeck!.Trash(card);
            });
            t.Step("Tobias is killed", c1, () => tobias.IsDead = true);
            // Death does not end the activation by itself: this call passes the turn from Tobias
            // to Desmond.
            t.Step("Tobias ends", c1, () => Game.instance!.EndSurvivorRound());
            var desmond = t.SurvivorOn(c2, SurvivorId.DESMOND);
            t.Step("Desmond goes past red", c2, () => desmond.UltraredLevel = 1);
            // Danger is set after the ultrared level, giving a low 4 together with ultrared 1. The
            // game's colour must then be ULTRARED, which the number 4 alone would not give.
            t.Step("Desmond climbs again", c2, () => desmond.DangerLevel = 4);
            // He changes during his own activation, so the variant must inherit both levels and
            // also be the current survivor.
            t.Step("Desmond turns into a zombivor", c2, () => desmond = TurnIntoZombivor(desmond));
            ZombieCard spawn = null!;
            // Drawing and discarding one card leaves a trace in both zombie piles, so neither line
            // of the record is trivial.
            t.Step("the host draws a zombie card", host, () => spawn = Game.instance!.DrawZombieCard()!);
            t.Step("and discards it", host, () => Game.instance!.zombieDeck!.Trash(spawn));
            Assert.All(t.H.Devices, d => Assert.Equal(SurvivorId.DESMOND_Z, t.GameOn(d).CurrentSurvivor!.id));
            Assert.All(t.H.Devices, d => Assert.Equal((1, 4, DangerLevelColor.ULTRARED), (t.SurvivorOn(d, SurvivorId.DESMOND_Z).ultraredLevel, t.SurvivorOn(d, SurvivorId.DESMOND_Z).dangerLevel, t.GameOn(d).DangerLevelColor)));

            // Taken after the last change and before quitting. Step has already held c1 and c2 to
            // the same state, so the host's copy speaks for all three.
            before = Record(t.GameOn(host));
            t.Step("the host quits the game", host, HostFlow.Quit);
            Assert.All(new[] { c1, c2 }, d => Assert.NotNull(d.LastHostLost));
        }

        // The first table is told to keep its files. It is disposed after this one, as using
        // variables go in reverse order.
        using var evening = PlayTable.AnotherEvening(t);
        var newHost = evening.Host;
        Assert.True(newHost.Run(() => Game.SaveExists()));
        // The choices the lobby stored last evening are this program's too (read back from the options file).
        Assert.Equal((ExpansionId.CORE_3, true, true), newHost.Run(() => (StoredOptions.coreSet.Value, StoredOptions.useEquipDeck.Value, StoredOptions.useZombieDeck.Value)));
        Assert.Equal(new[] { ExpansionId.CORE_1, ExpansionId.CORE_3 }, newHost.Run(() => StoredOptions.zombieDecks.Value));
        FlowResult resumed = null!;
        evening.Step("the host resumes the saved game", newHost, () => resumed = HostFlow.Resume());
        Assert.True(resumed.Ok, $"resuming failed: {resumed}");
        // Compared before anyone joins, so a difference here comes from saving or loading and not
        // from the network.
        Assert.Equal(before, Record(evening.GameOn(newHost)));

        // The others come back to the resumed game; the host hands them their players.
        var b1 = evening.Join("c1");
        evening.Check("c1 joins the resumed game");
        var b2 = evening.Join("c2");
        evening.Check("c2 joins the resumed game");
        Assert.All(new[] { b1, b2 }, d => Assert.Equal(before, Record(evening.GameOn(d))));
        // Read once both clients are in, because Single below needs a device for each guid.
        var devices = evening.GameOn(newHost).devices;
        evening.Step("the host hands Ben to c1", newHost, () => Game.instance!.TransferPlayers(devices.Single(d => d.guid == PlayTable.GuidOf(b1)), [evening.PlayerOn(newHost, "Ben")]));
        evening.Step("the host hands Cleo to c2", newHost, () => Game.instance!.TransferPlayers(devices.Single(d => d.guid == PlayTable.GuidOf(b2)), [evening.PlayerOn(newHost, "Cleo")]));

        // Mara and Tobias ended their activations before the save, which leaves Desmond Z and then
        // the delayed Nessa.
        evening.Step("Desmond Z ends on c2", b2, () => Game.instance!.EndSurvivorRound());
        Assert.All(evening.H.Devices, d => Assert.Equal(SurvivorId.NESSA, evening.GameOn(d).CurrentSurvivor!.id));
        evening.Step("the delayed Nessa ends on c1: the players' turn is over", b1, () => Game.instance!.EndSurvivorRound());
        // The first player moves from 0 to 1, so Nessa, who has just ended the old round, also
        // opens the new one.
        Assert.All(evening.H.Devices, d => Assert.Equal((1, SurvivorId.NESSA), (evening.GameOn(d).firstPlayer, evening.GameOn(d).CurrentSurvivor!.id)));
        // The listeners are new this evening, so the notification can only come from the turn that
        // ended just now.
        Assert.All(evening.H.Devices, d => Assert.Contains(Notification.ZOMBIES_TURN_STARTED, evening.Watch[d].Notifications));
    }
}
