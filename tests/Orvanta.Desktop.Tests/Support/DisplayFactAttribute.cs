using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Support;

/// <summary>A fact that needs a display to open a window on; skipped, saying why, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run to include the window test).";
        }
    }
}
