using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop;

/// <summary>
/// For tests that drive the live window: a few frames after the screen shown changes, runs the screen
/// audit on it at every window shape and logs the outcome, then where each enabled control lies in the
/// window, so the test knows where to click (the click itself comes from the window system). On only
/// when the variable <see cref="Variable"/> is "1".
/// </summary>
internal sealed class LiveAudit(ILogger log, Func<string> currentScreen)
{
    public const string Variable = "LASTLIGHT_AUDIT";
    /// <summary>How long a new screen is left to settle (layout, first refresh, fades) before it is audited.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.5);
    public const string StartupScreen = "Startup";

    private string? _shown;
    private bool _audited;
    private readonly System.Diagnostics.Stopwatch _since = new();

    public static LiveAudit? FromEnvironment(ILogger log, Func<string> currentScreen) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new LiveAudit(log, currentScreen) : null;

    /// <summary>Call once a frame, after the interface updated.</summary>
    public void AfterFrame(UiRoot ui)
    {
        var screen = currentScreen();
        if (screen != _shown)
        {
            _shown = screen;
            _audited = false;
            _since.Restart();
            return;
        }
        // the start-up screen lasts only as long as loading does: it is audited on its next frame
        if (_audited || screen.Length == 0 || (screen != StartupScreen && _since.Elapsed < Settle)) return;
        _audited = true;
        var findings = ScreenAudit.RunAllShapes(ui);
        if (findings.Count == 0) log.LogInformation("Audit {Screen}: clean", screen);
        else log.LogWarning("Audit {Screen}: {Count} findings:\n{Findings}", screen, findings.Count, string.Join("\n", findings));
        ui.LayoutNow();
        foreach (var layer in ui.Layers) Controls(layer);
        log.LogInformation("Controls of {Screen} listed", screen);
    }

    private void Controls(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.GetComponent<Selectable>() is { } s && s.IsInteractable())
        {
            var b = node.ScreenBounds;
            log.LogInformation("Control {Path} at {X},{Y} {W}x{H}", node.Path, (int)b.x, (int)b.y, (int)b.width, (int)b.height);
        }
        foreach (var child in node.Children) Controls(child);
    }
}
