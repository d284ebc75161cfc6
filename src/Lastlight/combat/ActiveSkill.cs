using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>A skill the player spends, at most once per activation when <see cref="oncePerTurn"/>.</summary>
public class ActiveSkill : Skill, IEventListener
{
    public bool oncePerTurn;
    public bool used;

    public bool Used => used;

    public virtual void Notify(Notification n, object? data)
    {
        // A new activation gives the skill back, but only to the survivor whose activation it is.
        if (n == Notification.SURVIVOR_ROUND_STARTED && owner != null && Game.instance?.CurrentSurvivor == owner)
            used = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (oncePerTurn) NotificationCenter.RegisterListener(this, Notification.SURVIVOR_ROUND_STARTED);
    }

    protected override void OnDestroy()
    {
        NotificationCenter.UnregisterListener(this);
        base.OnDestroy();
    }

    public virtual bool Use()
    {
        if (oncePerTurn && used) return false;
        used = true;
        return true;
    }

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        ((ActiveSkill)target).oncePerTurn = oncePerTurn;
    }
}
