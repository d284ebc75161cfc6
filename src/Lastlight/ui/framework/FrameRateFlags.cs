namespace Lastlight.Ui.Framework;

/// <summary>Per-device store of <see cref="NavController.LimitFPS"/> (it exists before and after any navigation object).</summary>
internal sealed class FrameRateFlags
{
    public bool limitFPS = true;
}
