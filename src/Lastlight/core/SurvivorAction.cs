namespace Lastlight.Core;

/// <summary>An extra action a survivor holds (granted by a skill); <see cref="used"/> is cleared at each activation.</summary>
public sealed class SurvivorAction
{
    public ActionType type;
    public bool used;

    public SurvivorAction() { }
    public SurvivorAction(ActionType type, bool used = false) { this.type = type; this.used = used; }

    public override string ToString() => $"{type}:{(used ? 1 : 0)}";
}
