namespace Lastlight.Ui.Framework;

/// <summary>What the top bar shows while a view is current, and which of the view's operations its buttons call.</summary>
public sealed class NavBarProperties
{
    public bool showNavBar = true;
    public string navBarTitle = "TITLE";
    public string backButtonTitle = "BACK";
    /// <summary>Public parameterless operation of the view called by the back button and the back key; empty means <see cref="ViewController.Back"/>.</summary>
    public string backButtonMethod = "";
    public string rightButtonTitle = "";
    /// <summary>Public parameterless operation of the view called by the right button; empty means the button does nothing.</summary>
    public string rightButtonMethod = "";
}
