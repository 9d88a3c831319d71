/*
 * Holds the two answers of NetworkStatus.Reachability; the default is NotReachable.
 */
namespace Orvanta.Engine.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalArea,
}
