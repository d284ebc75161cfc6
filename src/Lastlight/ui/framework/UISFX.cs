/*
 * Numbers the interface sounds from 0 to 11 without gaps; renumbering a member makes it select a
 * different clip.
 */
namespace Lastlight.Ui.Framework;

/// <summary>Interface sounds; the value indexes <see cref="SoundManager.UIClips"/>.</summary>
public enum UISFX
{
    CLICK = 0,
    PLACE_CARD = 1,
    PLACE_CARD_FAIL = 2,
    DISCARD_CARD = 3,
    CHANGE_DANGER_LEVEL = 4,
    CHANGE_ULTRARED_LEVEL = 5,
    CHANGE_WOUND_TRACKER = 6,
    OPEN_SKILL = 7,
    CLOSE_SKILL = 8,
    TOGGLE_ACTION = 9,
    BAG_OPEN = 10,
    BAG_CLOSE = 11,
}
