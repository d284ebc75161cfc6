using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A row of tabs of which one is chosen ("ALL", "WEAPONS", "ARMOR"): the chosen one is lit, a click on another chooses
/// it and tells <see cref="OnValueChanged"/>. Tab buttons are named "Tab_" + their index.
/// </summary>
public sealed class FilterTabs : Component
{
    internal readonly List<TextButton> tabs = new();
    private int _selected = -1;

    public UiEvent<int> OnValueChanged { get; } = new();
    public int Count => tabs.Count;
    public int Selected { get => _selected; set => Set(value, true); }
    public string SelectedLabel => _selected >= 0 && _selected < tabs.Count ? tabs[_selected].Label : "";

    public void SetSelectedWithoutNotify(int index) => Set(index, false);

    internal void Add(TextButton tab)
    {
        int index = tabs.Count;
        tabs.Add(tab);
        tab.OnClick.AddListener(() => Selected = index);
    }

    private void Set(int index, bool notify)
    {
        if (tabs.Count == 0) return;
        index = Math.Clamp(index, 0, tabs.Count - 1);
        if (index == _selected) return;
        _selected = index;
        for (int i = 0; i < tabs.Count; i++)
        {
            bool on = i == index;
            var face = tabs[i].TargetGraphic!;
            face.Color = on ? Theme.Lantern : Theme.PanelRaised;
            tabs[i].text!.Color = on ? Theme.InkDark : Theme.Ink;
        }
        if (notify) OnValueChanged.Invoke(index);
    }
}
