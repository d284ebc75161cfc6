namespace Lastlight.App;

/// <summary>The lobby as the configuration screen hands over to it: a game without players gets its first one.</summary>
public interface ILobbyScreen
{
    void AddPlayer();
}
