namespace Lastlight.Platform.Ui;

/// <summary>
/// Something the render backend draws into a texture itself, such as the 3D dice tray: the toolkit
/// shows the texture like any other (a <see cref="RawImage"/>), and the backend draws the scene
/// again whenever <see cref="Version"/> moved since it last did.
/// </summary>
public interface ILiveScene
{
    long Version { get; }
}
