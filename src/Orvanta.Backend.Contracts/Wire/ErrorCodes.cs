/*
 * Defines the error numbers of failure answers and maps each to the name that ApiErrorResponse
 * carries beside it. NameOf looks a number up in a private dictionary keyed by the constants, so
 * 1001 gives "AccountNotFound" and an unlisted 9999 gives "UnknownError". A new code needs both a
 * constant and a dictionary entry, because with the constant alone NameOf answers "UnknownError".
 */
namespace Orvanta.Backend.Contracts.Wire;

/// <summary>Error numbers and names of the wire format (the hosted service's public numbering).</summary>
public static class ErrorCodes
{
    public const int InvalidParams = 1000;
    public const int AccountNotFound = 1001;
    public const int InvalidEmailAddress = 1005;
    public const int EmailAddressNotAvailable = 1006;
    public const int InvalidUsername = 1007;
    public const int InvalidPassword = 1008;
    public const int UsernameNotAvailable = 1009;
    public const int AccountAlreadyLinked = 1011;
    public const int LinkedAccountAlreadyClaimed = 1012;
    /// <summary>
    /// Its name doubles as the fallback of NameOf, which leaves the caller's number as it was.
    /// </summary>
    public const int UnknownError = 1039;
    public const int NameNotAvailable = 1058;
    public const int DuplicateUsername = 1065;
    public const int NotAuthenticated = 1074;
    public const int InvalidSessionTicket = 1100;
    public const int InvalidEmailOrPassword = 1142;
    public const int APIClientRequestRateLimitExceeded = 1199;

    /// <summary>
    /// The indexer syntax overwrites on a repeated key instead of throwing, so if two constants
    /// shared a number, the later name would silently win. Nothing writes to the dictionary after
    /// initialization, so concurrent lookups need no lock.
    /// </summary>
    private static readonly Dictionary<int, string> Names = new()
    {
        [InvalidParams] = nameof(InvalidParams),
        [AccountNotFound] = nameof(AccountNotFound),
        [InvalidEmailAddress] = nameof(InvalidEmailAddress),
        [EmailAddressNotAvailable] = nameof(EmailAddressNotAvailable),
        [InvalidUsername] = nameof(InvalidUsername),
        [InvalidPassword] = nameof(InvalidPassword),
        [UsernameNotAvailable] = nameof(UsernameNotAvailable),
        [AccountAlreadyLinked] = nameof(AccountAlreadyLinked),
        [LinkedAccountAlreadyClaimed] = nameof(LinkedAccountAlreadyClaimed),
        [UnknownError] = nameof(UnknownError),
        [NameNotAvailable] = nameof(NameNotAvailable),
        [DuplicateUsername] = nameof(DuplicateUsername),
        [NotAuthenticated] = nameof(NotAuthenticated),
        [InvalidSessionTicket] = nameof(InvalidSessionTicket),
        [InvalidEmailOrPassword] = nameof(InvalidEmailOrPassword),
        [APIClientRequestRateLimitExceeded] = nameof(APIClientRequestRateLimitExceeded),
    };

    /// <summary>The name of an error number; "UnknownError" for numbers this list does not hold.</summary>
    public static string NameOf(int code) => Names.TryGetValue(code, out var name) ? name : nameof(UnknownError);
}
