/*
 * Builds small node trees with the kit's column, row, grid and stack builders and compares the
 * rectangles they get with sums worked out by hand. The fixture's screen is 1920 by 1080 with one
 * canvas unit to a pixel, and bounds are measured with y down. Bounds runs the layout before it
 * measures, so tests that only look at positions need no Frame; the last one calls it because it
 * counts rebuilt meshes.
 */
using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework.ScreenKit;

/// <summary>The layout builders place what is built inside them: sizes asked for, spare room shared, padding and spacing kept.</summary>
public sealed class KitLayoutTests : IDisposable
{
    private readonly KitFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Pins a box of the given size to the screen's top left corner, so the bounds of what is
    /// inside can be read as offsets within the box.
    /// </summary>
    private Node Region(float w, float h) => new Node("Region", _f.Screen).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(w, h));

    [Fact]
    public void AColumnStacksItsChildrenDownwardsAtFullWidthInsideItsPadding()
    {
        var col = Kit.Column(Region(600, 800), "Col", spacing: 10, padding: Kit.Pad(20, 30));
        col.Stretch();
        new Node("A", col).Height(100);
        new Node("B", col).Height(50);
        Kit.Spacer(col, 40);
        new Node("C", col).Height(60);

        // The side padding of 20 leaves 600 - 40 = 560 for the width, and the top padding of 30
        // sets the first y. B follows at 30 + 100 + 10 = 140.
        Assert.Equal(new Rect(20, 30, 560, 100), _f.Bounds("A"));
        Assert.Equal(new Rect(20, 140, 560, 50), _f.Bounds("B"));
        Assert.Equal(new Rect(20, 250, 560, 60), _f.Bounds("C")); // 190 + 10 + spacer 40 + 10
    }

    [Fact]
    public void ARowSharesItsSpareRoomOutToWhatGrowsByWeight()
    {
        var row = Kit.Row(Region(1000, 100), "Row", spacing: 20);
        row.Stretch();
        new Node("Fixed", row).Size(200, 60);
        // A width of 0 leaves the growth share as the whole width: 640 / 4 = 160 here and 3 * 160
        // = 480 for the next node.
        new Node("One", row).Width(0).GrowX(1);
        new Node("Three", row).Width(0).GrowX(3);
        new Node("End", row).Size(100, 60);

        // 1000 - 200 - 100 - 3 gaps of 20 = 640 shared 1:3
        Assert.Equal(new Rect(0, 20, 200, 60), _f.Bounds("Fixed"));
        Assert.Equal(160, _f.Bounds("One").width, 3);
        Assert.Equal(480, _f.Bounds("Three").width, 3);
        // 200 + 20 + 160 + 20 + 480 + 20 = 900, so the last node ends exactly at the row's edge of
        // 1000.
        Assert.Equal(900, _f.Bounds("End").x, 3);
    }

    [Fact]
    public void AFillPushesWhatFollowsToTheFarEndAndAlignmentPlacesWhatDoesNotFill()
    {
        var top = Kit.Row(Region(800, 300), "Top");
        top.Stretch();
        new Node("Left", top).Size(100, 50);
        Kit.Fill(top);
        new Node("Right", top).Size(100, 50);
        Assert.Equal(700, _f.Bounds("Right").x, 3);

        var centred = Kit.Column(_f.Screen, "Centred", align: TextAnchor.MiddleCenter, stretch: false).Region(Vector2.Zero, Vector2.One);
        new Node("Middle", centred).Size(200, 100);
        // Centred on the whole screen: (1920 - 200) / 2 = 860 and (1080 - 100) / 2 = 490.
        Assert.Equal(new Rect(860, 490, 200, 100), _f.Bounds("Middle"));
    }

    [Fact]
    public void AGridFillsRowsOfFixedCellsAndAStackLaysChildrenOverEachOther()
    {
        var grid = Kit.Grid(Region(1000, 1000), "Grid", new Vector2(100, 80), columns: 3, spacing: 10, padding: Kit.Pad(5));
        grid.Stretch();
        for (int i = 0; i < 5; i++) new Node("Cell" + i, grid);
        Assert.Equal(new Rect(5, 5, 100, 80), _f.Bounds("Cell0"));
        // Third column: 5 + 2 * (100 + 10) = 225.
        Assert.Equal(new Rect(225, 5, 100, 80), _f.Bounds("Cell2"));
        // Index 4 with three columns is the second row, second column: x = 5 + 110 = 115, y = 5 +
        // 80 + 10 = 95.
        Assert.Equal(new Rect(115, 95, 100, 80), _f.Bounds("Cell4"));

        var col = Kit.Column(_f.Screen, "Col").Region(new Vector2(0.5f, 0), Vector2.One);
        var stack = Kit.Stack(col, "Stack", Kit.Pad(8)).Height(200);
        new Node("Under", stack);
        new Node("Over", stack);
        var badge = Kit.Pin(new Node("Pinned", stack) { SizeDelta = new Vector2(30, 30) }, new Vector2(1, 1));
        // The column is the right half of the screen, from x = 960. The stack's padding of 8 gives
        // x = 968, width 960 - 16 = 944 and height 200 - 16 = 184.
        Assert.Equal(new Rect(968, 8, 944, 184), _f.Bounds("Under"));
        Assert.Equal(_f.Bounds("Under"), _f.Bounds("Over"));
        // A pinned node is left out of the stack's layout, so it keeps its own size and touches
        // the corner at 1920 - 30 = 1890 despite the padding.
        Assert.Equal(new Rect(1890, 0, 30, 30), _f.Bounds("Pinned"));
        Assert.True(badge.GetComponent<LayoutElement>()!.IgnoreLayout);
    }

    [Fact]
    public void AHiddenChildTakesNoRoomAndSizesReachNodesOutsideAnyLayout()
    {
        var col = Kit.Column(Region(400, 400), "Col", spacing: 10);
        col.Stretch();
        new Node("A", col).Height(50);
        var b = new Node("B", col).Height(50);
        new Node("C", col).Height(50);
        b.Visible(false);
        // The hidden child's height and its gap both go: 50 + 10 = 60, where a visible B would put
        // C at 120.
        Assert.Equal(60, _f.Bounds("C").y, 3);

        var loose = new Node("Loose", _f.Screen).Size(123, 45);
        Assert.Equal(new Vector2(123, 45), loose.SizeDelta);
    }

    [Fact]
    public void ATextChangingInsideAGrowingLabelMovesNoneOfItsNeighbours()
    {
        var columns = Kit.Row(_f.Screen, "Columns", 20, stretch: true).Region(Vector2.Zero, Vector2.One);
        var left = Kit.Column(columns, "Left").GrowX();
        Kit.Column(columns, "Right").GrowX();
        var row = Kit.Row(left, "Row").Height(40);
        var name = Kit.Label(row, "Name", "Ivo");
        name.Node.GrowX();
        Kit.Button(row, "BtPick", "Pick");
        var before = (_f.Bounds("Left"), _f.Bounds("Right"), _f.Bounds("BtPick"));
        // This frame builds the meshes for the first time, so the count at the end covers the text
        // change alone.
        _f.Frame();

        name.Value = "Ivo of the long winter road, who never sleeps";
        _f.Frame();
        Assert.Equal(before, (_f.Bounds("Left"), _f.Bounds("Right"), _f.Bounds("BtPick")));
        Assert.Equal(1, _f.Ui.Stats.MeshesRebuilt); // the label itself, nothing around it
    }
}
