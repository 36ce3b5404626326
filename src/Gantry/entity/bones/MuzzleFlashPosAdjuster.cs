using System.Numerics;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Entity.Bones;

/// <summary>
/// Keeps a weapon's muzzle node ("Bone_Weapon01", else "Bone_Weapon02", a mount beside the root
/// bone of the object's skinned mesh) at <see cref="offset"/> in the root bone's space after every
/// frame's animation. When the mesh is bound to another root bone, the muzzle is looked up again
/// beside the new one.
/// </summary>
[StoredType("MuzzleFlashPosAdjuster")]
public sealed class MuzzleFlashPosAdjuster : Behaviour
{
    private static readonly string[] MuzzleNames = ["Bone_Weapon01", "Bone_Weapon02"];

    private readonly MissingNodeWarning missingNode = new();

    /// <summary>The muzzle's position in the root bone's local space.</summary>
    [Stored]
    public Vector3 offset;

    public SkinnedMeshRenderer? skinnedMeshRenderer { get; private set; }

    public Transform? curRootBone { get; private set; }

    public Transform? muzzleFlashBoneNode { get; private set; }

    protected override void Awake() => FindMuzzle();

    protected override void LateUpdate()
    {
        if (!IsAlive(curRootBone) || skinnedMeshRenderer?.RootBone != curRootBone) FindMuzzle();
        if (missingNode.AllAlive(this, "root bone or muzzle node", curRootBone, muzzleFlashBoneNode))
        {
            muzzleFlashBoneNode!.Position = curRootBone!.TransformPoint(offset);
        }
    }

    private void FindMuzzle()
    {
        skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        curRootBone = skinnedMeshRenderer?.RootBone;
        var beside = IsAlive(curRootBone) ? curRootBone!.Parent : null;
        muzzleFlashBoneNode = MuzzleNames.Select(name => MountLookup.GetNodeTransform(beside, name)).FirstOrDefault(node => node is not null);
    }
}
