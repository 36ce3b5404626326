using Gantry.Util;

namespace Gantry.Download;

/// <summary>The record types of the persistent-data service; the name is what travels on the wire.</summary>
public enum PersistentDataType
{
    SVC = 1,
    SubpackageRecord = 2,
}
