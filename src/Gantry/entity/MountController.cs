using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Entity;

/// <summary>
/// Finds a model's named mount points: the first node of that name below the model's root, found
/// by a search on first request and remembered while it lives. Unknown names give null.
/// </summary>
public sealed class MountController : Behaviour
{
    private readonly Dictionary<string, Transform> mounts = [];

    public Transform? GetMount(string? mountName)
    {
        if (string.IsNullOrEmpty(mountName)) return null;
        if (mounts.TryGetValue(mountName, out var known) && IsAlive(known)) return known;
        var found = Transform.FindDescendant(mountName);
        if (found is null) mounts.Remove(mountName);
        else mounts[mountName] = found;
        return found;
    }
}
