using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Util.Transforms;

/// <summary>
/// Holds its node at the world position and rotation it had when the component was enabled,
/// putting it back after every frame's animation.
/// </summary>
public sealed class StillConstraint : Behaviour
{
    private Vector3 stillPosition;
    private Quaternion stillRotation;

    protected override void OnEnable()
    {
        stillPosition = Transform.Position;
        stillRotation = Transform.Rotation;
    }

    protected override void LateUpdate() => Transform.SetPositionAndRotation(stillPosition, stillRotation);
}
