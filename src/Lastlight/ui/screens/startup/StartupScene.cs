using Lastlight.App;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Startup;

/// <summary>The start-up screen loading (a third of the way), and stopped by broken content.</summary>
public sealed class StartupScene() : ScreenScene("startup", "loading", "problems")
{
    /// <summary>What a broken content folder looks like to the start-up (as the content check words it).</summary>
    public static readonly ContentProblem[] SampleProblems =
    [
        new("boxes/core-1.json", "cards FIRE_AXE", "damage must be between 1 and 4, not 0"),
        new("boxes/expansion-2.json", "survivors NESSA", "portrait \"Textures/Avatars/NESSA\" has no file"),
        new("instructions.json", "pages[3]", "has no text"),
    ];

    public override void Build(SceneBuilder s)
    {
        var model = new StartupModel { ContentDir = "/opt/lastlight/content" };
        if (s.State == "problems")
        {
            model.State = StartupModel.Phase.Problems;
            model.Problems = SampleProblems;
        }
        else
        {
            model.State = StartupModel.Phase.Loading;
            model.Progress = 0.36f;
        }
        s.Show(d => StartupViewController.Create(d.Runtime, d.MainLayer, model, () => { }), asRoot: true);
        s.Table.Advance(0.2);
    }
}
