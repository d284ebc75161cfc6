using Lastlight.Core;
using Lastlight.Persistence;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// Thousands of damaged saved games and game-state messages, made from real ones by a seeded random
/// source: each must fail with the one load error, leave the game alone, and come back at once.
/// </summary>
public class SavedGameFuzzTests
{
    private const int Rounds = 6000;

    /// <summary>A damaged copy of <paramref name="good"/>: flipped bits, overwritten, cut, grown, shuffled or replaced.</summary>
    private static byte[] Damage(byte[] good, Random r)
    {
        // A flip undone by a second flip, or a byte overwritten by itself, is no damage: try again.
        while (true)
        {
            var damaged = DamageOnce(good, r);
            if (!damaged.AsSpan().SequenceEqual(good)) return damaged;
        }
    }

    private static byte[] DamageOnce(byte[] good, Random r)
    {
        var b = good.ToList();
        switch (r.Next(9))
        {
            case 0:
                for (int i = 0, n = r.Next(1, 9); i < n; i++) { int at = r.Next(b.Count); b[at] ^= (byte)(1 << r.Next(8)); }
                break;
            case 1:
                for (int at = r.Next(b.Count), i = 0, n = r.Next(1, 40); i < n && at + i < b.Count; i++) b[at + i] = (byte)r.Next(256);
                break;
            case 2: return good[..r.Next(good.Length)];
            case 3: b.InsertRange(r.Next(b.Count + 1), RandomBytes(r, r.Next(1, 64))); break;
            case 4: { int at = r.Next(b.Count); b.RemoveRange(at, Math.Min(b.Count - at, r.Next(1, 64))); break; }
            case 5: { int at = r.Next(b.Count - 16); b.InsertRange(r.Next(b.Count), b.GetRange(at, 16)); break; }
            case 6: return RandomBytes(r, r.Next(0, 4096));
            case 7: return [.. good[..10], .. RandomBytes(r, r.Next(0, 2048))];   // our header, then noise
            case 8: b[r.Next(10)] = (byte)r.Next(256); break;                      // the header itself
        }
        return b.ToArray();
    }

    private static byte[] RandomBytes(Random r, int n)
    {
        var bytes = new byte[n];
        r.NextBytes(bytes);
        return bytes;
    }

    /// <summary>Runs <paramref name="body"/> on another thread and fails (instead of waiting forever) when it does not finish.</summary>
    private static void WithinAMinute(Action body)
    {
        var run = Task.Run(body);
        Assert.True(run.Wait(TimeSpan.FromMinutes(1)), "a damaged record kept the loader busy");
        run.GetAwaiter().GetResult();
    }

    [Fact]
    public void DamagedFilesAndMessagesAllFailWithTheLoadError()
    {
        using var w = new PersistenceWorld();
        var bob = w.Join("bob");
        FullGame.Play(w, bob);
        var (file, message) = w.Host.Run(() => (new Game.GameSave<SavedCardID>(Game.instance!).GetBytes(), new GameStateCodec().GetBytes(Game.instance!)));
        using var fresh = new PersistenceWorld();
        var path = fresh.SaveFileOf(fresh.Host);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var freshBefore = fresh.Host.Digest();
        var bobBefore = bob.Digest();
        var r = new Random(20261223);

        WithinAMinute(() =>
        {
            for (int i = 0; i < Rounds; i++)
            {
                var bytes = Damage(file, r);
                File.WriteAllBytes(path, bytes);
                Assert.Throws<SaveLoadException>(() => fresh.Host.Run(() => Game.instance!.LoadGame()));

                var sent = Damage(message, r);
                var error = Assert.Throws<InvalidDataException>(() => bob.Run(() => new GameStateCodec().Load(Game.instance!, sent)));
                Assert.IsType<SaveLoadException>(error.InnerException);
            }
        });

        Assert.Equal(freshBefore, fresh.Host.Digest());
        Assert.Equal(bobBefore, bob.Digest());
    }

    [Fact]
    public void DamagedRecordsBehindAGoodChecksumAreRefusedOrLoadWithoutACrash()
    {
        // Past the checksum, the decoder and the record check are all that stand between bad data and
        // the game: whatever the payload, the outcome is the load error or a load that completes.
        using var w = new PersistenceWorld();
        var bob = w.Join("bob");
        FullGame.Play(w, bob);
        var message = w.Host.Run(() => new GameStateCodec().GetBytes(Game.instance!));
        var payload = message[SaveEncoding.HeaderLength..^SaveEncoding.ChecksumLength];
        var r = new Random(7);
        var state = bob.Digest();
        int refused = 0, loaded = 0;

        WithinAMinute(() =>
        {
            for (int i = 0; i < Rounds; i++)
            {
                var framed = SaveEncoding.Frame(Damage(payload, r), SaveEncoding.MessageKind);
                try
                {
                    bob.Run(() => new GameStateCodec().Load(Game.instance!, framed));
                    loaded++;
                    state = bob.Digest();
                }
                catch (InvalidDataException e) when (e.InnerException is SaveLoadException)
                {
                    // A refused record is checked whole before anything is applied.
                    refused++;
                    Assert.Equal(state, bob.Digest());
                }
            }
        });
        // Both outcomes must occur, or the damage never reaches past the decoder (or never fails it).
        Assert.True(refused > 0 && loaded > 0, $"{refused} refused, {loaded} loaded");
    }

    [Fact]
    public void DamagedSavedGamesBehindAGoodChecksumAreRefusedOrResumeWithoutACrash()
    {
        // Resuming makes every object anew, so each round starts from a new game object.
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var file = w.Host.Run(() => new Game.GameSave<SavedCardID>(Game.instance!).GetBytes());
        var payload = file[SaveEncoding.HeaderLength..^SaveEncoding.ChecksumLength];
        var path = w.SaveFileOf(w.Host);
        var r = new Random(11);
        int refused = 0, resumed = 0;

        WithinAMinute(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                File.WriteAllBytes(path, SaveEncoding.Frame(Damage(payload, r), SaveEncoding.FileKind));
                w.Host.Run(() =>
                {
                    if (Game.instance is { } old) w.Host.Network.Destroy(old);
                    w.Host.Network.Instantiate<Game>(Game.TEMPLATE);
                    try
                    {
                        Game.instance!.LoadGame();
                        resumed++;
                    }
                    catch (SaveLoadException)
                    {
                        refused++;
                    }
                });
            }
        });
        // Both outcomes must occur, or the damage never reaches past the decoder (or never fails it).
        Assert.True(refused > 0 && resumed > 0, $"{refused} refused, {resumed} resumed");
    }
}
