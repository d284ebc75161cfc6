namespace Lastlight.Ui.Framework;

/// <summary>One value a widget shows, read again from the game state on every refresh of its <see cref="BindingSet"/>.</summary>
public interface IBinding
{
    /// <summary>Reads the value and touches the widget only when it changed since the last refresh; true when it did.</summary>
    bool Refresh();
}
