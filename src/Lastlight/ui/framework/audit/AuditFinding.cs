namespace Lastlight.Ui.Framework;

/// <summary>One thing the screen audit found: the rule, the window shape it was seen at, the node's path and what is wrong.</summary>
public sealed record AuditFinding(AuditRule Rule, string Shape, string Path, string Detail)
{
    public override string ToString() => $"{Rule} at {Shape}: {Path} - {Detail}";
}
