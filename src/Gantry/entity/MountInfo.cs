using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Entity;

/// <summary>One authored mount point of a model: a name and its node.</summary>
[StoredType("MountInfo")]
public sealed class MountInfo
{
    [Stored]
    public string name = "";

    [Stored]
    public Transform? transform;
}
