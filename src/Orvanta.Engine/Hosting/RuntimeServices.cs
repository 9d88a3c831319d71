using Orvanta.Engine.Content;
using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Randomness;
using Orvanta.Engine.Storage;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// The services a runtime offers beside its frame loop: log, randomness, network, device and
/// application facts, stores and assets. Those that touch the disk or the machine are made on
/// first use, so a runtime that never needs them never reads the data folder.
/// </summary>
internal sealed class RuntimeServices
{
    private readonly Lazy<ApplicationInfo> _application;
    private readonly Lazy<PreferenceStore> _preferences;
    private readonly Lazy<CredentialStore> _credentials;
    private readonly Lazy<DeviceInfo> _device;

    public RuntimeServices(RuntimeOptions options)
    {
        Logs = new DebugConsole();
        Random = options.Seed is { } seed ? new GameRandom(seed) : GameRandom.FromEntropy();
        Network = new NetworkStatus(options.Offline, options.NetworkProbe);
        _application = new Lazy<ApplicationInfo>(() =>
            new ApplicationInfo(ApplicationInfo.ResolveDataFolder(options.DataFolder), options.Version, Logs, opensLinks: options.OpensLinks));
        _preferences = new Lazy<PreferenceStore>(() => new PreferenceStore(Application.DataFolder, Logs));
        _credentials = new Lazy<CredentialStore>(() => new CredentialStore(Application.DataFolder, Logs));
        _device = new Lazy<DeviceInfo>(DeviceInfo.FromMachine);
    }

    public DebugConsole Logs { get; }

    public GameRandom Random { get; }

    public NetworkStatus Network { get; }

    public Vibration Vibration { get; } = new();

    public PlatformBridge Bridge { get; } = new();

    public ResourceLibrary Assets { get; } = new();

    public ApplicationInfo Application => _application.Value;

    public PreferenceStore Preferences => _preferences.Value;

    public CredentialStore Credentials => _credentials.Value;

    public DeviceInfo Device => _device.Value;

    /// <summary>Writes the stores that were opened; one never opened has nothing to write.</summary>
    public void SaveStores()
    {
        if (_preferences.IsValueCreated)
        {
            _preferences.Value.Save();
        }
        if (_credentials.IsValueCreated)
        {
            _credentials.Value.Save();
        }
    }
}
