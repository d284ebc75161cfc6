namespace Lastlight.Ui.Framework;

/// <summary>Binds one interface sound to a button or any other trigger.</summary>
public sealed class PlayUISFX
{
    public UISFX sfx;
    public void Play() => SoundManager.PlayUI(sfx);
}
