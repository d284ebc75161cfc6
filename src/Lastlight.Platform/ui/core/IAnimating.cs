namespace Lastlight.Platform.Ui;

/// <summary>A component that is moving something on screen right now (scroll inertia, a caret, a tween),
/// so the host should keep a high frame rate.</summary>
public interface IAnimating
{
    bool IsAnimating { get; }
}
