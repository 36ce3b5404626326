using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;
using Gantry.Lua;
using Gantry.Pools;

namespace Gantry.Entity.Models;

// Part meshes rebound to other bones, the weapon held to a bone, and components gathered by part configuration.
public sealed partial class ModelAux
{
    /// <summary>The model's weapon node.</summary>
    public const string WeaponNodeName = "Weapon_model";

    /// <summary>Holds the weapon node's bones at their offsets from the mount <paramref name="target"/>.</summary>
    public void WeaponBoneSyncOn(string target) => StartWeaponBoneSynchronization(target);

    public void WeaponBoneSyncOff(string target) => StopWeaponBoneSynchronization();

    public void StartWeaponBoneSynchronization(string targetPath)
    {
        var target = GetNodeTransform(targetPath);
        var weapon = GetNodeTransform(WeaponNodeName);
        if (target is null || weapon is null) return;
        weapon.SceneObject.GetOrAddComponent<WeaponBoneSynchronizer>().StartSynchronization(target);
    }

    public void StopWeaponBoneSynchronization() =>
        GetNodeTransform(WeaponNodeName)?.SceneObject.GetComponent<WeaponBoneSynchronizer>()?.StopSynchronization();

    /// <summary>"config,bone,bone;config,bone": each group rebinds the skinned meshes of its part configuration to its bones.</summary>
    public void rebindBone(string text)
    {
        foreach (var group in text.Split(';'))
        {
            var comma = group.IndexOf(',');
            if (comma < 0) continue;
            RebindBone(group[..comma], group[(comma + 1)..]);
        }
    }

    /// <summary>
    /// Gives the active skinned meshes under the configuration's included mounts (not under an
    /// excluded one, nor under a weapon being held to a bone) the named bones, the first as root
    /// bone, up to the first mesh already rooted at that bone. No bone found: nothing changes.
    /// </summary>
    public void RebindBone(string partConfig, string bonePaths)
    {
        var bones = bonePaths.Split(',').Select(GetNodeTransform).OfType<Transform>().ToArray();
        if (bones.Length == 0) return;
        using var includesLease = ListPool<Transform>.Get(out var includes);
        using var excludesLease = ListPool<Transform>.Get(out var excludes);
        MountLookup.ParsePartConfig(Transform, partConfig, includes, excludes);
        using var excludedLease = HashSetPool<SkinnedMeshRenderer>.Get(out var excluded);
        foreach (var mount in excludes) excluded.UnionWith(mount.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>());
        foreach (var mount in includes)
        {
            if (mount.SceneObject.GetComponent<WeaponBoneSynchronizer>() is { sync: true }) continue;
            foreach (var skinned in mount.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                if (skinned.RootBone == bones[0]) break;
                if (excluded.Contains(skinned)) continue;
                skinned.Bones = bones;
                skinned.RootBone = bones[0];
            }
        }
    }

    /// <summary>
    /// Appends to <paramref name="targets"/> the <typeparamref name="T"/> components of the included
    /// mounts of <paramref name="partConfig"/> (with their descendants when <paramref name="includeChild"/>;
    /// active objects only) whose layer is in <paramref name="layerMask"/> and that are not on an excluded mount.
    /// A component reached from two included mounts is appended twice.
    /// </summary>
    [LuaHide]
    public static void CollectComponents<T>(Transform transform, string? partConfig, List<T> targets, bool includeChild, int layerMask) where T : Component
    {
        using var includesLease = ListPool<Transform>.Get(out var includes);
        using var excludesLease = ListPool<Transform>.Get(out var excludes);
        MountLookup.ParsePartConfig(transform, partConfig, includes, excludes);
        using var excludedLease = HashSetPool<T>.Get(out var excluded);
        using var foundLease = ListPool<T>.Get(out var found);
        foreach (var mount in excludes) excluded.UnionWith(ComponentsOf(mount, includeChild, found));
        foreach (var mount in includes)
        {
            foreach (var component in ComponentsOf(mount, includeChild, found))
            {
                if ((layerMask & (1 << component.SceneObject.Layer)) != 0 && !excluded.Contains(component)) targets.Add(component);
            }
        }
    }

    /// <summary>Calls <paramref name="action"/> on each component <see cref="CollectComponents"/> gathers from the model root, in order.</summary>
    [LuaHide]
    public void ExecuteWithComponents<T>(string? partConfig, Action<T> action, bool includeChild, int layerMask) where T : Component
    {
        using var lease = ListPool<T>.Get(out var components);
        CollectComponents(Transform, partConfig, components, includeChild, layerMask);
        foreach (var component in components) action(component);
    }

    /// <summary>The components on the node (and below it) of active objects, into the scratch list.</summary>
    private static List<T> ComponentsOf<T>(Transform node, bool includeChild, List<T> scratch) where T : Component
    {
        scratch.Clear();
        if (includeChild) node.SceneObject.GetComponentsInChildren(includeInactive: false, scratch);
        else if (node.SceneObject.ActiveInHierarchy) node.SceneObject.GetComponents(scratch);
        return scratch;
    }
}
