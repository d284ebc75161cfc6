/*
 * Holds the toggles that Toggle registers while it is enabled and removes when it is disabled or
 * changes group. A toggle going on calls NotifyToggleOn, which switches the others off through
 * their own setters.
 */
namespace Lastlight.Platform.Ui;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _toggles.Clear(); // the copies register themselves when they go live
    }

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops over a copy because listeners run here may register or unregister toggles. Toggle
        // marks itself on before calling, so the others pass its last-one-on check.
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Toggle refuses to switch off the last one on while this is false, so the rule is lifted
        // for the loop.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }
}
