using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.Entity;

/// <summary>
/// A model's named mount points: the list authored on the model (in priority order), the
/// controllers effects register below it, and names found by a search below its own node, which
/// are remembered while their nodes live. Unknown names give null.
/// </summary>
[StoredType("MountController")]
public sealed class MountController : Behaviour
{
    private readonly Dictionary<string, Transform> _mountCache = [];
    private readonly List<MountController> _childMountControllers = [];

    [Stored]
    public List<MountInfo> mountInfos { get; set; } = [];

    /// <summary>The authored or registered mount first, else a remembered or searched node of that name.</summary>
    public Transform? GetMount(string? mountName)
    {
        if (string.IsNullOrEmpty(mountName)) return null;
        if (GetMountByConfig(mountName) is { } configured) return configured;
        // A remembered node destroyed since is searched for again rather than handed out dead.
        if (_mountCache.TryGetValue(mountName, out var known) && IsAlive(known)) return known;
        var found = Transform.FindRecursively(mountName);
        if (found is null) _mountCache.Remove(mountName);
        else _mountCache[mountName] = found;
        return found;
    }

    /// <summary>
    /// The first authored entry whose name the request contains, else the same asked of the
    /// registered controllers, the latest first; destroyed ones are dropped on the way.
    /// </summary>
    public Transform? GetMountByConfig(string? mount)
    {
        if (string.IsNullOrEmpty(mount)) return null;
        foreach (var info in mountInfos)
        {
            if (LiveNode(info) is { } node && mount.Contains(NameOf(info), StringComparison.Ordinal)) return node;
        }
        for (var i = _childMountControllers.Count - 1; i >= 0; i--)
        {
            var child = _childMountControllers[i];
            if (!IsAlive(child)) _childMountControllers.RemoveAt(i);
            else if (child.GetMountByConfig(mount) is { } found) return found;
        }
        return null;
    }

    /// <summary>The live nodes of the authored entries whose names start with <paramref name="weapon"/>, in list order.</summary>
    public List<Transform> GetWeaponMounts(string? weapon) =>
        mountInfos.Where(info => LiveNode(info) is not null && NameOf(info).StartsWith(weapon ?? "", StringComparison.Ordinal))
            .Select(info => info.transform!).ToList();

    /// <summary>Registers a controller to ask after the authored list; one that would close a loop is refused with an error line.</summary>
    public void AddChildMountController(MountController? child)
    {
        if (child is null || _childMountControllers.Contains(child)) return;
        // A loop would make every later lookup recurse until the stack overflows.
        if (child.Reaches(this))
        {
            EngineLog.Error($"Mount controller {SceneObject.Name} cannot take {child.SceneObject.Name} as a child: it is the controller itself or one above it", this);
            return;
        }
        _childMountControllers.Add(child);
    }

    public void ClearCache() => _mountCache.Clear();

    private bool Reaches(MountController target) => this == target || _childMountControllers.Any(child => child.Reaches(target));

    // A template may hold an empty (null) entry; it names no node.
    private static Transform? LiveNode(MountInfo? info) => info?.transform is { } node && IsAlive(node) ? node : null;

    // An entry authored without a name goes by its node's, as the authoring tools name it; an empty
    // name would otherwise be contained in every request.
    private static string NameOf(MountInfo info) => string.IsNullOrEmpty(info.name) ? info.transform!.SceneObject.Name : info.name;
}
