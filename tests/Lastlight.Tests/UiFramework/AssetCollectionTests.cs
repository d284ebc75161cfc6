/*
 * Checks the tables that hold assets by enum or integer index: they grow to fit the highest index
 * stored, answer null for gaps and for indexes outside the table, and carry their index type
 * through serialization as a name.
 */
using Lastlight.Platform.Audio;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class AssetCollectionTests
{
    private static IAudioClip Clip(string name) => new SilentAudioDevice.Clip(name, TimeSpan.FromSeconds(1));

    [Fact]
    public void SettingAnIndexGrowsTheTableAndKeepsEarlierEntries()
    {
        var c = new AudioClipCollection();
        // TOGGLE_ACTION is index 9, so the table grows to 10; storing at a lower index afterwards
        // must not shrink it.
        c.SetAsset(Clip("bag"), UISFX.TOGGLE_ACTION); // 9... via a value past the end
        c.SetAsset(Clip("click"), UISFX.CLICK);
        Assert.Equal(10, c.assets.Length);
        Assert.Equal("click", c[UISFX.CLICK]!.Name);
        Assert.Equal("bag", c[(int)UISFX.TOGGLE_ACTION]!.Name);
        Assert.Null(c[UISFX.BAG_OPEN]);
        Assert.Null(c.GetAsset(UISFX.BAG_OPEN));
    }

    [Fact]
    public void IndexSevenOnAnEmptyTableFillsOnlySeven()
    {
        var c = new SpriteCollection();
        var sprite = new Lastlight.Platform.Ui.Sprite(new Lastlight.Platform.Ui.UiTexture("t.png", 4, 4));
        c.SetAsset(sprite, (UISFX)7);
        Assert.Equal(8, c.assets.Length);
        Assert.Same(sprite, c[7]);
        Assert.All(c.assets.Take(7), Assert.Null);
        Assert.Null(c.GetAsset((UISFX)8));
        Assert.Null(c[-1]);
    }

    [Fact]
    public void AnAssetOfTheWrongKindIsStoredAsNothing()
    {
        var c = new AudioClipCollection();
        c.SetAsset("not a clip", UISFX.CLICK);
        // CLICK is index 0, so the table still grows to one slot, which holds null.
        Assert.Single(c.assets);
        Assert.Null(c[UISFX.CLICK]);
        Assert.Equal(typeof(IAudioClip), c.assetType);
    }

    [Fact]
    public void TheIndexingTypeSurvivesStoringByNameButOnlyForOwnEnums()
    {
        var c = new AudioClipCollection { type = typeof(UISFX) };
        c.OnBeforeSerialize();
        Assert.Equal("Lastlight.Ui.Framework.UISFX", c.typeName);
        // Loading looks the type up again from typeName. A name from outside the framework gives
        // null, even though System.IO.File is a real type.
        var loaded = new AudioClipCollection { typeName = c.typeName };
        loaded.OnAfterDeserialize();
        Assert.Equal(typeof(UISFX), loaded.type);

        var foreign = new AudioClipCollection { typeName = "System.IO.File" };
        foreign.OnAfterDeserialize();
        Assert.Null(foreign.type);
    }
}
