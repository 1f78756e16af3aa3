namespace IslandLegions.Engine;

/// <summary>What the device says about its connection. It is a hint: only a request shows the internet answers.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
