namespace Lastlight.Ui.Framework;

/// <summary>What a tween does when it reaches its length: stop (once), start over (loop), run back (ping-pong) or hold the end (clamp-forever).</summary>
public enum TweenWrapMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
    ClampForever = 3,
}
