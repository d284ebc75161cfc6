using Lastlight.Desktop.Screens;
using Lastlight.Ui.Framework;

namespace Lastlight.Desktop;

/// <summary>
/// Screens the window can open with instead of the normal start, chosen by --screen NAME: for
/// reviewing a screen on its own and for render checks. Two kinds: the window's own check screens
/// (an entry here: its name and the method that builds it into the UI), and every screen scene of
/// the Lastlight assembly (<see cref="ScreenScenes"/>), each a seeded game with its screen up, in any
/// of its states ("game:dead").
/// </summary>
public static class StartScreens
{
    public static IReadOnlyDictionary<string, Action<StartContext>> All { get; } =
        new SortedDictionary<string, Action<StartContext>>(StringComparer.Ordinal)
        {
            [DisplayCheckScreen.Name] = DisplayCheckScreen.Build,
            [Lastlight.Ui.Screens.GalleryScreen.Name] = GalleryStart.Build,
            [Lastlight.Ui.Screens.GalleryScreen.DialogsName] = GalleryStart.BuildWithDialogs,
            [Lastlight.Ui.Screens.GalleryScreen.KitName] = GalleryStart.BuildKitPage,
        };

    /// <summary>Whether <paramref name="name"/> opens a scene (rather than one of <see cref="All"/>).</summary>
    public static bool IsScene(string name) => !All.ContainsKey(name) && ScreenScenes.TryFind(name, out _, out _);

    public static bool IsKnown(string name) => All.ContainsKey(name) || ScreenScenes.TryFind(name, out _, out _);

    /// <summary>Every name --screen takes, sorted: the check screens, each scene and each of its states.</summary>
    public static IReadOnlyList<string> Names => All.Keys.Concat(ScreenScenes.Ids).Distinct().Order(StringComparer.Ordinal).ToList();

    public static string NamesText => string.Join(", ", Names);

    /// <summary>The list --screen prints without a name: one screen a line, its states indented under it.</summary>
    public static string ListText()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("Screens (open one with --screen NAME, a scene's state with --screen NAME:STATE, and --seed N):");
        foreach (var name in All.Keys) text.Append("  ").AppendLine(name);
        foreach (var scene in ScreenScenes.All)
        {
            if (All.ContainsKey(scene.Name)) continue;
            text.Append("  ").AppendLine(scene.Name);
            foreach (var id in scene.Ids.Where(i => i != scene.Name)) text.Append("    ").AppendLine(id);
        }
        return text.ToString();
    }
}
