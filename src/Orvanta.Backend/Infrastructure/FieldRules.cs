/*
 * Turns raw request fields into accepted values, one rule per kind of field, and throws an
 * ApiException with status 400 that names the field at the first check that fails. Accepted input
 * comes back unchanged, except that Email lowers its case, CountryFromLocale derives a country and
 * Range fills in a fallback. Text for display goes through IsCleanText, which judges Unicode
 * categories, while identifiers and names are held to ASCII sets.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Infrastructure;

/// <summary>Checks of single request fields; each returns the accepted value or throws the refusal.</summary>
internal static partial class FieldRules
{
    public const int MaxIdLength = 100;

    /// <summary>A required identifier: 1–<paramref name="maxLength"/> printable ASCII characters.</summary>
    public static string Identifier(string? value, string field, int maxLength = MaxIdLength)
    {
        if (string.IsNullOrEmpty(value))
            throw ApiException.InvalidParams(field, $"{field} is required.");
        if (value.Length > maxLength)
            throw ApiException.InvalidParams(field, $"{field} must be at most {maxLength} characters.");
        foreach (var c in value)
        {
            // '!' and '~' are the first and last visible ASCII characters, so the blank just
            // below, DEL just above and letters such as 'é' are refused.
            if (c is < '!' or > '~')
                throw ApiException.InvalidParams(field, $"{field} may hold only printable ASCII characters without blanks.");
        }
        return value;
    }

    public static string TitleId(string? value)
    {
        if (string.IsNullOrEmpty(value))
            throw ApiException.InvalidParams("TitleId", "TitleId is required.");
        if (!TitleIdPattern().IsMatch(value))
            throw ApiException.InvalidParams("TitleId", "TitleId must be 1-64 letters, digits, '_' or '-'.");
        return value;
    }

    /// <summary>A name of records and events: 1–<paramref name="maxLength"/> of [A-Za-z0-9_.-].</summary>
    public static string Key(string? value, string field, int maxLength = 64)
    {
        if (string.IsNullOrEmpty(value))
            throw ApiException.InvalidParams(field, $"{field} is required.");
        // The length is checked here because maxLength is the caller's and KeyPattern sets no
        // upper bound.
        if (value.Length > maxLength || !KeyPattern().IsMatch(value))
            throw ApiException.InvalidParams(field, $"{field} must be 1-{maxLength} letters, digits, '_', '.' or '-'.");
        return value;
    }

    /// <summary>
    /// Optional text shown to people: no control, format or unassigned characters (tab and line breaks
    /// only where <paramref name="multiline"/>), and no U+FFFD, which is what the JSON reader makes of a
    /// lone surrogate: such text is refused rather than stored altered.
    /// </summary>
    public static string? OptionalText(string? value, string field, int maxLength, bool multiline = false)
    {
        if (value is null)
            return null;
        // Length counts UTF-16 units, so an emoji outside the basic plane takes two. Checking it
        // first spares the scan of oversized text.
        if (value.Length > maxLength)
            throw ApiException.InvalidParams(field, $"{field} must be at most {maxLength} characters.");
        if (!IsCleanText(value, multiline))
            throw ApiException.InvalidParams(field, $"{field} holds control or invalid characters.");
        return value;
    }

    /// <summary>
    /// Differs from OptionalText in refusing null and "". With null ruled out, OptionalText cannot
    /// return null, which is what the '!' relies on.
    /// </summary>
    public static string RequiredText(string? value, string field, int maxLength, bool multiline = false)
    {
        if (string.IsNullOrEmpty(value))
            throw ApiException.InvalidParams(field, $"{field} is required.");
        return OptionalText(value, field, maxLength, multiline)!;
    }

    public static string DisplayName(string? value)
    {
        const string field = "DisplayName";
        if (value is null || value.Length is < 3 or > 25)
            throw ApiException.InvalidParams(field, "DisplayName must be 3 to 25 characters.");
        if (!IsCleanText(value, multiline: false))
            throw ApiException.InvalidParams(field, "DisplayName holds control or invalid characters.");
        // Blanks inside are fine: "Ann Lee" passes, " Ann" does not. IsWhiteSpace also catches
        // blanks such as U+00A0, which IsCleanText lets through. The length check above guarantees
        // that both ends exist.
        if (char.IsWhiteSpace(value[0]) || char.IsWhiteSpace(value[^1]))
            throw ApiException.InvalidParams(field, "DisplayName must not start or end with a blank.");
        return value;
    }

    public static string Email(string? value)
    {
        // The pattern lets the domain repeat its labels without limit, so the cap of 254 bounds
        // the whole address.
        if (string.IsNullOrEmpty(value) || value.Length > 254 || !EmailPattern().IsMatch(value))
            throw ApiException.BadRequest(ErrorCodes.InvalidEmailAddress, "Email", "Email address is not valid.");
        return value.ToLowerInvariant();
    }

    /// <summary>A password of a new registration: 6–100 characters.</summary>
    public static string NewPassword(string? value)
    {
        if (value is null || value.Length is < 6 or > 100)
            throw ApiException.BadRequest(ErrorCodes.InvalidPassword, "Password", "Password must be 6 to 100 characters.");
        return value;
    }

    /// <summary>A password offered at login: only its presence and size are checked.</summary>
    public static string LoginPassword(string? value)
    {
        // The upper bound equals NewPassword's and the lower one is looser, so a password accepted
        // there passes here too.
        if (string.IsNullOrEmpty(value) || value.Length > 100)
            throw ApiException.BadRequest(ErrorCodes.InvalidPassword, "Password", "Password must be 1 to 100 characters.");
        return value;
    }

    public static string Username(string? value)
    {
        if (value is null || !UsernamePattern().IsMatch(value))
            throw ApiException.BadRequest(ErrorCodes.InvalidUsername, "Username",
                "Username must be 3 to 20 letters, digits, '_' or '-'.");
        return value;
    }

    /// <summary>The region of a language tag ("de-AT", "en_US", "zh-Hant-TW") as an upper-case country code; null when it has none.</summary>
    public static string? CountryFromLocale(string? locale)
    {
        if (locale is null)
            return null;
        if (locale.Length > 35 || !LocalePattern().IsMatch(locale))
            throw ApiException.InvalidParams("Locale", "Locale must be a language tag such as \"en-US\".");
        // The first part is skipped because a language such as "de" has two letters itself. For
        // "zh-Hant-TW", "Hant" is too long and "TW" is returned; "es-419" has no two-letter part
        // and gives null. The letters are not checked against a list of countries.
        foreach (var part in locale.Split('-', '_').AsSpan(1))
        {
            if (part.Length == 2 && char.IsAsciiLetter(part[0]) && char.IsAsciiLetter(part[1]))
                return part.ToUpperInvariant();
        }
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive, and the fallback is checked like a sent value, so callers must
    /// pass one within them. With min 1, max 100 and fallback 10, null gives 10 and 0 is refused.
    /// </summary>
    public static int Range(int? value, string field, int min, int max, int fallback)
    {
        var accepted = value ?? fallback;
        if (accepted < min || accepted > max)
            throw ApiException.InvalidParams(field, $"{field} must be between {min} and {max}.");
        return accepted;
    }

    /// <summary>
    /// Walks the text by whole code points, so that a surrogate pair is judged as the one character
    /// it encodes. Empty text is clean.
    /// </summary>
    private static bool IsCleanText(string value, bool multiline)
    {
        var span = value.AsSpan();
        while (!span.IsEmpty)
        {
            // A lone surrogate does not decode and is refused here.
            if (Rune.DecodeFromUtf16(span, out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return false;
            span = span[used..];
            // Must come before the category switch, as these three are Control characters and
            // would be refused there.
            if (multiline && rune.Value is '\n' or '\r' or '\t')
                continue;
            if (rune == Rune.ReplacementChar)
                return false;
            switch (Rune.GetUnicodeCategory(rune))
            {
                // Format includes invisible characters such as the zero width joiner U+200D, so
                // emoji joined with it are refused. U+2028 and U+2029 are refused even in
                // multiline text.
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return false;
            }
        }
        return true;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex TitleIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{3,20}$")]
    private static partial Regex UsernamePattern();

    [GeneratedRegex(@"^[A-Za-z0-9.!#$%&'*+/=?^_`{|}~-]{1,64}@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$")]
    private static partial Regex EmailPattern();

    /// <summary>
    /// Each separator needs 1 to 8 letters or digits after it, so "en-" and "en--US" fail.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]{2,8}(?:[-_][A-Za-z0-9]{1,8})*$")]
    private static partial Regex LocalePattern();
}
