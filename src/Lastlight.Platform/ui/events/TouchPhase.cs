/*
 * Stage of a press in TouchState, polled per frame, release included.
 */
namespace Lastlight.Platform.Ui;

public enum TouchPhase { Began, Moved, Stationary, Ended }
