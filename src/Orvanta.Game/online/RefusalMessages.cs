using System.Globalization;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// A backend refusal as one short sentence a player understands, for the refusals the login
/// window's own table leaves out; never a code, an operation name or an exception text.
/// </summary>
public static class RefusalMessages
{
    public const string NoConnection = "No connection to the game server. Please try again later.";
    public const string EmailTaken = "This e-mail address already has an account. Log in instead.";
    public const string NameTaken = "This name is taken. Please choose another.";
    public const string NameRefused = "This name cannot be used. Please choose another.";
    public const string Failed = "That did not work. Please try again.";

    /// <summary>The sentence for a refusal of a login or registration step.</summary>
    public static string ForLogin(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.ErrorCode switch
        {
            ErrorCodes.EmailAddressNotAvailable => EmailTaken,
            ErrorCodes.NameNotAvailable => NameTaken,
            _ => Common(error),
        };
    }

    /// <summary>The sentence for a refused display name.</summary>
    public static string ForDisplayName(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.ErrorCode switch
        {
            ErrorCodes.NameNotAvailable => NameTaken,
            ErrorCodes.InvalidParams when error.HttpCode == 400 => NameRefused,
            _ => Common(error),
        };
    }

    private static string Common(BackendError error) => error.ErrorCode switch
    {
        ClientErrorCodes.ConnectionError or ClientErrorCodes.RequestTimeout or ClientErrorCodes.BadServerAnswer => NoConnection,
        ErrorCodes.UnknownError when error.HttpCode == 0 => NoConnection,
        ErrorCodes.APIClientRequestRateLimitExceeded => error.RetryAfter is { } wait && wait.TotalSeconds >= 1
            ? string.Format(CultureInfo.InvariantCulture, "Too many tries. Please wait {0} s and try again.", Math.Ceiling(wait.TotalSeconds))
            : "Too many tries. Please wait a moment and try again.",
        ErrorCodes.NotAuthenticated or ErrorCodes.InvalidSessionTicket => "You are not logged in yet. Please try again in a moment.",
        _ => Failed,
    };
}
