namespace Lastlight.Ui.Framework;

/// <summary>What the screen audit checks; each finding names the rule it broke.</summary>
public enum AuditRule
{
    /// <summary>A text needs more room than its box gives it (and does not end in "…" on purpose).</summary>
    TextOverflow,
    /// <summary>An enabled control that the pointer cannot reach at its centre: something else takes the press.</summary>
    Covered,
    /// <summary>Something drawn lies (partly) outside the window.</summary>
    OffCanvas,
    /// <summary>An enabled control smaller than <see cref="ScreenAudit.MinTargetSize"/> canvas units on a side.</summary>
    SmallTarget,
    /// <summary>A text whose colour stands out from what is drawn behind it by less than <see cref="ScreenAudit.MinContrast"/>:1.</summary>
    LowContrast,
}
