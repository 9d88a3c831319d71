namespace Orvanta.Engine.Tests.Support;

/// <summary>A theory written in Unix paths or modes; skipped on Windows.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix paths and modes only";
        }
    }
}
