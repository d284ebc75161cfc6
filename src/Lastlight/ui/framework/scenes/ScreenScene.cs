namespace Lastlight.Ui.Framework;

/// <summary>
/// A screen in a seeded game state, built in code: which devices, players, survivors and cards, and
/// which screen is shown in which mode. One subclass per screen folder, with a public parameterless
/// constructor; it is found by its <see cref="Name"/>, so the headless screen test and
/// <c>--screen NAME[:STATE] --seed N</c> in the window open the very same state.
///
/// <code>
/// public sealed class LobbyScene() : ScreenScene("lobby", "empty", "full")
/// {
///     public override void Build(SceneBuilder s)
///     {
///         s.NewGame();
///         var ben = s.AddClient("Ben's laptop");
///         if (s.State == "full") s.AddSurvivor(s.AddPlayer("Ben", ben), SurvivorId.NESSA);
///         s.Show(d => LobbyViewController.Make(d.MainLayer));
///     }
/// }
/// </code>
/// </summary>
public abstract class ScreenScene
{
    protected ScreenScene(string name, params string[] states)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains(':') || name.Any(char.IsWhiteSpace))
            throw new ArgumentException($"a scene name is one word without ':' ('{name}')", nameof(name));
        if (states.Any(s => string.IsNullOrWhiteSpace(s) || s.Contains(':') || s.Any(char.IsWhiteSpace)) || states.Distinct().Count() != states.Length)
            throw new ArgumentException($"the states of '{name}' must be distinct words without ':'", nameof(states));
        Name = name;
        States = states;
    }

    /// <summary>The screen's name on the command line ("lobby").</summary>
    public string Name { get; }

    /// <summary>The modes the scene can show the screen in; the first is the default. Empty when the screen has one.</summary>
    public IReadOnlyList<string> States { get; }

    /// <summary>The state shown when none is named.</summary>
    public string DefaultState => States.Count > 0 ? States[0] : "";

    /// <summary>What <c>--screen</c> accepts for this scene: the name, then "name:state" for each state.</summary>
    public IEnumerable<string> Ids => States.Count == 0 ? [Name] : States.Select(s => $"{Name}:{s}");

    /// <summary>Sets the game up and shows the screen in <see cref="SceneBuilder.State"/>.</summary>
    public abstract void Build(SceneBuilder scene);

    public override string ToString() => Name;
}
