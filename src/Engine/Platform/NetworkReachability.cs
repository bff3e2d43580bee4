namespace TransitDrive.Engine.Platform;

/// <summary>Whether the game may reach a network at all.</summary>
public enum NetworkReachability
{
    /// <summary>Offline: requests fail at once without a socket.</summary>
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
