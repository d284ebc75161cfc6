using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A layout-authoring aid for grids of rows (children) made of cells (their children): read the sizes off the
/// first row, then give every later row's cells the same widths and height. It does nothing on its own while
/// the app runs; layout code calls its two commands.
/// </summary>
public sealed class Table : Component
{
    public float lineHeight;
    public List<float> columnWidths = new();
    public int columnCount = 1;

    /// <summary>Takes the line height, the column count and the column widths from the first row.</summary>
    public void GetParameters()
    {
        if (Node.ChildCount == 0) return;
        var first = Node.GetChild(0);
        lineHeight = first.Rect.height;
        columnWidths = first.Children.Select(c => c.Rect.width).ToList();
        columnCount = columnWidths.Count;
    }

    /// <summary>Sizes every cell of every row after the first like the cell of its column in the first row.</summary>
    public void Resize()
    {
        for (int r = 1; r < Node.ChildCount; r++)
        {
            var row = Node.GetChild(r);
            for (int i = 0; i < row.ChildCount && i < columnWidths.Count; i++)
            {
                var cell = row.GetChild(i);
                cell.SetSizeWithCurrentAnchors(0, columnWidths[i]);
                cell.SetSizeWithCurrentAnchors(1, lineHeight);
            }
        }
    }
}
