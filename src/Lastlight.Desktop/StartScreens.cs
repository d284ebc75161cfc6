using Lastlight.Desktop.Screens;

namespace Lastlight.Desktop;

/// <summary>
/// Screens the window can open with instead of the normal start, chosen by --screen NAME: for
/// reviewing a screen on its own and for render checks. A screen from the Lastlight assembly is
/// one more entry here: its name and the method that builds it into the UI.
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

    public static string NamesText => string.Join(", ", All.Keys);
}
