namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// The throwers of the dice roll screen as its rules see them: thrower 0 (left, or alone) and
/// thrower 1 (right, for a dual attack). Each throw is answered later by one report to
/// <see cref="DiceRollModel.OnDiceThrown"/>; the screen wires the physical throwers here, a test
/// answers with the faces it wants.
/// </summary>
public interface IDiceTray
{
    void Throw(int thrower, int numDice, int requiredRoll);
    void Clear();
}
