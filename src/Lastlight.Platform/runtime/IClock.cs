namespace Lastlight.Platform.Runtime;

/// <summary>Source of time for a runtime. Real time in the app, a virtual clock in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never goes backwards.</summary>
    double Now { get; }
}
