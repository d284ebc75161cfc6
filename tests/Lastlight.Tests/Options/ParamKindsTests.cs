/*
 * Checks how single settings travel between memory and a key-value store: a parameter object reads
 * its key when constructed, or later through Load, and assigning Value writes back at once. The
 * tests plant raw stored values and read them through a parameter, or assign through a parameter
 * and inspect the store. A second parameter on the same store and key stands for a later start of
 * the program. List settings get extra tests, because they are encoded as text and hold mutable
 * lists.
 */
using Lastlight.Persistence;
using Lastlight.Platform.Storage;
using Lastlight.Tests.Storage;

namespace Lastlight.Tests.Options;

public class ParamKindsTests
{
    /// <summary>
    /// Builds a list setting of 4-byte integers. The writer and reader lambdas must mirror each
    /// other, since the stored bytes carry the elements without any separator.
    /// </summary>
    private static ListParam<int> Int32List(IKeyValueStore store, string name = "ids", LogCapture? log = null, params int[] defaults) =>
        new(store, name, defaults, (w, v) => w.Write(v), r => r.ReadInt32(), log?.CreateLogger("Options"));

    [Theory]
    // stored integer (null = key missing), default, expected
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)] // anything but 1 is false, even with a true default
    [InlineData(-1, true, true)] // the missing-key marker itself reads as the default
    public void BoolReadsOneAsTrueAndAnythingElseAsFalse(int? stored, bool defaultValue, bool expected)
    {
        var store = new MemoryKeyValueStore();
        // A null case leaves the key absent, which is different from storing 0.
        if (stored is int v) store.SetInt("flag", v);
        Assert.Equal(expected, new BoolParam(store, "flag", defaultValue).Value);
    }

    [Fact]
    public void BoolIsWrittenAsOneOrZeroAtOnce()
    {
        var store = new MemoryKeyValueStore();
        var p = new BoolParam(store, "useEquipDeck", false);
        Assert.False(p.HasValue);
        p.Value = true;
        // The fallback -5 is neither 1 nor 0, so a value that was never written cannot pass for
        // either answer.
        Assert.Equal(1, store.GetInt("useEquipDeck", -5));
        p.Value = false;
        Assert.Equal(0, store.GetInt("useEquipDeck", -5));
        // Writing false, which is also the default, still creates the key: HasValue tells whether
        // something is stored, not whether it differs from the default.
        Assert.True(p.HasValue);
    }

    [Fact]
    public void ScalarKindsFallBackToTheDefaultAndWriteThrough()
    {
        var store = new MemoryKeyValueStore();
        // Text stored under a key that is read as an integer counts as no value, so the parameter
        // below gives its default 9.
        store.SetString("wrongKind", "x");
        var i = new IntParam(store, "i", 42);
        var f = new FloatParam(store, "f", 0.5f);
        var s = new StringParam(store, "s", "def");
        var w = new IntParam(store, "wrongKind", 9);
        Assert.Equal((42, 0.5f, "def", 9), (i.Value, f.Value, s.Value, w.Value));

        i.Value = -3; f.Value = 1.25f; s.Value = "Tab";
        Assert.Equal((-3, 1.25f, "Tab"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));

        // A later start reads what was written, not the default.
        Assert.Equal(-3, (int)new IntParam(store, "i", 42));
        Assert.Equal(1.25f, (float)new FloatParam(store, "f", 0.5f));
        Assert.Equal("Tab", (string)new StringParam(store, "s", "def"));
    }

    [Fact]
    public void NotLoadingNowKeepsTheDefaultUntilLoad()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("i", 5);
        var p = new IntParam(store, "i", 1, loadNow: false);
        Assert.Equal(1, p.Value);
        p.Load();
        Assert.Equal(5, p.Value);
    }

    [Theory]
    [InlineData(new[] { 1, 1000 }, "AQAAAOgDAAA=")]
    [InlineData(new[] { 3 }, "AwAAAA==")]
    [InlineData(new[] { -1, 3000 }, "/////7gLAAA=")]
    public void ListIsStoredAsBase64OfLittleEndianElements(int[] ids, string text)
    {
        var store = new MemoryKeyValueStore();
        // Writer and reader are separate parameters, so the ids compared at the end can have come
        // through the store alone. For 1000 (0x3E8) the bytes are E8 03 00 00.
        Int32List(store).Value = [.. ids];
        Assert.Equal(text, store.GetString("ids"));
        Assert.Equal(ids, Int32List(store).Value);
    }

    [Fact]
    public void EmptyListDeletesTheKeyAndReadsBackAsTheDefault()
    {
        var store = new MemoryKeyValueStore();
        var p = Int32List(store, defaults: 7);
        p.Value = [1, 2];
        Assert.True(store.HasKey("ids"));
        p.Value = [];
        Assert.False(store.HasKey("ids"));
        // An empty list leaves no key, so a new parameter cannot tell "emptied" from "never set"
        // and gives 7.
        Assert.Equal(new[] { 7 }, Int32List(store, defaults: 7).Value);
    }

    [Theory]
    // stored text, elements read, warnings
    [InlineData("not base64!", new int[0], 1)]
    [InlineData("AQAAAOgD", new[] { 1 }, 1)]    // 6 bytes: one element and a broken tail
    [InlineData("AQAAAA", new int[0], 1)]       // Base64 without its = fill is refused
    [InlineData("AQAAAOgDAAA=", new[] { 1, 1000 }, 0)]
    public void ABrokenStoredListIsReadAsFarAsItGoes(string stored, int[] expected, int warnings)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("ids", stored);
        var log = new LogCapture();
        // The default 99 appears in no expected result: once text is stored, even unreadable text
        // gives the elements decoded so far, possibly none, and not the default.
        var p = Int32List(store, log: log, defaults: 99);
        Assert.Equal(expected, p.Value);
        Assert.Equal(warnings, log.Lines.Count);
        Assert.All(log.Messages, m => Assert.Contains("\"ids\"", m));
    }

    [Fact]
    public void TheListKeepsItsOwnCopies()
    {
        var store = new MemoryKeyValueStore();
        var defaults = new List<int> { 5 };
        // Built directly so that the test keeps hold of the very list passed as the default and
        // can change it afterwards.
        var p = new ListParam<int>(store, "ids", defaults, (w, v) => w.Write(v), r => r.ReadInt32());

        // Changing the caller's lists must not change the default or the setting.
        defaults.Add(6);
        Assert.Equal(new[] { 5 }, p.defaultValue);
        var chosen = new List<int> { 1 };
        p.Value = chosen;
        chosen.Add(2);
        Assert.Equal(new[] { 1 }, p.Value);

        // Reloading a stored list refills the current list, never the default one.
        p.Value.Add(77);
        store.SetString("ids", "AwAAAA==");
        p.Load();
        Assert.Equal(new[] { 3 }, p.Value);
        Assert.Equal(new[] { 5 }, p.defaultValue);
        p.Value = [];
        p.Load();
        Assert.Equal(new[] { 5 }, p.Value);
        // The setting falls back to a copy. If it shared the default's list, a later Add on Value
        // would alter the default too.
        Assert.NotSame(p.defaultValue, p.Value);
    }

    [Fact]
    public void AFailingElementWriterLeavesTheStoredValue()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("ids", "AwAAAA==");
        var log = new LogCapture();
        var p = new ListParam<int>(store, "ids", null,
            (w, v) => { if (v < 0) throw new ArgumentException("negative"); w.Write(v); }, r => r.ReadInt32(), log.CreateLogger("Options"));
        // The 1 is encoded before -1 throws, so the old text for 3 survives only if the store is
        // touched after the whole list has been encoded. The setter logs the failure instead of
        // passing the exception on.
        p.Value = [1, -1];
        Assert.Equal("AwAAAA==", store.GetString("ids"));
        Assert.Contains(log.Messages, m => m.Contains("could not be stored"));
    }
}
