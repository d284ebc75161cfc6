/*
 * Pins the serialised shape of a game record in both its forms, the saved file and the message for
 * a joining device. A full game is played on the host, the record is turned into bytes, and those
 * bytes are read back as JSON text in which the field names are looked up.
 */
using Lastlight.Core;
using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Tests.SavedGames;

public class SaveEncodingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRecordIsMapsKeyedByFieldNameWithNoTypeNames(bool message)
    {
        using var w = new PersistenceWorld();
        FullGame.Play(w);
        var bytes = w.Host.Run(() => message ? new GameStateCodec().GetBytes(Game.instance!) : new Game.GameSave<SavedCardID>(Game.instance!).GetBytes());
        // ConvertToJson reads bare MessagePack, so the header in front and the checksum behind are
        // cut off first.
        var json = MessagePackSerializer.ConvertToJson(bytes.AsMemory(SaveEncoding.HeaderLength, bytes.Length - SaveEncoding.HeaderLength - SaveEncoding.ChecksumLength));

        // The quotes and the colon match a map key, so a renamed field or a record written as an
        // array fails here.
        foreach (var field in new[]
                 {
                     "expansions", "players", "delayedSurvivors", "useEquipDeck", "useZombieDeck", "competitiveMode", "equipDeckSave",
                     "zombieDeckSave", "currentPlayer", "firstSurvivor", "currentSurvivor", "dangerLevel", "coreSet", "fullDecks",
                     "extraDecks", "zombieDecks", "horde", "Name", "team", "survivors", "id", "ultraredLevel", "isDead", "turnEnded",
                     "skillsDanger0", "skillsDanger3", "actions", "type", "used", "leftHand", "rightHand", "reserve", "item", "accessory",
                     "specialCard", "damaged", "drawPile", "trash", "pimpMobile", "companion",
                 })
            Assert.Contains($"\"{field}\":", json);
        Assert.DoesNotContain("Lastlight", json);
        Assert.DoesNotContain("System.", json);
        // The card references: ids by number in the file, view ids (a, b, c) in the message.
        Assert.Equal(message, json.Contains("\"item\":{\"id\":{\"a\":", StringComparison.Ordinal));
    }
}
