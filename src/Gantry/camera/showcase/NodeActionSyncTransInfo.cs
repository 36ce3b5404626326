using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// Moves a transform to a stored local pose when its node is entered (or, with
/// <see cref="NodeActionBase.revert"/>, when it is left): tweened over <see cref="duration"/>, or at once.
/// </summary>
[StoredType("NodeActionSyncTransInfo")]
public sealed class NodeActionSyncTransInfo : NodeActionBase
{
    [Stored]
    public Transform? trans { get; set; }

    [Stored]
    public Vector3 position { get; set; }

    /// <summary>Local Euler angles in degrees.</summary>
    [Stored]
    public Vector3 rotation { get; set; }

    [Stored]
    public Vector3 scale { get; set; } = Vector3.One;

    [Stored]
    public Ease ease { get; set; } = Ease.Linear;

    [Stored]
    public float duration { get; set; }

    public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (!revert) ApplyPose();
    }

    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (revert) ApplyPose();
    }

    private void ApplyPose()
    {
        if (trans is not { } target || !IsAlive(target)) return;
        if (duration > 0f)
        {
            target.TweenLocalRotate(rotation, duration).SetEase(ease);
            target.TweenLocalMove(position, duration).SetEase(ease);
            target.TweenScale(scale, duration).SetEase(ease);
            return;
        }
        target.LocalEulerAngles = rotation;
        target.LocalPosition = position;
        target.LocalScale = scale;
    }
}
