using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Cameras.Groups;

/// <summary>
/// The camera groups by name, under the Cameras root. Exactly one group per layer is active: the
/// one activated last on that layer. A new group starts inactive.
/// </summary>
[LuaExport]
public sealed class CameraGroupManager : DestroyableSingleton<CameraGroupManager>
{
    private readonly OrderedDictionary<string, CameraGroup> _groupDict = new(StringComparer.Ordinal);

    [LuaReadOnly]
    public CameraGroup? activeCameraGroup { get; private set; }

    public Transform? root => RootNodeManager.Instance?.GetNode(NodeType.Cameras);

    /// <summary>Makes a group under the name, destroying one already there; null (with a warning) for an empty name.</summary>
    public CameraGroup? CreateGroup(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Warning("CameraGroupManager.CreateGroup: a group needs a name");
            return null;
        }
        Remove(name);
        var groupObject = new SceneObject(name);
        groupObject.Transform.SetParent(root, keepWorldPose: false);
        var group = groupObject.AddComponent<CameraGroup>();
        _groupDict[name] = group;
        groupObject.SetActive(false);
        return group;
    }

    public void DestroyGroup(string? name)
    {
        if (!Remove(name)) Unknown(nameof(DestroyGroup), name);
    }

    /// <summary>Activates the group and deactivates the other groups of its layer; one not registered here is ignored.</summary>
    public void ActiveGroup(CameraGroup? group)
    {
        if (!EngineObject.IsAlive(group)) return;
        foreach (var other in _groupDict.Values)
        {
            if (!EngineObject.IsAlive(other) || other.layer != group!.layer) continue;
            other.SceneObject.SetActive(other == group);
            if (other == group) activeCameraGroup = group;
        }
    }

    public void ActiveGroupByName(string? name) => ActiveGroup(GetGroup(name));

    /// <summary>The group under the name; null, with a warning, for an unknown one.</summary>
    public CameraGroup? GetGroup(string? name)
    {
        if (name is not null && _groupDict.TryGetValue(name, out var group) && EngineObject.IsAlive(group)) return group;
        Unknown(nameof(GetGroup), name);
        return null;
    }

    [LuaHide]
    public override void Destroy()
    {
        foreach (var group in _groupDict.Values)
        {
            if (EngineObject.IsAlive(group)) GantryUtils.Destroy(group.SceneObject);
        }
        _groupDict.Clear();
    }

    private bool Remove(string? name)
    {
        if (name is null || !_groupDict.Remove(name, out var group)) return false;
        if (EngineObject.IsAlive(group)) GantryUtils.Destroy(group.SceneObject);
        return true;
    }

    private static void Unknown(string member, string? name) => EngineLog.Warning($"CameraGroupManager.{member}: no camera group named \"{name}\"");
}
