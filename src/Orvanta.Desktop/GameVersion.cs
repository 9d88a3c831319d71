using System.Reflection;

namespace Orvanta.Desktop;

/// <summary>The version this build carries: the git tag it was built from (v1.2.3 gives 1.2.3), else the project's.</summary>
public static class GameVersion
{
    /// <summary>Such as "0.1.0" or "1.2.0-rc.1"; the commit the build adds after a '+' is left out.</summary>
    public static string Text { get; } = Read();

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => "Orvanta " + Text;

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
