using System.Net.NetworkInformation;

namespace Orvanta.Engine.Device;

/// <summary>
/// Whether the network can be reached. <see cref="ForceOffline"/> (the --offline option)
/// answers "not reachable" whatever the machine says; the probe can be replaced for tests.
/// The machine's own answer is kept until the system reports a change of the network's
/// availability: asking the interfaces reads them all (tens of kilobytes, half a millisecond),
/// and the game asks at every run's start.
/// </summary>
public sealed class NetworkStatus
{
    // Shared by every world: the interfaces are the machine's. A change notice moves the
    // generation on; the answer kept is the generation it was read in (times two) plus 1 when up.
    private static long s_generation;
    private static long s_systemAnswer = -1;
    private static int s_watching;

    private readonly Func<bool>? _probe;

    /// <summary>The default <paramref name="probe"/> answers whether any non-loopback interface is up.</summary>
    public NetworkStatus(bool forceOffline = false, Func<bool>? probe = null)
    {
        ForceOffline = forceOffline;
        _probe = probe;
    }

    public bool ForceOffline { get; set; }

    public NetworkReachability Reachability => !ForceOffline && Probe()
        ? NetworkReachability.ReachableViaLocalArea
        : NetworkReachability.NotReachable;

    private static bool SystemAnswer()
    {
        if (Interlocked.CompareExchange(ref s_watching, 1, 0) == 0)
        {
            try
            {
                NetworkChange.NetworkAvailabilityChanged += static (_, _) => Interlocked.Increment(ref s_generation);
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                // No change notices here: every question asks the interfaces again.
                Volatile.Write(ref s_watching, 2);
            }
        }
        var generation = Interlocked.Read(ref s_generation);
        var known = Interlocked.Read(ref s_systemAnswer);
        if (Volatile.Read(ref s_watching) == 1 && known >= 0 && known >> 1 == generation)
        {
            return (known & 1) == 1;
        }
        var available = NetworkInterface.GetIsNetworkAvailable();
        Interlocked.Exchange(ref s_systemAnswer, (generation << 1) | (available ? 1L : 0L));
        return available;
    }

    private bool Probe()
    {
        try
        {
            return _probe is null ? SystemAnswer() : _probe();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
