using System.Numerics;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop.Screens;

/// <summary>
/// A screen for checking that this machine draws the interface right: text at the sizes the game's
/// screens use, a clipped scroll area, and a dialog with its shade above everything else. Render
/// tests take screenshots of it; a user can open it with --screen display-check when text looks
/// wrong or sound is missing (it plays a short chime).
/// Positions are canvas units (1920x1080), measured from the top-left corner.
/// </summary>
public static class DisplayCheckScreen
{
    public const string Name = "display-check";

    /// <summary>Font sizes of the sample lines: captions, body text, buttons, titles, banners.</summary>
    public static readonly int[] TextSizes = [16, 20, 24, 32, 48];
    public const string SampleText = "Lanterns lit at dusk, 27 survivors";
    public const float TextLeft = 80, TextTop = 60, TextLineGap = 24, TextWidth = 900;

    public static readonly Rect MaskArea = new(80, 800, 400, 180);           // x, y from top-left, width, height
    public static readonly Rect MaskContentArea = new(80, 800, 1000, 400);   // overflows the mask right and down
    public static readonly Rect ProbeArea = new(1300, 200, 500, 300);        // reaches under the dialog
    public static readonly Rect DialogArea = new(560, 420, 800, 360);
    /// <summary>The dialog's button, in the dialog's own top-left coordinates.</summary>
    public static readonly Rect ButtonArea = new(40, 220, 320, 100);
    public const string ButtonClickedLog = "Display check: chime button pressed";
    public const string BackKeyLog = "Display check: back key";
    /// <summary>The dialog's text field, in the dialog's own top-left coordinates.</summary>
    public static readonly Rect FieldArea = new(420, 220, 340, 100);
    public const string FieldLog = "Display check: field";

    public static readonly Color Background = Color.FromBytes(28, 31, 40);
    public static readonly Color Ink = Color.FromBytes(242, 230, 210);
    public static readonly Color MaskContentColour = Color.FromBytes(40, 110, 220);
    public static readonly Color ProbeColour = Color.FromBytes(20, 200, 60);
    public static readonly Color ShadeColour = new(0, 0, 0, 0.5f);
    public static readonly Color DialogColour = Color.FromBytes(214, 190, 150);
    public static readonly Color DialogInk = Color.FromBytes(40, 30, 20);
    public static readonly Color ButtonColour = Color.FromBytes(232, 160, 60);
    public static readonly Color FieldColour = Color.FromBytes(52, 44, 36);

    public static void Build(StartContext context)
    {
        // A short chime, so that the same check covers sound; the dialog's button plays it again.
        var source = context.Audio.CreateSource();
        source.Clip = context.Audio.FromPcm("check-chime", Chime(22050), 22050);
        var log = context.Logs.CreateLogger("DisplayCheck");
        int presses = 0;
        Build(context.Ui, () =>
        {
            presses++;
            log.LogInformation(ButtonClickedLog + " ({Count})", presses);
            source.Play();
        }, text => log.LogInformation(FieldLog + " '{Text}'", text));
        int backs = 0;
        context.Ui.EventSystem.BackKey += () => log.LogInformation(BackKeyLog + " ({Count})", ++backs);
        source.Play();
    }

    /// <summary>Two bell-like partials with a quick attack and a soft decay, 0.4 s.</summary>
    public static short[] Chime(int sampleRate)
    {
        var samples = new short[(int)(sampleRate * 0.4)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double envelope = Math.Min(1, t / 0.005) * Math.Exp(-t * 9);
            double wave = 0.6 * Math.Sin(2 * Math.PI * 660 * t) + 0.4 * Math.Sin(2 * Math.PI * 990 * t);
            samples[i] = (short)(wave * envelope * 12000);
        }
        return samples;
    }

    public static void Build(UiRoot ui, Action? onButton = null, Action<string>? onTyped = null)
    {
        var main = ui.CreateLayer("main", 0);
        var panel = new Node("Panel", main).Stretch();
        panel.AddComponent<Image>().Color = Background;

        float top = TextTop;
        foreach (int size in TextSizes)
        {
            var line = Place(new Node("Text" + size, panel), new Rect(TextLeft, top, TextWidth, size * 1.4f));
            var text = line.AddComponent<Text>();
            text.Value = SampleText;
            text.FontSize = size;
            text.Color = Ink;
            text.Wrap = false;
            top += size * 1.4f + TextLineGap;
        }

        var viewport = Place(new Node("MaskViewport", panel), MaskArea);
        viewport.AddComponent<RectMask>();
        var content = Place(new Node("MaskContent", viewport), MaskContentArea, relativeTo: MaskArea);
        content.AddComponent<Image>().Color = MaskContentColour;

        var probe = Place(new Node("MainProbe", panel), ProbeArea);
        probe.AddComponent<Image>().Color = ProbeColour;

        var dialogs = ui.CreateLayer("dialog", 100);
        var shade = new Node("Shade", dialogs).Stretch();
        shade.AddComponent<Image>().Color = ShadeColour;
        var box = Place(new Node("DialogBox", dialogs), DialogArea);
        box.AddComponent<Image>().Color = DialogColour;
        var message = Place(new Node("DialogText", box), new Rect(40, 40, DialogArea.width - 80, 120), relativeTo: new Rect(0, 0, 0, 0));
        var label = message.AddComponent<Text>();
        label.Value = "Leave the game?";
        label.FontSize = 40;
        label.Color = DialogInk;

        var buttonNode = Place(new Node("ChimeButton", box), ButtonArea, relativeTo: new Rect(0, 0, 0, 0));
        buttonNode.AddComponent<Image>().Color = ButtonColour;
        var button = buttonNode.AddComponent<Button>();
        if (onButton != null) button.OnClick.AddListener(onButton);
        var caption = Place(new Node("Caption", buttonNode), new Rect(24, 24, ButtonArea.width - 48, ButtonArea.height - 48), relativeTo: new Rect(0, 0, 0, 0));
        var captionText = caption.AddComponent<Text>();
        captionText.Value = "CHIME";
        captionText.FontSize = 36;
        captionText.Color = DialogInk;
        captionText.Alignment = TextAnchor.MiddleCenter;
        captionText.RaycastTarget = false;

        var fieldNode = Place(new Node("NameField", box), FieldArea, relativeTo: new Rect(0, 0, 0, 0));
        fieldNode.AddComponent<Image>().Color = FieldColour;
        var field = fieldNode.AddComponent<TextField>();
        var fieldTextNode = Place(new Node("Text", fieldNode), new Rect(16, 24, FieldArea.width - 32, FieldArea.height - 48), relativeTo: new Rect(0, 0, 0, 0));
        var fieldText = fieldTextNode.AddComponent<Text>();
        fieldText.FontSize = 36;
        fieldText.Color = Ink;
        fieldText.Wrap = false;
        fieldText.RaycastTarget = false;
        field.TextComponent = fieldText;
        if (onTyped != null) field.OnValueChanged.AddListener(onTyped);
    }

    /// <summary>Pins a node to its parent's top-left corner at a rectangle given from the top-left.</summary>
    private static Node Place(Node node, Rect area, Rect? relativeTo = null)
    {
        var origin = relativeTo ?? new Rect(0, 0, 0, 0);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0, 1);
        node.AnchoredPosition = new Vector2(area.x - origin.x, -(area.y - origin.y));
        node.SizeDelta = new Vector2(area.width, area.height);
        return node;
    }
}
