using System.Numerics;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Entity.Bones;

/// <summary>
/// Keeps a weapon in the hand: the root bones of the skinned meshes under the weapon node stay, after
/// every frame's animation, at the world offsets from the target bone they had when synchronisation
/// started. Only positions are pinned; rotations stay the animation's.
/// </summary>
[StoredType("WeaponBoneSynchronizer")]
[LuaExport(MarkedOnly = true)]
public sealed class WeaponBoneSynchronizer : Behaviour
{
    private readonly MissingNodeWarning missingNode = new();

    [Stored]
    public Transform? target;

    [Stored]
    public List<Transform> childBones = [];

    /// <summary>Each bone's world offset from the target, in the order of <see cref="childBones"/>.</summary>
    [Stored]
    public List<Vector3> offsets = [];

    [LuaMember]
    public bool sync { get; private set; }

    /// <summary>Records the root bones below the weapon node (the node itself included) with their offsets from <paramref name="syncTarget"/> and starts pinning them.</summary>
    [LuaMember]
    public void StartSynchronization(Transform? syncTarget)
    {
        target = syncTarget;
        childBones.Clear();
        offsets.Clear();
        sync = false;
        if (!missingNode.AllAlive(this, "target", syncTarget)) return;
        foreach (var skinned in SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (skinned.RootBone is not { } root || !IsAlive(root)) continue;
            childBones.Add(root);
            offsets.Add(root.Position - syncTarget!.Position);
        }
        sync = true;
    }

    /// <summary>Stops pinning; the bones are left where they are.</summary>
    [LuaMember]
    public void StopSynchronization() => sync = false;

    protected override void LateUpdate()
    {
        if (!sync || !missingNode.AllAlive(this, "target", target)) return;
        var anchor = target!.Position;
        // A template may store lists of different lengths; only the paired entries are pinned.
        for (var i = 0; i < Math.Min(childBones.Count, offsets.Count); i++)
        {
            if (missingNode.AllAlive(this, "root bone", childBones[i])) childBones[i].Position = anchor + offsets[i];
        }
    }
}
