namespace Orvanta.Platform.Backend;

/// <summary>
/// Errors the client reports itself when the backend gave no usable answer. Negative, so they
/// never collide with the numbers the backend sends.
/// </summary>
public static class ClientErrorCodes
{
    /// <summary>The backend could not be reached or the connection broke.</summary>
    public const int ConnectionError = -1;

    /// <summary>The backend did not answer in time.</summary>
    public const int RequestTimeout = -2;

    /// <summary>The backend answered with something that is not a valid answer of the operation.</summary>
    public const int BadServerAnswer = -3;

    public static string NameOf(int code) => code switch
    {
        ConnectionError => nameof(ConnectionError),
        RequestTimeout => nameof(RequestTimeout),
        BadServerAnswer => nameof(BadServerAnswer),
        _ => Orvanta.Backend.Contracts.Wire.ErrorCodes.NameOf(code),
    };
}
