/*
 * Holds a survivor's danger and ultrared levels and keeps the buttons, slider and caption in step
 * with them. User input runs through Plus, Ultrared and SliderMoved, which store the new level and
 * call the matching callback. Setting the properties from outside calls no callback, so an owner
 * can load levels without hearing its own change back. Build has to create the controls before the
 * first property is set, because the setters write to them.
 */
using System.Numerics;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// Shows and edits a survivor's danger and ultrared levels against the game's level: minus and plus around a
/// slider of 44 steps, the game's level as a line under it with the other colour bands masked, and the level
/// written out with its colour's name. The owner turns the two callbacks into changes of the survivor.
/// </summary>
public sealed class DangerBar : Component
{
    public const int MaxDangerLevel = 43;
    public const float DangerStep = 1f / 43;
    public const string UltraredText = "Ultrared Level: ";
    public const string MinusName = "BtDangerMinus", PlusName = "BtDangerPlus", UltraredPlusName = "BtUltraredPlus",
        UltraredMinusName = "BtUltraredMinus", SliderName = "ScrollDanger", LevelName = "LabelDanger", UltraredName = "LabelUltraredLevel",
        GameLevelName = "ImgDangerLine";

    public TextButton btPlus = null!, btMinus = null!, btUltraredPlus = null!, btUltraredMinus = null!;
    public Slider scrollDanger = null!;
    public Image imgDangerLine = null!;
    public Text labelUltraredLevel = null!;
    public Text labelDanger = null!;
    public readonly Image[] dangerLevelMasks = new Image[4];
    public Action<DangerBar, int>? OnDangerLevelChanged;
    public Action<DangerBar, int>? OnUltraredLevelChanged;
    public int danger;
    public int ultraredLevel;
    private int _gameDanger;
    private bool _interactable = true;

    /// <summary>
    /// Clamped to 0..43, so 50 becomes 43. A value equal to the current one returns before anything
    /// is redrawn.
    /// </summary>
    public int DangerLevel
    {
        get => danger;
        set
        {
            value = Math.Clamp(value, 0, MaxDangerLevel);
            if (value == danger) return;
            danger = value;
            // Set without notifying, or the slider would run SliderMoved and report a change the
            // user did not make.
            scrollDanger.SetValueWithoutNotify(danger);
            RefreshButtons();
        }
    }

    /// <summary>
    /// Has a floor of 0 but no upper limit, and redraws even when the value is unchanged.
    /// </summary>
    public int UltraredLevel
    {
        get => ultraredLevel;
        set
        {
            ultraredLevel = Math.Max(0, value);
            labelUltraredLevel.Value = UltraredText + ultraredLevel;
            RefreshButtons();
            // Assigned its own value to rerun the setter: the band masks depend on whether the
            // ultrared level is 0 and would otherwise go stale.
            GameDangerLevel = _gameDanger;
        }
    }

    public int GameDangerLevel
    {
        set
        {
            _gameDanger = value;
            // Shifted by one step so that level 0 still shows a sliver: 0 fills 1/43, about 0.023,
            // and 43 fills 42/43 + 1/43 = 1.
            imgDangerLine.FillAmount = value * DangerStep * 42f / 43f + DangerStep;
            int band = DangerColours.Band(value);
            // With an ultrared level no band is masked; otherwise all but the game's band are.
            // Game level 10 lies in band 1, so masks 0, 2 and 3 show.
            for (int i = 0; i < 4; i++) dangerLevelMasks[i].Node.SetActive(i != band && ultraredLevel == 0);
            RefreshLabel();
        }
    }

    public bool interactable
    {
        set
        {
            _interactable = value;
            scrollDanger.Interactable = value;
            btPlus.Interactable = btUltraredPlus.Interactable = btUltraredMinus.Interactable = value;
            // Minus also needs a level above 0. RefreshButtons applies the same rule from the
            // stored flag when the level changes later.
            btMinus.Interactable = value && danger > 0;
        }
    }

    /// <summary>
    /// Picks which plus and minus are on show. At 43 the ultrared plus replaces the plain one. At
    /// danger 0 with ultrared 2 the ultrared minus replaces the plain minus, which returns,
    /// disabled, once ultrared is back at 0.
    /// </summary>
    private void RefreshButtons()
    {
        btMinus.Interactable = _interactable && danger > 0;
        btPlus.Node.SetActive(danger < MaxDangerLevel);
        btUltraredPlus.Node.SetActive(danger > 42);
        bool ultraMinus = ultraredLevel > 0 && danger <= 0;
        btMinus.Node.SetActive(!ultraMinus);
        btUltraredMinus.Node.SetActive(ultraMinus);
        labelUltraredLevel.Node.SetActive(ultraredLevel > 0);
        RefreshLabel();
    }

    private void RefreshLabel()
    {
        // An ultrared level above 0 decides the colour word, whatever the danger number is.
        var own = ultraredLevel > 0 ? DangerLevelColor.ULTRARED : Game.DangerLevelToColor(danger);
        var game = Game.DangerLevelToColor(_gameDanger);
        labelDanger.Value = $"DANGER {danger} · {DangerColours.Word(own)}   GAME {_gameDanger} · {DangerColours.Word(game)}";
    }

    private void Plus(int by)
    {
        SoundManager.PlayUI(UISFX.CHANGE_DANGER_LEVEL);
        // The setter clamps, and the callback below reads the field back, so the owner gets a
        // level within 0..43.
        DangerLevel = danger + by;
        OnDangerLevelChanged?.Invoke(this, danger);
    }

    private void Ultrared(int by)
    {
        SoundManager.PlayUI(UISFX.CHANGE_ULTRARED_LEVEL);
        UltraredLevel = ultraredLevel + by;
        OnUltraredLevelChanged?.Invoke(this, ultraredLevel);
    }

    /// <summary>
    /// Writes the field, not the property, since the slider already stands at the new value. It
    /// plays no sound for each step; Build attaches one for the pointer's release instead.
    /// </summary>
    private void SliderMoved(float v)
    {
        danger = Math.Clamp((int)MathF.Round(v), 0, MaxDangerLevel);
        OnDangerLevelChanged?.Invoke(this, danger);
        RefreshButtons();
    }

    /// <summary>Builds the bar (about 480 by 170 units) under <paramref name="parent"/>.</summary>
    public static DangerBar Build(Node parent, string name)
    {
        var root = Kit.Column(parent, name, Theme.Space.S);
        var bar = root.AddComponent<DangerBar>();
        bar.labelDanger = Kit.Label(root, LevelName, "", TextStyle.Body, Theme.Ink);
        bar.labelDanger.Node.Height(40);
        bar.labelDanger.Wrap = false;
        bar.labelDanger.BestFit = true;
        bar.labelDanger.BestFitMinSize = 18;
        bar.labelDanger.BestFitMaxSize = Theme.CaptionSize + 2;

        var row = Kit.Row(root, "Controls", Theme.Space.S);
        row.Height(Theme.ControlHeight);
        bar.btMinus = Kit.IconButton(row, MinusName, "Lower the danger level", glyph: "\u2212", onClick: () => bar.Plus(-1));
        bar.btUltraredMinus = Kit.IconButton(row, UltraredMinusName, "Back from ultrared to red", glyph: "\u2212", onClick: () => bar.Ultrared(-1));
        bar.scrollDanger = Kit.Slider(row, SliderName, 0, MaxDangerLevel, 0, wholeNumbers: true, onChange: bar.SliderMoved);
        bar.scrollDanger.Node.GrowX();
        bar.scrollDanger.Node.Height(Theme.ControlHeight);
        var release = bar.scrollDanger.Node.AddComponent<PointerUpSound>();
        release.sfx = UISFX.CHANGE_DANGER_LEVEL;
        bar.btPlus = Kit.IconButton(row, PlusName, "Raise the danger level", glyph: "+", onClick: () => bar.Plus(1));
        bar.btUltraredPlus = Kit.IconButton(row, UltraredPlusName, "Past red: one more ultrared level", glyph: "+", onClick: () => bar.Ultrared(1));

        // the game's level: a line over the four bands, the bands the game is not in masked
        var line = new Node("GameLevel", root).Height(18);
        var bands = new Node("Bands", line).Stretch();
        // Band borders in 44ths of the width, one slot for each level, matching
        // DangerColours.Band: 0..6, 7..18, 19..42 and 43 alone. Change both together, or the masks
        // will cover the wrong levels.
        float[] edges = [0, 7, 19, 43, 44];
        for (int i = 0; i < 4; i++)
        {
            var seg = new Node("Band_" + i, bands) { AnchorMin = new Vector2(edges[i] / 44f, 0), AnchorMax = new Vector2(edges[i + 1] / 44f, 1), SizeDelta = new Vector2(-2, 0) };
            var img = seg.AddComponent<Image>();
            img.Color = DangerColours.Bands[i];
            img.RaycastTarget = false;
            var mask = new Node("Mask", seg).Stretch();
            bar.dangerLevelMasks[i] = mask.AddComponent<Image>();
            bar.dangerLevelMasks[i].Color = new Color(0.07f, 0.066f, 0.08f, 0.72f);
            bar.dangerLevelMasks[i].RaycastTarget = false;
        }
        var fill = new Node(GameLevelName, line).Stretch();
        fill.OffsetMin = new Vector2(0, 6);
        fill.OffsetMax = new Vector2(0, -6);
        bar.imgDangerLine = fill.AddComponent<Image>();
        bar.imgDangerLine.Type = ImageType.Filled;
        bar.imgDangerLine.FillMethod = FillMethod.Horizontal;
        bar.imgDangerLine.Color = Theme.Ink;
        bar.imgDangerLine.RaycastTarget = false;

        bar.labelUltraredLevel = Kit.Label(root, UltraredName, UltraredText + "0", TextStyle.Caption, DangerColours.Ultrared);
        bar.labelUltraredLevel.Node.Height(30);
        // A level outside the range, so that setting 0 next passes the setter's equality check and
        // runs it in full.
        bar.danger = -1;
        bar.DangerLevel = 0;
        bar.UltraredLevel = 0;
        bar.GameDangerLevel = 0;
        return bar;
    }
}
