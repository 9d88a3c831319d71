using System.Text.RegularExpressions;

namespace Orvanta.Desktop.Crash;

/// <summary>
/// Takes out of a crash report what would say who the player is: the home folder and any other
/// path through a user's folder, account ids and anything shaped like a ticket or key.
/// </summary>
public static partial class PersonalData
{
    public const string UserFolder = "<user>";
    public const string Id = "<id>";
    public const string Secret = "<redacted>";

    /// <summary><paramref name="text"/> with <paramref name="homeFolder"/> as "~" and the personal parts replaced.</summary>
    public static string Scrub(string text, string homeFolder)
    {
        ArgumentNullException.ThrowIfNull(text);
        var home = homeFolder.TrimEnd('/', '\\');
        if (home.Length > 1)
        {
            text = text.Replace(home, "~", OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        text = UserPath().Replace(text, UserFolder);
        text = AccountId().Replace(text, Id);
        return TicketLike().Replace(text, Secret);
    }

    /// <summary>Scrubs with this user's home folder.</summary>
    public static string Scrub(string text) => Scrub(text, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder name after /home/, /Users/ or \Users\ (such as a build machine's path in a stack trace); Windows names may hold blanks.</summary>
    [GeneratedRegex(@"(?<=/(?:home|Users)/)[^/\s""']+|(?<=\\Users\\)[^\\""'\r\n]+", RegexOptions.CultureInvariant)]
    private static partial Regex UserPath();

    /// <summary>Account ids: 16 hexadecimal digits.</summary>
    [GeneratedRegex(@"\b[0-9A-Fa-f]{16}\b", RegexOptions.CultureInvariant)]
    private static partial Regex AccountId();

    /// <summary>Tickets, keys and device ids: 20 or more letters, digits, '-' or '_' with at least one digit.</summary>
    [GeneratedRegex(@"(?<![A-Za-z0-9_\-])(?=[A-Za-z_\-]*[0-9])[A-Za-z0-9_\-]{20,}(?![A-Za-z0-9_\-])", RegexOptions.CultureInvariant)]
    private static partial Regex TicketLike();
}
