using System.Numerics;
using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A message with up to three buttons, shown modally in the dialog layer over the current screen, optionally
/// with one card. The box never closes itself: the caller's click handler acts and calls <see cref="Dismiss"/>.
/// A box without buttons is a wait notice that the code which opened it dismisses.
/// Button texts arrive upper-cased (<see cref="StringEx.Upper"/>).
/// </summary>
public class DialogBox : ViewController
{
    public const string TemplatePath = "Main/DialogBox";

    public Text labelText = null!;
    public TextButton buttonLeft = null!, buttonCenter = null!, buttonRight = null!;
    public Image background = null!;
    public ICardPileSlot cardPile = null!;
    /// <summary>The pile the shown card came from; it goes back there on dismissal.</summary>
    public ICardPile? originalPile;

    public event DialogClickHandler? Click;

    public DialogBox()
    {
        Name = "DialogBox";
        refreshInterval = 0;
        navBarProperties.showNavBar = false;
    }

    public string Text
    {
        get => labelText.Value;
        set => labelText.Value = value;
    }

    /// <summary>Builds a box and shows it over the current view. Note the order: message, centre, right, left, card.</summary>
    public static DialogBox ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText, EquipCard? card = null)
    {
        var box = Instantiate(text, centerButtonText, rightButtonText, leftButtonText, card);
        var nav = NavController.instance;
        // stacked dialogs darken the screen once
        if (nav?.TopViewController is DialogBox) box.background.Node.SetActive(false);
        if (nav is not null) nav.ShowModalViewController(box);
        else box.Show();
        // the keyboard leaves the screen beneath: keys typed now must not land in a field the box covers
        box.view?.Canvas?.UiRoot.EventSystem.SetSelected(null);
        return box;
    }

    /// <summary>Builds a box in the dialog layer without showing it.</summary>
    public static DialogBox Instantiate(string text, string centerButtonText, string rightButtonText, string leftButtonText, EquipCard? card = null)
    {
        var runtime = DeviceRuntime.Current;
        var layer = DialogLayer(runtime);
        var template = DialogBoxTemplate.Get(runtime);
        var root = template.Root.Instantiate(layer);
        root.SetActive(false);

        var box = new DialogBox { view = root };
        box.labelText = root.FindDescendant(DialogBoxTemplate.TextName)!.GetComponent<Text>()!;
        box.background = root.FindDescendant(DialogBoxTemplate.BackgroundName)!.GetComponent<Image>()!;
        box.buttonLeft = root.FindDescendant(DialogBoxTemplate.LeftName)!.GetComponent<TextButton>()!;
        box.buttonCenter = root.FindDescendant(DialogBoxTemplate.CenterName)!.GetComponent<TextButton>()!;
        box.buttonRight = root.FindDescendant(DialogBoxTemplate.RightName)!.GetComponent<TextButton>()!;
        // callbacks are not copied with the template
        box.buttonLeft.OnClick.AddListener(box.ClickedLeft);
        box.buttonCenter.OnClick.AddListener(box.ClickedCenter);
        box.buttonRight.OnClick.AddListener(box.ClickedRight);
        var slot = root.FindDescendant(DialogBoxTemplate.CardSlotName)!;
        box.cardPile = runtime.Service<ICardPileSlotFactory>()?.Create(slot) ?? new DialogCardSlot();

        runtime.Add(box, active: false);
        box.Text = text ?? "";
        box.cardPile.SetInteractive(false);
        if (card is not null)
        {
            box.originalPile = card.pile;
            box.cardPile.AddCard(card, false);
        }
        slot.SetActive(card is not null);
        box.LayOut(card is not null);

        SetButton(box.buttonCenter, card is null ? centerButtonText : "");
        SetButton(box.buttonRight, rightButtonText);
        SetButton(box.buttonLeft, leftButtonText);
        // a box with a single button (OK) takes Enter for it; with a choice Enter picks nothing on the user's behalf
        var shown = new[] { box.buttonLeft, box.buttonCenter, box.buttonRight }.Where(b => b.Node.ActiveSelf).ToList();
        foreach (var b in shown) b.IsDefault = shown.Count == 1;
        return box;
    }

    private static void SetButton(TextButton button, string? label)
    {
        bool shown = !string.IsNullOrEmpty(label);
        button.Node.SetActive(shown);
        if (shown) button.Label = label!;
    }

    private void LayOut(bool withCard)
    {
        // with a card the message moves right of it
        var textNode = labelText.Node;
        textNode.OffsetMin = new Vector2(withCard ? DialogBoxTemplate.CardWidth + 2 * DialogBoxTemplate.Pad : DialogBoxTemplate.Pad,
            DialogBoxTemplate.ButtonsHeight + DialogBoxTemplate.Pad);
    }

    private static Canvas DialogLayer(DeviceRuntime runtime)
    {
        var layer = NavController.instance?.dialogCanvas ?? runtime.Get<UiRoot>()?.GetLayer("Dialog");
        return layer ?? throw new InvalidOperationException("no dialog layer: make the UI's \"Dialog\" layer (or the navigation) before showing dialogs");
    }

    public void ClickedLeft() => Raise(DIALOG_BUTTON_CLICKED.LEFT);
    public void ClickedCenter() => Raise(DIALOG_BUTTON_CLICKED.CENTER);
    public void ClickedRight() => Raise(DIALOG_BUTTON_CLICKED.RIGHT);

    private void Raise(DIALOG_BUTTON_CLICKED button)
    {
        if (IsDestroyed) return;
        Click?.Invoke(this, button);
    }

    public override void Dismiss()
    {
        if (IsDestroyed) return;
        ReturnCard();
        var nav = navController;
        if (nav is not null && IsTopViewController)
        {
            nav.DismissModalViewController();
            return;
        }
        nav?.RemoveFromStack(this);
        Runtime.Destroy(this);
    }

    /// <summary>The navigation took the box off the stack (back to the main menu): it goes, its card goes home.</summary>
    internal void DestroyOffStack()
    {
        if (IsDestroyed) return;
        ReturnCard();
        Runtime.Destroy(this);
    }

    private void ReturnCard()
    {
        if (cardPile.Cards.Count == 0 || originalPile is null) return;
        var card = cardPile.Cards[^1];
        cardPile.RemoveCard(card, false);
        originalPile.AddCard(card, false);
    }

    protected override void OnDestroy()
    {
        if (cardPile is DialogCardSlot slot) slot.Release();
        base.OnDestroy();
    }
}
