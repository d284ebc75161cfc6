using Lastlight.App;
using Lastlight.Core;
using Lastlight.Net;

namespace Lastlight.Ui.Screens.MainMenu;

/// <summary>
/// What the main menu knows of this device (is there a saved game, which version runs) and the commands it
/// offers: host a new game, resume the saved one as host, forget the save. Every command reports its
/// failure as a <see cref="FlowResult"/>; none leaves a network game behind when it fails.
/// </summary>
public sealed class MainMenuModel
{
    public bool HasSave => HostFlow.SaveExists();

    public string Version => NetworkManager.version;

    private static Lastlight.Persistence.GameSaveFile? SaveFile => LastlightDevice.instance?.SaveFile;

    public string? SaveFilePath => SaveFile?.FilePath;

    /// <summary>Whether the save has a backup copy to fall back on.</summary>
    public bool HasBackup => SaveFile is { } f && File.Exists(f.BackupPath);

    public FlowResult StartNewGame() => HostFlow.NewGame();

    /// <param name="showGame">Brings up the game screen once the save is loaded, before play resumes.</param>
    public FlowResult LoadGame(Action<Game>? showGame) => HostFlow.Resume(showGame);

    public bool DeleteSave() => HostFlow.DeleteSave();
}
