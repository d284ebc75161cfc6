/*
 * Feeds the two loaders input they must refuse: bytes that do not decode, and records that decode
 * but describe no possible game. Files go through LoadGame and end in a SaveLoadException;
 * messages go through GameStateCodec.Load and end in an InvalidDataException. Each table pairs the
 * name of a case with the error text expected, and a switch turns that name into bytes or into an
 * edit of a good record, so a new row needs a case of the same name. The table-driven tests
 * compare the host's digest before and after, to show that the refusal came before any change.
 */
using System.Text;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Storage;

namespace Lastlight.Tests.SavedGames;

/// <summary>Files and messages that must not load: each is one clear error, and neither the game nor the file changes.</summary>
public class SavedGameErrorTests
{
    /// <summary>The bytes of a real saved game and of a real game-state message, made once.</summary>
    private static readonly Lazy<(byte[] file, byte[] message)> Valid = new(() =>
    {
        // Made on first use and then kept for the tests that need valid bytes. The arrays outlive
        // this world, which is disposed as soon as they are made.
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        return w.Host.Run(() => (new Game.GameSave<SavedCardID>(Game.instance!).GetBytes(), new GameStateCodec().GetBytes(Game.instance!)));
    });

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing", "There is no saved game." },
        { "empty", "The saved game is empty." },
        { "truncated", "cut short" },
        { "bytes added", "cut short or has bytes added" },
        { "bit flipped", "damaged (its checksum does not match)" },
        { "another program's", "not a Lastlight saved game" },
        { "text", "not a Lastlight saved game" },
        { "message", "holds a game-state message, not a saved game" },
        { "newer format", "was written in format 2; this version reads format 1" },
    };

    /// <summary>
    /// Null stands for no file at all, which is a different case from the empty array, a file of no
    /// bytes.
    /// </summary>
    private static byte[]? Broken(string kind)
    {
        // This array is shared between the cases, so those that overwrite a byte work on a copy
        // from ToArray. The range and the spread make new arrays by themselves.
        var file = Valid.Value.file;
        switch (kind)
        {
            case "missing": return null;
            case "empty": return [];
            case "truncated": return file[..(file.Length / 2)];
            case "bytes added": return [.. file, 0];
            case "bit flipped":
                var flipped = file.ToArray();
                flipped[flipped.Length / 2] ^= 0x10;
                return flipped;
            // The eight bytes of the PNG signature, then 64 zeros: refused for how it starts.
            case "another program's": return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. new byte[64]];
            case "text": return Encoding.UTF8.GetBytes("{\"players\": [], \"coreSet\": 1}");
            case "message": return Valid.Value.message;
            case "newer format":
                var newer = file.ToArray();
                // Byte 4 holds the format number, here raised from 1 to 2. The checksum is left as
                // it was, and the file must still be refused for its format.
                newer[4] = 2;
                return newer;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AFileThatDoesNotDecodeIsALoadErrorAndChangesNothing(string kind, string expected)
    {
        using var w = new PersistenceWorld();
        var bytes = Broken(kind);
        var path = w.SaveFileOf(w.Host);
        if (bytes != null)
        {
            // Nothing has made the Saves folder yet, and WriteAllBytes does not create folders.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var before = w.Host.Digest();

        var error = Assert.Throws<SaveLoadException>(() => w.Host.Run(() => Game.instance!.LoadGame()));

        Assert.Contains(expected, error.Message);
        Assert.Equal(before, w.Host.Digest());
        // A refused file stays on disk byte for byte, and a failed attempt to load a missing one
        // does not create it.
        if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(path));
        else Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Each text starts with the path of the field in the record, with indexes from 0, so a row
    /// checks where the fault is found as well as what it is.
    /// </summary>
    public static TheoryData<string, string> ImpossibleRecords => new()
    {
        { "unknown card", "players[1].survivors[0].leftHand.item: 5000 is not one of the CardId values" },
        { "zombie as equipment", "players[0].survivors[0].rightHand.item: ZOMBIE is not an equipment card" },
        { "unknown survivor", "players[0].survivors[0].id: 9999 is not one of the SurvivorId values" },
        { "unknown box", "expansions[1]: 77 is not one of the ExpansionId values" },
        { "unknown action", "players[1].survivors[0].actions[0].type: 42 is not one of the ActionType values" },
        { "current player past the end", "currentPlayer: index 7 with 2 to choose from" },
        { "negative current survivor", "currentSurvivor: index -1 with 3 to choose from" },
        { "team 9", "players[0].team: team 9" },
        { "huge reserve", "players[0].survivors[0].reserve: 200 reserve slots" },
        { "accessory on nothing", "players[0].survivors[0].rightHand.accessory: an accessory on an empty place" },
        { "negative danger", "players[1].survivors[1].dangerLevel: danger level -3" },
        { "no player list", "players: missing" },
        { "no reserve", "players[0].survivors[0].reserve: missing" },
        { "thirteen players", "players: 13 players, a game has at most 12" },
        { "zombie copies out of step", "zombieDeckSave.drawPileCopies: 1 copy numbers" },
        { "no equipment piles", "equipDeckSave: missing while the game keeps the equipment deck" },
        { "one survivor twice", "players[1].survivors[0].id: NESSA is in the game twice" },
        { "no players", "players: no players, a started game has at least one" },
        { "huge installation id", "players[0].guid: an installation id of 5000 characters" },
    };

    /// <summary>
    /// Puts one impossible value into a record that is otherwise a good game, so there is one fault
    /// for the loader to find and name.
    /// </summary>
    private static void Spoil(Game.GameSave<SavedCardID> save, string kind)
    {
        var first = save.players[0].survivors[0];
        switch (kind)
        {
            // C# lets any number be cast to an enum, so 5000 gets into the record unnoticed and
            // has to be caught on loading.
            case "unknown card": save.players[1].survivors[0].leftHand = new() { item = new SavedCardID((CardId)5000) }; break;
            case "zombie as equipment": first.rightHand = new() { item = new SavedCardID(CardId.ZOMBIE) }; break;
            case "unknown survivor": first.id = (SurvivorId)9999; break;
            // Inserted at index 1, which is the place the error must name.
            case "unknown box": save.expansions.Insert(1, (ExpansionId)77); break;
            case "unknown action": save.players[1].survivors[0].actions.Add(new SurvivorAction((ActionType)42)); break;
            case "current player past the end": save.currentPlayer = 7; break;
            case "negative current survivor": save.currentSurvivor = -1; break;
            case "team 9": save.players[0].team = 9; break;
            case "huge reserve": first.reserve = Enumerable.Range(0, 200).Select(_ => new Survivor.InventorySave<SavedCardID>()).ToArray(); break;
            case "accessory on nothing": first.rightHand = new() { accessory = new SavedCardID(CardId.LASER_POINTER) }; break;
            case "negative danger": save.players[1].survivors[1].dangerLevel = -3; break;
            case "no player list": save.players = null!; break;
            case "no reserve": first.reserve = null!; break;
            // Thirteen is one past the limit of 12. The players added are empty records, but the
            // error must be about their number.
            case "thirteen players": while (save.players.Count < 13) save.players.Add(new Player.PlayerSave<SavedCardID>()); break;
            // The copy numbers go along with the cards of the draw pile, so a list of one does not
            // fit a pile of another length.
            case "zombie copies out of step": save.zombieDeckSave!.drawPileCopies = [0]; break;
            case "no equipment piles": save.equipDeckSave = null; break;
            case "one survivor twice": save.players[1].survivors[0].id = first.id; break;
            // With no players an index of 1 or more would be out of range as well. Setting all
            // three to 0 leaves the empty list as the fault to report.
            case "no players": save.players.Clear(); save.currentPlayer = save.firstSurvivor = save.currentSurvivor = 0; break;
            case "huge installation id": save.players[0].guid = new string('g', 5000); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public void ARecordNoGameCanHaveIsALoadErrorBeforeAnythingChanges(string kind, string expected)
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        w.Host.Run(() =>
        {
            var save = new Game.GameSave<SavedCardID>(Game.instance!);
            Spoil(save, kind);
            // The edited record is written in the ordinary way, with a header and checksum that
            // fit, so only the check of its content can refuse it.
            save.Save();
        });
        // Without a backup to fall back to, the record itself must be refused.
        File.Delete(w.SaveFileOf(w.Host) + ".bak");
        var bytes = File.ReadAllBytes(w.SaveFileOf(w.Host));
        using var again = new PersistenceWorld(w.Folder);
        var before = again.Host.Digest();

        var error = Assert.Throws<SaveLoadException>(() => again.Host.Run(() => Game.instance!.LoadGame()));

        // The message has to begin with the main file's problem, path and all, so a fault found at
        // another place in the record would fail the test.
        Assert.StartsWith("The saved game is not valid: " + expected, error.Message);
        Assert.Equal(before, again.Host.Digest());
        Assert.Equal(bytes, File.ReadAllBytes(w.SaveFileOf(w.Host)));
    }

    /// <summary>
    /// Some of these are wrong only for the device that receives them: the record is held against
    /// the players, survivors and decks that device already has.
    /// </summary>
    public static TheoryData<string, string> ImpossibleMessages => new()
    {
        { "one card in two places", "is in two places" },
        { "more players than this device knows", "3 players, but this device knows 2" },
        { "a card reference to nothing", "a card reference that names no card" },
        { "no equipment piles", "equipDeckSave: missing, and this device holds the equipment deck" },
        { "another player's survivor", "players[0].survivors[1].id: TEODOR is P1's survivor, not P0's" },
        { "an empty record", "players: no players, a started game has at least one" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleMessages))]
    public void AMessageThatCannotBeThisGameIsRefusedAndChangesNothing(string kind, string expected)
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var before = w.Host.Digest();
        var error = Assert.Throws<InvalidDataException>(() => w.Host.Run(() =>
        {
            var g = Game.instance!;
            // The host is given a message made from its own game, so apart from the one edit the
            // record fits it exactly.
            var save = new Game.GameSave<NetCardID>(g);
            var hand = save.players[0].survivors[0].leftHand;
            switch (kind)
            {
                // The card stays in the hand and is put in the trash as well.
                case "one card in two places": save.equipDeckSave!.trash.Add(hand.item!); break;
                case "more players than this device knows": save.players.Add(new Player.PlayerSave<NetCardID>()); break;
                case "a card reference to nothing": save.equipDeckSave!.drawPile.Add(new NetCardID()); break;
                // The message always carries the piles, whether or not the app keeps the equipment.
                case "no equipment piles": save.useEquipDeck = false; save.equipDeckSave = null; break;
                case "another player's survivor":
                    // The survivor is moved and not copied, so it is in the game once and the
                    // fault is its owner. It is added before it is removed, because RemoveAt
                    // shifts the list. Player 0 has one survivor already, hence survivors[1] in
                    // the error.
                    save.players[0].survivors.Add(save.players[1].survivors[0]);
                    save.players[1].survivors.RemoveAt(0);
                    break;
                // A new record has an empty player list and not a null one, so the error speaks of
                // no players and not of a missing list.
                case "an empty record": save = new Game.GameSave<NetCardID>(); break;
            }
            new GameStateCodec().Load(g, save.GetBytes());
        }));
        Assert.Contains(expected, error.Message);
        // Callers of Load see one exception type for a bad message; the reason found in the record
        // is kept inside it and repeated in its text.
        Assert.IsType<SaveLoadException>(error.InnerException);
        Assert.Equal(before, w.Host.Digest());
    }

    [Fact]
    public void AnOversizedMessageIsRefusedBeforeItIsDecoded()
    {
        using var w = new PersistenceWorld();
        // One byte over the limit, with a real message at the front and zeros after it. The exact
        // text expected below shows that the length was what refused it, before the content was
        // looked at.
        var huge = new byte[SaveEncoding.MaxMessageBytes + 1];
        Valid.Value.message.CopyTo(huge, 0);
        var error = Assert.Throws<InvalidDataException>(() => w.Host.Run(() => new GameStateCodec().Load(Game.instance!, huge)));
        Assert.Equal($"The game-state message is {huge.Length} bytes, more than the {SaveEncoding.MaxMessageBytes} a game can take.", error.Message);
    }

    [Fact]
    public void ASavedGameFileIsNotAcceptedAsAMessage()
    {
        using var w = new PersistenceWorld();
        // These bytes are whole and would load as a file. Only the kind they were written as tells
        // them from a message.
        var error = Assert.Throws<InvalidDataException>(() => w.Host.Run(() => new GameStateCodec().Load(Game.instance!, Valid.Value.file)));
        Assert.Contains("holds a saved game file, not a game-state message", error.Message);
    }
}
