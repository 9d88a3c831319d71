namespace Orvanta.Engine.Device;

/// <summary>
/// Desktop equivalents of the phone platform's calls. A toast becomes an on-screen message
/// the renderer draws from <see cref="CurrentToast"/>; toasts shown while one is up wait their
/// turn, as on a phone. Counts down in unscaled time, so a paused game still clears its toasts.
/// Meant for the main thread.
/// </summary>
public sealed class PlatformBridge
{
    /// <summary>How long a short toast stays, in seconds.</summary>
    public const float ShortToastSeconds = 2f;

    /// <summary>Waiting toasts beyond this many drop the oldest waiting one, so a burst cannot pile up for minutes.</summary>
    public const int MaxWaitingToasts = 8;

    private readonly Queue<Toast> _waiting = new();

    public Toast? CurrentToast { get; private set; }

    public int WaitingCount => _waiting.Count;

    /// <summary>Raised with the toast's text when it comes on screen.</summary>
    public event Action<string>? ToastShown;

    public void ShowToast(string text, float seconds = ShortToastSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        var toast = new Toast(text, seconds);
        if (CurrentToast is null)
        {
            Present(toast);
            return;
        }

        if (_waiting.Count == MaxWaitingToasts)
        {
            _waiting.Dequeue();
        }

        _waiting.Enqueue(toast);
    }

    /// <summary>Advances the current toast's clock; the host calls it once per frame.</summary>
    public void Update(float unscaledDeltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(unscaledDeltaSeconds);
        if (CurrentToast is not { } current)
        {
            return;
        }

        var remaining = current.RemainingSeconds - unscaledDeltaSeconds;
        if (remaining > 0f)
        {
            CurrentToast = current with { RemainingSeconds = remaining };
            return;
        }

        CurrentToast = null;
        if (_waiting.TryDequeue(out var next))
        {
            Present(next);
        }
    }

    private void Present(Toast toast)
    {
        CurrentToast = toast;
        ToastShown?.Invoke(toast.Text);
    }
}
