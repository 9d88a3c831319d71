using Orvanta.Engine.Diagnostics;

namespace Orvanta.Platform.Analytics;

/// <summary>
/// The game's side of the app-events service. A build without the service configured says so
/// once; it then never counts as initialised, so no event is sent to it.
/// </summary>
public sealed class AppEventAnalytics
{
    public const string OffMessage = "App-event analytics is off: this build has no service configured for it.";

    private readonly IAppEventsSdk? _sdk;

    public AppEventAnalytics(IAppEventsSdk? sdk, DebugConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        _sdk = sdk;
        if (sdk is null)
        {
            console.Info(OffMessage);
        }
    }

    public bool IsConfigured => _sdk is not null;

    public bool IsInitialized => _sdk?.IsInitialized ?? false;

    public void Initialize(Action onInitialized) => _sdk?.Initialize(onInitialized);

    public void ActivateApp() => _sdk?.ActivateApp();

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (_sdk is { IsInitialized: true } sdk)
        {
            sdk.LogAppEvent(name, null, parameters);
        }
    }
}
