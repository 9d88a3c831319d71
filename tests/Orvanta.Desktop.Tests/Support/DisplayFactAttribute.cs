using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Support;

/// <summary>A fact that needs a display to open a window on; skipped, saying why, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private readonly bool _sendsSignals;

    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run to include the window test).";
        }
    }

    /// <summary>The fact sends POSIX signals, which Windows does not have.</summary>
    public bool SendsSignals
    {
        get => _sendsSignals;
        init
        {
            _sendsSignals = value;
            if (value && OperatingSystem.IsWindows())
            {
                Skip ??= "Sends a POSIX signal, which Windows does not have.";
            }
        }
    }
}
