/*
 * Connection kinds; the zero value is NotReachable, so default means offline.
 */
namespace Engine.App;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
