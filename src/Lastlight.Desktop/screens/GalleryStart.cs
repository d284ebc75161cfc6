using Lastlight.Ui.Screens;

namespace Lastlight.Desktop.Screens;

/// <summary>Opens the widget gallery (--gallery), with or without its stacked dialogs, with real sound.</summary>
public static class GalleryStart
{
    public static void Build(StartContext context) => Build(context, showDialogs: false);
    public static void BuildWithDialogs(StartContext context) => Build(context, showDialogs: true);

    private static void Build(StartContext context, bool showDialogs) =>
        GalleryScreen.Build(new GalleryScreen.Setup(context.Runtime, context.Ui,
            Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(context.Folders.DataFolder, "Cache"),
            context.Audio, showDialogs));
}
