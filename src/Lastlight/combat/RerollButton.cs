namespace Lastlight.Combat;

/// <summary>
/// The state behind one reroll toggle of the dice roll screen: which skill it spends, whether it
/// can be pressed, whether it shows pressed, and which pictures it shows. The screen draws it.
/// </summary>
public sealed class RerollButton
{
    /// <summary>Toggle state: can be pressed.</summary>
    public bool interactable = true;
    /// <summary>Toggle state: shows pressed.</summary>
    public bool isOn;
    /// <summary>Picture behind the toggle and picture of its pressed state (resource paths).</summary>
    public string backgroundImage = "";
    public string onImage = "";

    public Action<RerollButton>? OnClick;
    /// <summary>Plays the interface click; set by the screen.</summary>
    public Action? PlayClickSound;

    private RerollSkill? skill;

    /// <summary>A disabled button shows pressed, so it reads as spent.</summary>
    public bool Enabled
    {
        get => interactable;
        set
        {
            interactable = value;
            isOn = !value;
        }
    }

    public RerollSkill? RerollSkill
    {
        get => skill;
        set
        {
            skill = value;
            isOn = value != null && !value.CanUse;
            Refresh();
        }
    }

    public bool Use()
    {
        bool ok = skill != null && skill.Use();
        Refresh();
        return ok;
    }

    public void ResetAction()
    {
        skill?.ResetAction();
        Refresh();
    }

    public void Refresh()
    {
        if (skill == null) return;
        backgroundImage = $"Textures/BT_{skill.id}_UP";
        onImage = $"Textures/BT_{skill.id}_DOWN";
    }

    /// <summary>
    /// A press: the toggle flips first (when it can be pressed); only a press that leaves it on and
    /// pressable reaches the screen.
    /// </summary>
    public void Click()
    {
        if (interactable) isOn = !isOn;
        if (isOn && interactable && OnClick != null)
        {
            PlayClickSound?.Invoke();
            OnClick(this);
        }
    }
}
