namespace Orvanta.Backend.Auth;

/// <summary>Counts events per key in a sliding window and says how long a key that has used up its allowance must wait.</summary>
internal interface IEventWindow
{
    /// <summary>How long <paramref name="key"/> must wait before its next event; null when it may go on now.</summary>
    Task<TimeSpan?> WaitForAsync(string key);

    Task RecordAsync(string key);
}
