namespace Lastlight.Ui.Framework;

/// <summary>A screen failed its audit; the message lists every finding with the node's path.</summary>
public sealed class ScreenAuditException : Exception
{
    public ScreenAuditException(string? what, IReadOnlyList<AuditFinding> findings)
        : base(Describe(what, findings)) => Findings = findings;

    public IReadOnlyList<AuditFinding> Findings { get; }

    private static string Describe(string? what, IReadOnlyList<AuditFinding> findings) =>
        $"The screen audit{(what is null ? "" : " of " + what)} found {findings.Count} problem{(findings.Count == 1 ? "" : "s")}:\n"
        + string.Join("\n", findings.Select(f => "  " + f));
}
