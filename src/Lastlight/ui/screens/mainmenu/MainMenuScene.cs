using Lastlight.App;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.MainMenu;

/// <summary>
/// The main menu of the real main scene: with no save; asking about a saved game; reporting a damaged
/// save; showing a web address on a machine with no browser opener.
/// </summary>
public sealed class MainMenuScene() : ScreenScene("mainmenu", "plain", "save", "damaged", "link")
{
    public override void Build(SceneBuilder s)
    {
        if (s.State is "save" or "damaged") PlayAndQuit(s);
        if (s.State == "damaged")
        {
            s.ExpectError("Error loading the saved game");
            s.On(null, () =>
            {
                // the file and its backup both damaged: nothing left to resume
                File.WriteAllBytes(GameSaveFile.Current.FilePath, "not a saved game"u8.ToArray());
                File.WriteAllBytes(GameSaveFile.Current.BackupPath, [0x93, 0x01]);
            });
        }
        var menu = (MainMenuViewController)s.ShowApp();
        switch (s.State)
        {
            case "save": s.On(null, menu.NewGame); break;
            case "damaged": s.On(null, menu.LoadGame); break;
            // as on a machine where no browser opener works
            case "link": s.On(null, () => menu.ShowAddress(AppLinks.Load(ContentStartup.DefaultDir).GameSite)); break;
        }
        s.Table.Advance(0.3);
    }

    /// <summary>A game started and left by its host, who saved it on the way out.</summary>
    public static void PlayAndQuit(SceneBuilder s)
    {
        s.NewGame();
        s.AddSurvivor(s.AddPlayer("Ann"), SurvivorId.MARA);
        s.StartGame();
        s.On(null, HostFlow.Quit);
    }
}
