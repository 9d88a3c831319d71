/*
 * Checks that reachability follows a network probe, that forcing offline overrides it, and that
 * the machine's own answer is cached. Most cases inject the probe; the caching test uses the
 * default one.
 */
using System.Net.NetworkInformation;
using Orvanta.Engine.Device;

namespace Orvanta.Engine.Tests.Device;

public sealed class NetworkStatusTests
{
    [Theory]
    [InlineData(false, "up", NetworkReachability.ReachableViaLocalArea)]
    [InlineData(false, "down", NetworkReachability.NotReachable)]
    [InlineData(false, "fails", NetworkReachability.NotReachable)]
    [InlineData(true, "up", NetworkReachability.NotReachable)]
    public void Reachability_follows_the_probe_unless_forced_offline(bool offline, string probe, NetworkReachability expected)
    {
        var probed = 0;
        var status = new NetworkStatus(offline, () =>
        {
            probed++;
            return probe == "fails" ? throw new NetworkInformationException() : probe == "up";
        });

        Assert.Equal(expected, status.Reachability);
        // Forced offline must answer without running the probe, while the other rows run it
        // exactly once, even when it throws.
        Assert.Equal(offline ? 0 : 1, probed);
    }

    [Fact]
    public void Going_offline_later_takes_effect_at_once()
    {
        var status = new NetworkStatus(probe: () => true);

        status.ForceOffline = true;

        Assert.Equal(NetworkReachability.NotReachable, status.Reachability);
    }

    [Fact]
    public void The_machines_answer_is_kept_so_asking_again_reads_no_interfaces()
    {
        // This read fills the cache. The second instance is created before the byte count is
        // taken, so only its Reachability read is measured; zero bytes means that the answer is
        // shared between instances.
        var first = new NetworkStatus().Reachability;
        var second = new NetworkStatus();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = second.Reachability;

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, again);
    }
}
