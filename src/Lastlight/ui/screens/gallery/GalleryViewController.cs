using System.Numerics;
using Lastlight.Cards;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens;

/// <summary>The widget gallery's screen: the root of its navigation; its bar's right button opens a dialog over a dialog.</summary>
public sealed class GalleryViewController : ViewController
{
    public EquipCard? sampleCard;
    public ICardPile? samplePile;
    /// <summary>What the screen kit page shows and changes.</summary>
    public readonly GalleryKitPage.Table table = new();
    /// <summary>How far the upper of the two stacked dialogs is moved, so both can be seen.</summary>
    public static readonly Vector2 UpperDialogOffset = new(600, 250);
    public static readonly Vector2 UpperDialogSize = new(640, 320);

    public GalleryViewController()
    {
        Name = "GalleryView";
        navBarProperties.navBarTitle = "WIDGET GALLERY";
        navBarProperties.backButtonTitle = "";
        navBarProperties.rightButtonTitle = "DIALOGS";
        navBarProperties.rightButtonMethod = nameof(ShowDialogs);
    }

    /// <summary>The gallery is the bottom of its stack: the back key does not take it away.</summary>
    public override void Back() { }

    public void ShowDialogs()
    {
        var lower = DialogBox.ShowDialogBox("<size=46>The hardware store</size>\n\nBehind the counter lies a katana, still sharp. Keep it?",
            "", StringEx.Upper("keep"), StringEx.Upper("leave"), sampleCard);
        lower.Click += (box, _) => box.Dismiss();
        var upper = DialogBox.ShowDialogBox("A blade draws in silence,\nbut they are at the door.",
            StringEx.Upper("Ok"), "", "");
        upper.Click += (box, _) => box.Dismiss();
        var sheet = upper.view!.FindDescendant(DialogBoxTemplate.BoxName)!;
        // aside, but never off a narrow window
        var room = (upper.view.Parent!.Rect.Size - UpperDialogSize) / 2 - new Vector2(16, 16);
        sheet.AnchoredPosition += Vector2.Min(UpperDialogOffset, Vector2.Max(room, Vector2.Zero));
        sheet.SizeDelta = UpperDialogSize;
    }
}
