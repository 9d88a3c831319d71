namespace Orvanta.Backend.Auth;

/// <summary>A wait per key that grows with its failures and is gone with a success.</summary>
internal interface IBackoff
{
    /// <summary>How long <paramref name="key"/> must wait before its next try; null when it may try now.</summary>
    Task<TimeSpan?> WaitForAsync(string key);

    Task RecordFailureAsync(string key);

    Task ForgetAsync(string key);
}
