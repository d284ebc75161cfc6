using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Binds kit widgets to the game: the widget shows what <c>read</c> returns and hands what the user sets to <c>write</c>,
/// which is the game's own operation (a property setter that sends the remote call):
/// <code>Kit.Toggle(col, "ToggleZombieDeck", "Draw zombie cards").Bind(bindings, () => game.useZombieDeck, v => game.UseZombieDeck = v);</code>
/// Without <c>write</c> the widget only shows the value. Each returns the widget for chaining.
/// </summary>
public static class KitBind
{
    public static Toggle Bind(this Toggle t, BindingSet set, Func<bool> read, Action<bool>? write = null)
    {
        var b = set.Add(read, t.SetIsOnWithoutNotify, write);
        if (write is not null) t.OnValueChanged.AddListener(b.Write);
        return t;
    }

    public static Slider Bind(this Slider s, BindingSet set, Func<float> read, Action<float>? write = null)
    {
        var b = set.Add(read, s.SetValueWithoutNotify, write);
        if (write is not null) s.OnValueChanged.AddListener(b.Write);
        return s;
    }

    public static Dropdown Bind(this Dropdown d, BindingSet set, Func<int> read, Action<int>? write = null)
    {
        var b = set.Add(read, d.SetValueWithoutNotify, write);
        if (write is not null) d.OnValueChanged.AddListener(b.Write);
        return d;
    }

    public static NumberInput Bind(this NumberInput n, BindingSet set, Func<int> read, Action<int>? write = null)
    {
        var b = set.Add(read, n.SetValueWithoutNotify, write);
        if (write is not null) n.OnValueChanged.AddListener(b.Write);
        return n;
    }

    public static FilterTabs Bind(this FilterTabs tabs, BindingSet set, Func<int> read, Action<int>? write = null)
    {
        var b = set.Add(read, tabs.SetSelectedWithoutNotify, write);
        if (write is not null) tabs.OnValueChanged.AddListener(b.Write);
        return tabs;
    }

    /// <summary>A text field writes when editing ends (not on every key); while the user edits, a refresh does not
    /// overwrite what is being typed.</summary>
    public static TextField Bind(this TextField f, BindingSet set, Func<string> read, Action<string>? write = null)
    {
        var b = set.Add(() => f.IsFocused ? f.Text : read(), f.SetTextWithoutNotify, write);
        if (write is not null) f.OnEndEdit.AddListener(b.Write);
        return f;
    }

    public static Text Bind(this Text t, BindingSet set, Func<string> read)
    {
        set.Add(read, v => t.Value = v);
        return t;
    }

    public static TextButton BindLabel(this TextButton button, BindingSet set, Func<string> read)
    {
        set.Add(() => StringEx.Upper(read()), v => button.Label = v);
        return button;
    }

    public static ProgressBar Bind(this ProgressBar bar, BindingSet set, Func<float> read, Func<string>? text = null)
    {
        set.Add(read, v => bar.Value = v);
        if (text is not null) set.Add(text, v => bar.Text = v);
        return bar;
    }

    public static Badge Bind(this Badge badge, BindingSet set, Func<string> read)
    {
        set.Add(read, v => badge.Text = v);
        return badge;
    }

    public static Portrait BindSelected(this Portrait p, BindingSet set, Func<bool> read)
    {
        set.Add(read, v => p.Selected = v);
        return p;
    }

    /// <summary>The list shows the items <paramref name="read"/> returns; rows are rebuilt by key when the keys change,
    /// kept rows get their update on every refresh.</summary>
    public static KeyedList<T> Bind<T>(this KeyedList<T> list, BindingSet set, Func<IEnumerable<T>> read)
    {
        set.Add(new ListBinding<T>(list, read));
        return list;
    }

    /// <summary>Shows the node while <paramref name="read"/> holds.</summary>
    public static Node BindVisible(this Node n, BindingSet set, Func<bool> read)
    {
        set.Add(read, n.SetActive);
        return n;
    }

    /// <summary>The widget can be used while <paramref name="read"/> holds (a setting only the host may change).</summary>
    public static T BindInteractable<T>(this T s, BindingSet set, Func<bool> read) where T : Selectable
    {
        set.Add(read, v => s.Interactable = v);
        return s;
    }

    public static NumberInput BindInteractable(this NumberInput n, BindingSet set, Func<bool> read)
    {
        set.Add(read, v => n.Interactable = v);
        return n;
    }

    private sealed class ListBinding<T>(KeyedList<T> list, Func<IEnumerable<T>> read) : IBinding
    {
        public bool Refresh() => list.SetItems(read());
    }
}
