namespace Orvanta.Platform.Analytics;

/// <summary>The outside app-events service: initialised once, activated when the app comes to the front, then fed events.</summary>
public interface IAppEventsSdk
{
    bool IsInitialized { get; }

    /// <param name="onInitialized">Runs once the service is ready; never when it cannot start.</param>
    void Initialize(Action onInitialized);

    void ActivateApp();

    /// <summary>Sends one event; <paramref name="valueToSum"/> is a number the service adds up over events, null for none.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
