using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Tells the screen audit that a node (and what is inside it) breaks some rules on purpose, and why:
/// a side panel parked off the window's edge until it slides in, a card picture that is meant to be
/// covered by the card's frame. The reason is part of the screen's code, so a reviewer sees it.
/// </summary>
public sealed class AuditExemption : Component
{
    public AuditRule[] Rules { get; set; } = [];
    public string Reason { get; set; } = "";

    public bool Covers(AuditRule rule) => Array.IndexOf(Rules, rule) >= 0;

    /// <summary>Whether <paramref name="node"/> or an ancestor is exempt from <paramref name="rule"/>.</summary>
    public static bool Applies(Node node, AuditRule rule)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
                if (c is AuditExemption e && e.IsActiveAndEnabled && e.Covers(rule)) return true;
        }
        return false;
    }
}
