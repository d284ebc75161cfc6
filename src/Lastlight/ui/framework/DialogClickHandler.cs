namespace Lastlight.Ui.Framework;

/// <summary>Told which button of <paramref name="box"/> was pressed; the handler acts and dismisses the box.</summary>
public delegate void DialogClickHandler(DialogBox box, DIALOG_BUTTON_CLICKED button);
