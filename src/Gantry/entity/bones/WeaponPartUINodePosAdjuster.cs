using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Entity.Bones;

/// <summary>
/// Keeps a weapon part's UI node at <see cref="offset"/> in the space of a reference node after every
/// frame's animation. Both are mounts named by <see cref="targetPath"/> and <see cref="refPath"/>,
/// looked up when the component wakes below its object's parent, then, for one not found there,
/// below the grandparent; without a reference name the reference is the grandparent itself (or
/// the authored <see cref="refTrans"/>).
/// </summary>
[StoredType("WeaponPartUINodePosAdjuster")]
public sealed class WeaponPartUINodePosAdjuster : Behaviour
{
    private readonly MissingNodeWarning missingNode = new();

    [Stored]
    public Vector3 offset;

    [Stored]
    public Transform? refTrans;

    [Stored]
    public string refPath = "";

    [Stored]
    public string targetPath = "";

    public Transform? targetNode { get; private set; }

    protected override void Awake()
    {
        if (Transform.Parent is not { } parent) return;
        targetNode = MountLookup.GetNodeTransform(parent, targetPath);
        if (!string.IsNullOrEmpty(refPath)) refTrans = MountLookup.GetNodeTransform(parent, refPath);
        if (parent.Parent is not { } grandparent) return;
        targetNode ??= MountLookup.GetNodeTransform(grandparent, targetPath);
        refTrans ??= string.IsNullOrEmpty(refPath) ? grandparent : MountLookup.GetNodeTransform(grandparent, refPath);
    }

    protected override void LateUpdate()
    {
        if (missingNode.AllAlive(this, "target or reference node", targetNode, refTrans)) targetNode!.Position = refTrans!.TransformPoint(offset);
    }
}
