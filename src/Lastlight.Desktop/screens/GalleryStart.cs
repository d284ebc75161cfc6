using Lastlight.Ui.Screens;

namespace Lastlight.Desktop.Screens;

/// <summary>Opens the widget gallery (--gallery), with or without its stacked dialogs or at its screen kit page, with real sound.</summary>
public static class GalleryStart
{
    public static void Build(StartContext context) => Build(context, showDialogs: false);
    public static void BuildWithDialogs(StartContext context) => Build(context, showDialogs: true);
    public static void BuildKitPage(StartContext context) => Build(context, showDialogs: false, page: 1);

    private static void Build(StartContext context, bool showDialogs, int page = 0) =>
        GalleryScreen.Build(new GalleryScreen.Setup(context.Runtime, context.Ui,
            Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(context.Folders.DataFolder, "Cache"),
            context.Audio, showDialogs, page));
}
