using Lastlight.Core;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>The colours of the danger bands and the word that always goes with them, so no reading rests on colour alone.</summary>
public static class DangerColours
{
    public static readonly Color Blue = Color.FromBytes(64, 132, 230);
    public static readonly Color Yellow = Color.FromBytes(236, 200, 52);
    public static readonly Color Orange = Color.FromBytes(240, 130, 40);
    public static readonly Color Red = Color.FromBytes(220, 44, 40);
    public static readonly Color Ultrared = Color.FromBytes(255, 60, 120);

    public static readonly Color[] Bands = [Blue, Yellow, Orange, Red];
    /// <summary>The bands a shade lighter, for chips that carry dark text.</summary>
    public static readonly Color[] Chips = [Color.FromBytes(111, 168, 240), Yellow, Orange, Color.FromBytes(248, 136, 124)];

    public static Color Of(DangerLevelColor c) => c switch
    {
        DangerLevelColor.YELLOW => Yellow,
        DangerLevelColor.ORANGE => Orange,
        DangerLevelColor.RED => Red,
        DangerLevelColor.ULTRARED => Ultrared,
        _ => Blue,
    };

    /// <summary>"BLUE", "YELLOW", ... as shown beside the colour.</summary>
    public static string Word(DangerLevelColor c) => c == DangerLevelColor.NONE ? "" : c.ToString();

    /// <summary>The band of a danger level as the bar draws it: 0 for 0..6, 1 for 7..18, 2 for 19..42, 3 for 43 and more.</summary>
    public static int Band(int level) => level <= 6 ? 0 : level <= 18 ? 1 : level <= 42 ? 2 : 3;
}
