/*
 * Checks the dialog box from its buttons to its place in the navigation stack, the card it can
 * hold and the fit of its sheet to the window. ShowDialogBox is static and is handed no navigator,
 * yet its box lands on f.Nav, so a NavFixture must be created first. Showing pushes the box over
 * the current controller and takes a given card out of its pile; Click reports a button without
 * closing the box; Dismiss or a pop to the root destroys it and returns the card. ListPile is the
 * hand such cards come from.
 */
using Lastlight.Cards;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class DialogBoxTests
{
    /// <summary>
    /// Joins the labels of the visible buttons in left, centre, right order, so one string checks
    /// both which buttons show and what they say.
    /// </summary>
    private static string Shown(DialogBox box) =>
        string.Join(",", new[] { box.buttonLeft, box.buttonCenter, box.buttonRight }.Where(b => b.Node.ActiveSelf).Select(b => b.Label));

    /// <summary>
    /// The texts come in the order centre, right, left, as ShowDialogBox takes them, while the
    /// expected string reads from left to right. An empty text hides its button.
    /// </summary>
    [Theory]
    [InlineData("OK", "", "", false, "OK")]
    [InlineData("", "", "", false, "")]                  // a wait notice
    [InlineData("", "GUN", "BLADE", false, "BLADE,GUN")] // left, then right
    [InlineData("OK", "YES", "NO", false, "NO,OK,YES")]
    [InlineData("OK", "", "", true, "")]                 // a box with a card has no centre button
    [InlineData("OK", "TAKE", "DROP", true, "DROP,TAKE")]
    public void ButtonsFollowTheirTexts(string center, string right, string left, bool withCard, string shown)
    {
        using var f = new NavFixture();
        var card = withCard ? new EquipCard { Name = "Axe" } : null;
        var box = DialogBox.ShowDialogBox("Message", center, right, left, card);
        Assert.Equal(shown, Shown(box));
        Assert.Equal("Message", box.Text);
        Assert.True(box.view!.ActiveInHierarchy);
        Assert.Same(f.Ui.GetLayer("Dialog"), box.view.Canvas);
    }

    [Theory]
    [InlineData("OK", "", "", "CENTER")]      // the only button: Enter is OK
    [InlineData("", "KEEP", "", "RIGHT")]
    [InlineData("", "GUN", "BLADE", "")]      // a choice: Enter chooses nothing
    [InlineData("OK", "YES", "NO", "")]
    public void EnterPressesTheOnlyButtonOfABoxAndNeverChoosesForTheUser(string center, string right, string left, string pressed)
    {
        using var f = new NavFixture();
        // a field of the screen beneath has the keyboard when the box comes up: it loses it to the box
        var field = new Lastlight.Platform.Ui.Node("Field", f.Ui.GetLayer("Main")).AddComponent<Lastlight.Platform.Ui.TextField>();
        f.Ui.EventSystem.SetSelected(field.Node);
        var box = DialogBox.ShowDialogBox("Message", center, right, left);
        var heard = new List<string>();
        box.Click += (_, v) => heard.Add(v.ToString());
        f.Driver.PressKey(Lastlight.Platform.Ui.Key.Enter);
        // An empty expectation means that no click was heard at all.
        Assert.Equal(pressed.Length == 0 ? [] : [pressed], heard);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ClicksGoToEveryHandlerAndTheBoxStaysUntilDismissed()
    {
        using var f = new NavFixture();
        var box = DialogBox.ShowDialogBox("Which profile?", "", "GUN", "BLADE");
        var heard = new List<string>();
        DialogClickHandler second = (b, v) => heard.Add("second " + v);
        // The first handler removes the second while the click is being raised. The second still
        // hears that click, because the raise goes to the handlers present when it began, and
        // misses the next one.
        box.Click += (b, v) => { heard.Add("first " + v); b.Click -= second; };
        box.Click += second;

        f.Driver.Click("ButtonRight");
        Assert.Equal(["first RIGHT", "second RIGHT"], heard);
        Assert.False(box.IsDestroyed);
        f.Driver.Click("ButtonLeft");
        Assert.Equal(["first RIGHT", "second RIGHT", "first LEFT"], heard);
        box.Dismiss();
        Assert.True(box.IsDestroyed);
        Assert.True(box.view!.IsDestroyed);
        Assert.Same(f.Menu, f.Nav.TopViewController);
        box.Dismiss(); // twice is harmless
    }

    [Fact]
    public void ADialogOverADialogHasNoShadeAndLeavesTheBarAlone()
    {
        using var f = new NavFixture();
        var bar = f.AddBar();
        f.Nav.PushViewController(f.Lobby);
        var lower = DialogBox.ShowDialogBox("First", "OK", "", "");
        var upper = DialogBox.ShowDialogBox("Second", "OK", "", "");
        // Only the lowest dialog shades the screen.
        Assert.True(lower.background.Node.ActiveSelf);
        Assert.False(upper.background.Node.ActiveSelf);

        // the lobby renames itself meanwhile: the bar picks it up only when the lobby is on top again
        f.Lobby.navBarProperties.navBarTitle = "RENAMED";
        // This puts the lower dialog on top, not the lobby, so the bar keeps the old title until
        // that one is dismissed too.
        upper.Dismiss();
        Assert.Same(lower, f.Nav.TopViewController);
        Assert.Equal("TITLE", bar.labelTitle.Value);
        lower.Dismiss();
        Assert.Equal("RENAMED", bar.labelTitle.Value);
        Assert.Same(f.Lobby, bar.viewController);
    }

    [Fact]
    public void DismissingADialogUnderAnotherTakesItOutOfTheStack()
    {
        using var f = new NavFixture();
        var lower = DialogBox.ShowDialogBox("First", "OK", "", "");
        var upper = DialogBox.ShowDialogBox("Second", "OK", "", "");
        // The lower box leaves from the middle of the stack; the one above stays on top and
        // visible.
        lower.Dismiss();
        Assert.True(lower.IsDestroyed);
        Assert.Same(upper, f.Nav.TopViewController);
        Assert.Equal(["MainMenu", "DialogBox"], f.Nav.viewStack.Select(v => v.Name));
        Assert.True(upper.view!.ActiveInHierarchy);
    }

    [Fact]
    public void ACardShownInADialogGoesBackToTheEndOfItsPile()
    {
        using var f = new NavFixture();
        var hand = new ListPile();
        var axe = new EquipCard { Name = "Axe" };
        var pan = new EquipCard { Name = "Pan" };
        hand.AddCard(axe, false);
        hand.AddCard(pan, false);

        // Showing moves the card silently: it leaves the hand, box.originalPile remembers where it
        // came from, and card.pile points to the box's slot. Dismissing appends it, so [axe, pan]
        // ends as [pan, axe].
        var box = DialogBox.ShowDialogBox("Keep it?", "OK", "YES", "NO", axe);
        Assert.Equal([pan], hand.Cards);
        Assert.Same(hand, box.originalPile);
        Assert.Same(box.cardPile, axe.pile);
        Assert.Equal([axe], box.cardPile.Cards);
        Assert.False(((DialogCardSlot)box.cardPile).Interactive);
        Assert.Equal(0, hand.Announced);

        box.Dismiss();
        Assert.Equal([pan, axe], hand.Cards);
        Assert.Same(hand, axe.pile);
        Assert.Equal(0, hand.Announced);
    }

    [Fact]
    public void BackToTheMainMenuLetsOpenDialogsGoAndReturnsTheirCards()
    {
        using var f = new NavFixture();
        var hand = new ListPile();
        var axe = new EquipCard { Name = "Axe" };
        hand.AddCard(axe, false);
        f.Nav.PushViewController(f.Lobby);
        var box = DialogBox.ShowDialogBox("Keep it?", "", "YES", "NO", axe);
        // Nobody calls Dismiss here; the pop itself must destroy the box and hand the card back,
        // or the card would be lost with it.
        f.Nav.PopToRootViewController();
        Assert.True(box.IsDestroyed);
        Assert.Equal([axe], hand.Cards);
    }

    [Fact]
    public void TheDialogServiceAnswersOnceAndDismisses()
    {
        using var f = new NavFixture();
        var service = f.Runtime.Service<IDialogService>()!;
        var answers = new List<DialogChoice>();
        // Unlike a box shown directly, one shown through the service closes itself once a button
        // has been pressed.
        service.ShowDialogBox("Search?", "", "YES", "NO", null, answers.Add);
        var box = (DialogBox)f.Nav.TopViewController!;
        f.Driver.Click("ButtonLeft");
        Assert.Equal([DialogChoice.LEFT], answers);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void TheShadeStopsPressesFromReachingTheScreenBeneath()
    {
        using var f = new NavFixture();
        int clicks = 0;
        var bt = Lastlight.Ui.Framework.Widgets.PillButton("BtUnder", f.Menu.view!, "UNDER", new System.Numerics.Vector2(300, 80));
        bt.OnClick.AddListener(() => clicks++);
        // This first click shows that the button can be reached, so the exception below must come
        // from the dialog covering it.
        f.Driver.Click("BtUnder");
        Assert.Equal(1, clicks);
        DialogBox.ShowDialogBox("Wait", "", "", "");
        Assert.Throws<InvalidOperationException>(() => f.Driver.Click("BtUnder"));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A plain list pile that keeps card.pile in step with its contents and counts only the changes
    /// made with announce set, so tests can tell a silent move from an announced one.
    /// </summary>
    private sealed class ListPile : ICardPile
    {
        public List<Card> Cards { get; } = new();
        public int Announced;
        public void AddCard(Card card, bool announce) { Cards.Add(card); card.pile = this; if (announce) Announced++; }
        /// <summary>
        /// card.pile is cleared only while it still points here, so a card already added to another
        /// pile keeps its new owner. Removing a card that is not in the list announces nothing.
        /// </summary>
        public void RemoveCard(Card card, bool announce) { if (Cards.Remove(card) && announce) Announced++; if (card.pile == this) card.pile = null; }
        public void SwitchCards(Card target, Card dragged) { }
    }
}

public class DialogFitTests
{
    /// <summary>
    /// The sheet's natural width in pixels is its template width times the UI scale. Only the 600
    /// pixel window is narrower than that, and there the sheet must shrink to stay within both
    /// edges. The 1 pixel margin absorbs rounding.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(600, 1000, true)]
    public void TheSheetShrinksOnlyOnAWindowTooNarrowForIt(int width, int height, bool shrunk)
    {
        using var f = new NavFixture(width, height);
        var box = DialogBox.ShowDialogBox("Narrow", "OK", "", "");
        f.Frame();
        var sheet = box.view!.FindDescendant(DialogBoxTemplate.BoxName)!;
        var bounds = sheet.ScreenBounds;
        Assert.True(bounds.x >= 0 && bounds.XMax <= width, $"sheet {bounds} inside a {width} px window");
        var natural = DialogBoxTemplate.Width * f.Ui.ScaleFactor;
        Assert.Equal(shrunk, bounds.width < natural - 1);
        f.Driver.Click("ButtonCenter"); // still pressable where it is drawn
    }
}
