using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Scene.Constraints;

namespace Gantry.Util.Transforms;

public static partial class TransformUtils
{
    /// <summary>The node follows only <paramref name="target"/>'s world position from now on.</summary>
    public static void AddPositionConstrain(Transform node, Transform target) => FollowOnly<PositionConstraint>(node, target);

    public static void RemovePositionConstrain(Transform node) => RemoveConstraint<PositionConstraint>(node);

    /// <summary>The node follows only <paramref name="target"/>'s world rotation from now on.</summary>
    public static void AddRotationConstrain(Transform node, Transform target) => FollowOnly<RotationConstraint>(node, target);

    public static void RemoveRotationConstrain(Transform node) => RemoveConstraint<RotationConstraint>(node);

    /// <summary>
    /// The node moves as a child of <paramref name="target"/>; with <paramref name="reset"/> it sits
    /// on the target, otherwise at the rest offset its constraint already had.
    /// </summary>
    public static void AddParentConstraint(Transform node, Transform target, bool reset)
    {
        var constraint = FollowOnly<ParentConstraint>(node, target);
        if (!reset) return;
        constraint.TranslationAtRest = Vector3.Zero;
        constraint.RotationAtRest = Quaternion.Identity;
    }

    public static void RemoveParentConstraint(Transform node) => RemoveConstraint<ParentConstraint>(node);

    public static void SetTranformConstraint(Transform node, Transform? target, bool position, bool rotation, bool scale)
    {
        var constraint = node.SceneObject.GetOrAddComponent<TransformConstraint>();
        constraint.target = target;
        constraint.constrainPosition = position;
        constraint.constrainRotation = rotation;
        constraint.constrainScale = scale;
    }

    /// <summary>
    /// Pins the node's world scale. A node with no follow constraint yet gets one that, without a
    /// target, holds only the scale at its default, which becomes <paramref name="worldScale"/>.
    /// </summary>
    public static void SetWorldScaleConstraint(Transform node, Vector3 worldScale)
    {
        if (node.SceneObject.GetComponent<TransformConstraint>() is not { } constraint)
        {
            constraint = node.SceneObject.AddComponent<TransformConstraint>();
            constraint.noTargetMode = ConstraintNoTargetMode.ReturnToDefault;
            constraint.constrainPosition = false;
        }
        constraint.defaultScale = worldScale;
        constraint.constrainScale = true;
    }

    /// <summary>Freezes the node's world pose as it is now, or releases it.</summary>
    public static void SetTransformStill(Transform node, bool active)
    {
        if (active) node.SceneObject.GetOrAddComponent<StillConstraint>().Enabled = true;
        else if (node.SceneObject.GetComponent<StillConstraint>() is { } still) still.Enabled = false;
    }

    private static T FollowOnly<T>(Transform node, Transform target) where T : SourceConstraint, new()
    {
        var constraint = node.SceneObject.GetOrAddComponent<T>();
        constraint.SetSources([new ConstraintSource(target, 1f)]);
        constraint.Weight = 1f;
        constraint.ConstraintActive = true;
        return constraint;
    }

    private static void RemoveConstraint<T>(Transform node) where T : Component =>
        EngineObject.Destroy(node.SceneObject.GetComponent<T>());
}
