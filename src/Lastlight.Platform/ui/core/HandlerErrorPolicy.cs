namespace Lastlight.Platform.Ui;

/// <summary>How a <see cref="UiRoot"/> treats an exception from an event handler or a component's update.</summary>
public enum HandlerErrorPolicy
{
    /// <summary>Let it propagate out of <see cref="UiRoot.Update"/>.</summary>
    Throw,
    /// <summary>Log it (<see cref="UiRoot.Logger"/>), skip that handler and go on with the frame.</summary>
    LogAndContinue,
}
