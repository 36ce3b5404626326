namespace Gantry.Download;

/// <summary>The networks the player allows downloads on.</summary>
public enum ReachabilityType
{
    WIFI = 0,
    DataNetwork = 1,
}
