using Lastlight.App;

namespace Lastlight.Ui.Screens.Instructions;

/// <summary>The instruction pages in order and the page shown; paging stops at either end.</summary>
public sealed class InstructionsModel(IReadOnlyList<InstructionPage> pages)
{
    public IReadOnlyList<InstructionPage> Pages => pages;
    public int currentScreen { get; private set; }
    public InstructionPage Current => pages[currentScreen];
    public bool CanGoNext => currentScreen < pages.Count - 1;
    public bool CanGoPrevious => currentScreen > 0;

    public void Reset() => currentScreen = 0;
    public void Next() { if (CanGoNext) currentScreen++; }
    public void Previous() { if (CanGoPrevious) currentScreen--; }
}
