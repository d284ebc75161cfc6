using Lastlight.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.MainMenu;

namespace Lastlight.Ui.Screens.Instructions;

/// <summary>The instructions opened from the real main menu, at the first page and at the last.</summary>
public sealed class InstructionsScene() : ScreenScene("instructions", "first", "last")
{
    public override void Build(SceneBuilder s)
    {
        var menu = (MainMenuViewController)s.ShowApp();
        s.On(null, menu.Instructions);
        if (s.State == "last")
            s.On(null, () =>
            {
                var view = (InstructionsViewController)NavController.instance!.instructionsView!;
                while (view.Model.CanGoNext) view.Next();
            });
        s.Table.Advance(0.3);
    }
}
