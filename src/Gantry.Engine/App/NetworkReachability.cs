/*
 * Tells no network at all from carrier data and a local network.
 */
namespace Gantry.Engine.App;

public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierData = 1,
    ViaLocalArea = 2,
}
