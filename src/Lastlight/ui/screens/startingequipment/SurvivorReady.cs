/*
 * Builds one row of the starting-equipment list and answers whether its survivor holds a starting
 * card. Build creates the nodes empty; the row shows someone only once the Survivor setter is
 * given a value. Neither that setter nor IsReady touches the badge, so it keeps the text Build
 * gave it until other code changes it.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.StartingEquipment;

/// <summary>One survivor in the starting-equipment list: portrait and name to select it, and whether it holds a starting card.</summary>
public sealed class SurvivorReady
{
    public const string ReadyText = "READY", WaitingText = "NEEDS A CARD";

    public Node root = null!;
    public Text labelName = null!;
    public Portrait imgPortrait = null!;
    public Badge toggleReady = null!;
    public TextButton buttonSurvivor = null!;
    /// <summary>
    /// Assigning this field directly skips the name and portrait updates; the Survivor property
    /// does both.
    /// </summary>
    public Survivor? survivor;

    public static SurvivorReady Build(Node parent, int index, Action<SurvivorReady> select)
    {
        var r = new SurvivorReady();
        r.root = Kit.Row(parent, StartingNodes.RowPrefix + index, Theme.Space.M);
        r.root.Height(104);
        r.imgPortrait = Kit.Portrait(r.root, "Portrait", "", "", 72, () => select(r));
        // The portrait brings its own button, so it is looked up inside the portrait rather than
        // created here.
        r.buttonSurvivor = r.imgPortrait.Node.GetComponentInChildren<TextButton>()!;
        var text = Kit.Column(r.root, "Text", Theme.Space.S);
        text.GrowX();
        r.labelName = Kit.Label(text, "Name", "", TextStyle.Body, Theme.Ink);
        r.labelName.Node.Height(36);
        r.labelName.Wrap = false;
        r.labelName.Ellipsis = true;
        r.toggleReady = Kit.Badge(text, "Ready", WaitingText);
        return r;
    }

    public Survivor? Survivor
    {
        set
        {
            survivor = value;
            // Null clears the field, which makes IsReady false, but leaves the previous name and
            // picture on the row.
            if (value is null) return;
            labelName.Value = value.survivorName;
            imgPortrait.Picture = Lastlight.Ui.Framework.Cards.Pictures.Current?.Get(SurvivorIdEx.GetAvatar(value.id));
        }
    }

    /// <summary>The survivor holds a starting card in a hand or the reserve.</summary>
    public bool IsReady() => survivor is { } s && (IsStarting(s.leftHand) || IsStarting(s.rightHand) || s.reserve.Any(IsStarting));

    public static bool IsStarting(EquipCard? card) => card is { type: CardType.STARTING };
}
