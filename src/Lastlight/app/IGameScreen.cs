namespace Lastlight.App;

/// <summary>
/// The game screen as the main menu starts it when a saved game is resumed: pushed first, then started,
/// then play resumes as a loaded game.
/// </summary>
public interface IGameScreen
{
    void StartGame();
}
