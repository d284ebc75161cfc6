using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// A game well under way with the shipped content: three players on two teams, six survivors (one
/// dead, one in ultrared, two delayed tacticians, one with an extra reserve slot from a learned
/// skill and a used extra action, one with two extra slots from a card she carries), cards in hands and reserves (a weapon with an accessory, a
/// damaged card, a car card, a companion, a starting weapon, a survivor's own card), cards in the
/// discard pile, zombie cards drawn and discarded.
/// </summary>
internal static class FullGame
{
    public static readonly SurvivorId[] AnnSurvivors = [SurvivorId.NESSA, SurvivorId.TEODOR];
    public static readonly SurvivorId[] BobSurvivors = [SurvivorId.DELPHINE, SurvivorId.NOLAN];
    public static readonly SurvivorId[] CidSurvivors = [SurvivorId.THEA, SurvivorId.MARA];

    /// <summary>Sets up and plays a while; Bob plays on <paramref name="bobDevice"/> (the host when none).</summary>
    public static void Play(PersistenceWorld w, TestDevice? bobDevice = null)
    {
        var host = w.Host;
        var bobOn = bobDevice ?? host;
        host.Run(() =>
        {
            var g = Game.instance!;
            g.CoreSet = ExpansionId.CORE_1;
            g.UseEquipDeck = true;
            g.UseZombieDeck = true;
            g.fullDecks = [ExpansionId.EXPANSION_5, ExpansionId.EXPANSION_4];
            g.extraDecks = [ExpansionId.EXPANSION_1];
            g.zombieDecks = [ExpansionId.CORE_1, ExpansionId.ZOMBIE_PACK_1];
        });
        AddPlayer(w, host, "Ann", 0, AnnSurvivors);
        AddPlayer(w, bobOn, "Bob", 1, BobSurvivors);
        AddPlayer(w, host, "Cid", 0, CidSurvivors);

        host.Run(() => Game.instance!.StartGame(false));
        w.H.Settle();

        host.Run(() =>
        {
            var g = Game.instance!;
            var deck = g.equipDeck!;
            var teodor = Find(g, SurvivorId.TEODOR);
            teodor.DangerLevel = 20;
            teodor.LearnSkill(teodor.skillsDanger1[0], 1, Delivery.ALL);   // ACTION: one more action
            teodor.LearnSkill(teodor.skillsDanger2[0], 2, Delivery.ALL);   // HOARD: one more reserve slot
        });
        w.H.Settle();

        host.Run(() =>
        {
            var g = Game.instance!;
            var deck = g.equipDeck!;
            var teodor = Find(g, SurvivorId.TEODOR);
            var pistol = deck.Draw(CardId.SERVICE_PISTOL)!;
            var laser = deck.Draw(CardId.LASER_POINTER)!;
            teodor.RightHand = pistol;
            pistol.AddAccessory(laser, true, true);
            for (int k = 0; k < teodor.reserve.Length; k++) teodor.SetReserveCard(deck.Draw(PileType.DRAW_PILE), k);
            teodor.reserve[1]!.Damaged = true;
            teodor.SetActionState(0, true);

            var mara = Find(g, SurvivorId.MARA);
            mara.UltraredLevel = 1;
            mara.DangerLevel = 9;
            mara.LearnSkill(mara.skillsDanger1[0], 1, Delivery.ALL);
            mara.SetReserveCard(deck.Draw(PileType.PIMP_MOBILE), 0);

            Find(g, SurvivorId.NOLAN).IsDead = true;
            var thea = Find(g, SurvivorId.THEA);
            thea.DangerLevel = 3;
            // The mule carries two more cards while Thea has it: her last slot exists only thanks to it.
            thea.SetReserveCard(deck.Draw(CardId.PACK_MULE), 0);
            thea.SetReserveCard(deck.Draw(PileType.DRAW_PILE), thea.reserve.Length - 1);

            for (int i = 0; i < 4; i++) deck.Trash(deck.Draw(PileType.DRAW_PILE)!);
            var zombies = g.zombieDeck!;
            var drawn = new[] { zombies.Draw()!, zombies.Draw()!, zombies.Draw()! };
            zombies.Trash(drawn[0]);
            zombies.Trash(drawn[2]);
        });
        w.H.Settle();

        bobOn.Run(() =>
        {
            var g = Game.instance!;
            var delphine = Find(g, SurvivorId.DELPHINE);
            delphine.SetReserveCard(g.equipDeck!.Draw(PileType.COMPANION), 0);
            delphine.DangerLevel = 7;
        });
        w.H.Settle();

        // Nessa (the first to act) and Thea hold back; the turn moves on past them.
        host.Run(() => Game.instance!.DelayTurn());
        w.H.Settle();
        while (host.Run(() => Game.instance!.CurrentSurvivor!.id) != SurvivorId.THEA)
        {
            host.Run(() => Game.instance!.EndSurvivorRound());
            w.H.Settle();
        }
        host.Run(() => Game.instance!.DelayTurn());
        w.H.Settle();
    }

    private static void AddPlayer(PersistenceWorld w, TestDevice d, string name, int team, SurvivorId[] ids)
    {
        d.Run(() =>
        {
            var p = Player.InstantiatePlayer();
            p.Name = name;
            p.Team = team;
            foreach (var id in ids)
            {
                var s = Survivor.InstantiateByID(id) ?? throw new InvalidOperationException($"no survivor {id} in the content");
                s.Owner = p;
            }
        });
        w.H.Settle();
    }

    public static Survivor Find(Game g, SurvivorId id) => g.survivors.Single(s => s.id == id);
}
