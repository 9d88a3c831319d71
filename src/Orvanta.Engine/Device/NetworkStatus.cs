using System.Net.NetworkInformation;

namespace Orvanta.Engine.Device;

/// <summary>
/// Whether the network can be reached. <see cref="ForceOffline"/> (the --offline option)
/// answers "not reachable" whatever the machine says; the probe can be replaced for tests.
/// </summary>
public sealed class NetworkStatus
{
    private readonly Func<bool> _probe;

    /// <summary>The default <paramref name="probe"/> answers whether any non-loopback interface is up.</summary>
    public NetworkStatus(bool forceOffline = false, Func<bool>? probe = null)
    {
        ForceOffline = forceOffline;
        _probe = probe ?? NetworkInterface.GetIsNetworkAvailable;
    }

    public bool ForceOffline { get; set; }

    public NetworkReachability Reachability => !ForceOffline && Probe()
        ? NetworkReachability.ReachableViaLocalArea
        : NetworkReachability.NotReachable;

    private bool Probe()
    {
        try
        {
            return _probe();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
