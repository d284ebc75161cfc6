/*
 * Shows one survivor as a sidebar button and turns a card dropped on it into a trade offer. Build
 * makes the nodes, then assigning Survivor fills in names, portrait and badges, and may be
 * repeated to reuse the button for another survivor. Selection, first player token, pulse and away
 * badge depend on the game's state, so the sidebar sets them again on its own refresh. The frame
 * shows the selection and the surface inside it the pulse, which lets both be seen at once. Drops
 * are passed on through TradeStarted; the button itself changes no game state.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// A survivor in the sidebar: portrait, name, player, a mark when it plays on this device and the first
/// player's token. Tapping shows the survivor; a card dropped on another survivor's button offers it in a trade.
/// It pulses while its survivor is the one whose activation runs.
/// </summary>
public sealed class SurvivorButton : Button, IDropHandler
{
    public const string NamePrefix = "SurvivorButton_";
    public const float Height = 96;
    public static readonly Color DeviceBadge = Color.FromBytes(44, 86, 40);

    public Text labelSurvivorName = null!;
    public Image imgSurvivor = null!;
    public Node imgDeviceIcon = null!;
    public Text? labelPlayerName;
    public Node imgFirstPlayerToken = null!;
    public Image face = null!;
    public SimpleTween<Color>? pulseTween;
    private Survivor? survivor;
    private bool selected;

    /// <summary>Raised with this button's survivor and the card dropped on it.</summary>
    public event Action<Survivor, EquipCard>? TradeStarted;

    public Survivor? Survivor
    {
        get => survivor;
        // Null clears just the reference: texts, picture and badges keep their last content, and
        // the methods that need a survivor return early.
        set
        {
            survivor = value;
            if (value is null) return;
            if (labelPlayerName is not null) labelPlayerName.Value = value.Owner?.playerName ?? "";
            labelSurvivorName.Value = value.survivorName;
            bool none = value.id == SurvivorId.NONE;
            imgSurvivor.Sprite = none ? null : Pictures.Current?.Get(value.portrait);
            // The interactable setter writes this colour too, so whichever of the two is assigned
            // last decides the portrait's tint.
            imgSurvivor.Color = none ? Color.Clear : Color.White;
            imgDeviceIcon.SetActive(value.IsMine);
            // The name follows the survivor, because a row can be given a different one without
            // being rebuilt.
            Node.Name = NamePrefix + value.id;
            ApplyColours();
            RefreshPulse();
        }
    }

    public bool Selected
    {
        get => selected;
        set { selected = value; ApplyColours(); }
    }

    public bool interactable
    {
        get => Interactable;
        // The button's own tint goes to the surface, so the portrait is dimmed here by hand. A
        // survivor with id NONE stays transparent in both states, as it has no picture.
        set
        {
            Interactable = value;
            imgSurvivor.Color = survivor?.id == SurvivorId.NONE ? Color.Clear : value ? Color.White : Colors.DisabledColor;
        }
    }

    public bool firstPlayer { set => imgFirstPlayerToken.SetActive(value); }

    public const string AwayNode = "BadgeAway";
    /// <summary>"AWAY 12s" while the device the player came from is gone, so nobody waits on them.</summary>
    public Badge badgeAway = null!;

    public void RefreshAway(Game? game)
    {
        // Without an owner or a game there are no seconds, and the badge is hidden.
        var seconds = survivor?.Owner is { } p ? game?.AwaySeconds(p) : null;
        badgeAway.Node.SetActive(seconds is not null);
        // The cast cuts fractions, so 12.9 seconds read "AWAY 12s".
        if (seconds is { } s) badgeAway.Text = "AWAY " + ((int)s).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }

    public bool IsPulsing => pulseTween?.IsRunning ?? false;

    /// <summary>
    /// A selected button's frame takes the survivor's colour at full opacity, otherwise the plain
    /// edge colour. Called from both setters, so the order in which Survivor and Selected are
    /// assigned does not matter.
    /// </summary>
    private void ApplyColours()
    {
        if (survivor is null) return;
        var c = survivor.color;
        var colour = new Color(c.X, c.Y, c.Z, 1);
        face.Color = selected ? colour : Theme.PanelEdge;
    }

    /// <summary>Pulses while the survivor's activation runs.</summary>
    public void RefreshPulse()
    {
        var g = Game.instance;
        // While the button is hidden, the game has not started or there is no survivor, the tween
        // is left as it is; OnEnable tries again when the button appears.
        if (!Node.ActiveInHierarchy || g is not { started: true } || survivor is null) return;
        // Compared by reference: the button has to hold the very object the game is running, not
        // one with an equal id.
        if (ReferenceEquals(g.CurrentSurvivor, survivor)) pulseTween?.Start();
        else pulseTween?.Stop(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshPulse();
    }

    /// <summary>
    /// A disabled button makes no sound, but the base class gets the click either way.
    /// </summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) SoundManager.PlayUI(UISFX.CLICK);
        base.OnPointerClick(eventData);
    }

    /// <summary>
    /// Takes equipment cards from other survivors, and only while someone listens to TradeStarted.
    /// Anything else returns before the drag is touched.
    /// </summary>
    public void OnDrop(PointerEventData eventData)
    {
        var dragged = CardView.DraggedCard;
        if (dragged?.Card is not EquipCard card || survivor is null) return;
        if (ReferenceEquals(card.owner, survivor) || TradeStarted is null) return;
        // The drag is ended and the card sent back before the event is raised, so listeners that
        // open the trade do not run in the middle of a drag.
        dragged.FinishDrag();
        // the card stays where it was until the trade moves it
        dragged.ReturnHome();
        TradeStarted.Invoke(survivor, card);
    }

    public static SurvivorButton Build(Node parent, string name)
    {
        var node = new Node(name, parent).Height(Height);
        var frame = node.AddComponent<Image>();
        frame.Sprite = KitSkin.Current.Panel;
        frame.Type = ImageType.Sliced;
        frame.Color = Theme.PanelEdge;
        var surfaceNode = new Node("Surface", node).Stretch();
        surfaceNode.OffsetMin = new Vector2(4, 4);
        surfaceNode.OffsetMax = new Vector2(-4, -4);
        var surface = surfaceNode.AddComponent<Image>();
        surface.Sprite = KitSkin.Current.Panel;
        surface.Type = ImageType.Sliced;
        surface.Color = Theme.PanelRaised;
        // Surface and portrait let the pointer through, so it reaches the frame on the node that
        // holds the button.
        surface.RaycastTarget = false;
        var b = node.AddComponent<SurvivorButton>();
        b.face = frame;
        b.TargetGraphic = surface;
        b.Colors = Theme.ButtonColors;
        // At 76 high in a 96 high button the portrait has 10 units above and below. It ends at 10
        // + 76 = 86, and the names start at 98.
        var pic = new Node("ImgSurvivor", node).Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(76, 76));
        b.imgSurvivor = pic.AddComponent<Image>();
        b.imgSurvivor.PreserveAspect = true;
        b.imgSurvivor.RaycastTarget = false;
        b.labelSurvivorName = Kit.Label(node, "LabelSurvivorName", "", TextStyle.Body, Theme.Ink);
        b.labelSurvivorName.Node.Place(new Vector2(0, 1), new Vector2(98, -10), new Vector2(150, 40));
        b.labelSurvivorName.BestFit = true;
        b.labelSurvivorName.BestFitMinSize = 20;
        b.labelSurvivorName.BestFitMaxSize = Theme.BodySize;
        b.labelSurvivorName.Wrap = false;
        b.labelSurvivorName.Ellipsis = true;
        b.labelPlayerName = Kit.Label(node, "LabelPlayerName", "", TextStyle.Caption, Theme.Ink);
        // The two lines fill the height: 10 margin, 40 for the name, 4 between, 32 for the player,
        // 10 margin.
        b.labelPlayerName.Node.Place(new Vector2(0, 0), new Vector2(98, 10), new Vector2(150, 32));
        b.labelPlayerName.Wrap = false;
        b.labelPlayerName.Ellipsis = true;
        // the marks sit on the portrait's corners, clear of the names
        b.imgDeviceIcon = Kit.Badge(pic, "ImgDeviceIcon", "YOU", DeviceBadge).Node;
        b.imgDeviceIcon.Height(28);
        Kit.Pin(b.imgDeviceIcon, new Vector2(0.5f, 0), new Vector2(0, -6));
        b.imgFirstPlayerToken = Kit.Badge(pic, "ImgFirstPlayerToken", "1ST", Theme.Blood).Node;
        b.imgFirstPlayerToken.Height(28);
        Kit.Pin(b.imgFirstPlayerToken, new Vector2(0, 1), new Vector2(-6, 6));
        // Stays hidden until the firstPlayer setter shows it.
        b.imgFirstPlayerToken.SetActive(false);
        b.badgeAway = Kit.Badge(pic, AwayNode, "AWAY", Theme.Ember);
        b.badgeAway.Node.Height(28);
        // The same spot as the "YOU" badge; added later, it is drawn over that one if both show.
        Kit.Pin(b.badgeAway.Node, new Vector2(0.5f, 0), new Vector2(0, -6));
        b.badgeAway.Node.SetActive(false);
        // Pulses from the resting surface colour to a point 55% of the way to Moss.
        b.pulseTween = SimpleTweenHelper.PulseColor(surface, Theme.PanelRaised, Color.Lerp(Theme.PanelRaised, Theme.Moss, 0.55f), 1f);
        return b;
    }
}
