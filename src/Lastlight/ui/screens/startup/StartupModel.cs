using System.Globalization;
using Lastlight.App;

namespace Lastlight.Ui.Screens.Startup;

/// <summary>What the start-up screen shows: where the start is, how far loading got, and what is wrong with the content.</summary>
public sealed class StartupModel
{
    public const string CheckingText = "Checking data...";
    public const string LoadingText = "Loading...";
    public const string ProblemsText = "Lastlight cannot start: the content it ships with has problems.";

    public enum Phase { Checking, Loading, Problems }

    public Phase State { get; internal set; } = Phase.Checking;
    /// <summary>0 to 1.</summary>
    public float Progress { get; internal set; }
    public IReadOnlyList<ContentProblem> Problems { get; internal set; } = [];
    /// <summary>Where the content was looked for.</summary>
    public string ContentDir { get; internal set; } = "";

    public string StatusText => State switch
    {
        Phase.Checking => CheckingText,
        Phase.Loading => LoadingText,
        _ => ProblemsText,
    };

    /// <summary>The progress as a whole percentage.</summary>
    public string ProgressText => Progress.ToString("p0", CultureInfo.InvariantCulture);

    /// <summary>Escape quits while the content is checked (or broken), not once the main scene loads.</summary>
    public bool BackKeyQuits => State != Phase.Loading;
}
