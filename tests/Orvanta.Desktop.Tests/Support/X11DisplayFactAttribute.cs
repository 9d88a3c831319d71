namespace Orvanta.Desktop.Tests.Support;

/// <summary>A fact that opens a window on a Linux X11 display and drives it with the X test extension.</summary>
public sealed class X11DisplayFactAttribute : FactAttribute
{
    public X11DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "Needs a Linux X11 display (run the tests under xvfb-run to include it).";
        }
    }
}
