using System.Numerics;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Util.Transforms;

/// <summary>
/// Holds its node at the world position and rotation it had when the component was enabled,
/// putting it back after every frame's animation. On a node whose skinned mesh has a root bone the
/// skeleton is what moves the drawn model, so the hold goes to a constraint on the root bone,
/// switched on and off with this one.
/// </summary>
public sealed class StillConstraint : Behaviour
{
    private Vector3 stillPosition;
    private Quaternion stillRotation;
    private StillConstraint? onRootBone;

    protected override void OnEnable()
    {
        if (GetComponent<SkinnedMeshRenderer>()?.RootBone is { } root && root != Transform && IsAlive(root))
        {
            onRootBone = root.SceneObject.GetOrAddComponent<StillConstraint>();
            onRootBone.Enabled = true;
            return;
        }
        stillPosition = Transform.Position;
        stillRotation = Transform.Rotation;
    }

    protected override void OnDisable()
    {
        if (IsAlive(onRootBone)) onRootBone!.Enabled = false;
        onRootBone = null;
    }

    protected override void LateUpdate()
    {
        if (onRootBone is null) Transform.SetPositionAndRotation(stillPosition, stillRotation);
    }
}
