namespace Lastlight.Platform.Ui;

/// <summary>A controller that sizes its own node (runs before the groups on the same node).</summary>
public interface ILayoutSelfController : ILayoutController { }
