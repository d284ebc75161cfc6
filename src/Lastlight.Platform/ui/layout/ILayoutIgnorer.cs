namespace Lastlight.Platform.Ui;

/// <summary>A node whose <see cref="IgnoreLayout"/> is true is left where it is by its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
