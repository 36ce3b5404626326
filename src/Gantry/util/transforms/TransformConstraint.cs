using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.Util.Transforms;

/// <summary>
/// Makes a transform follow a target's world position (plus <see cref="offsetVec"/>), rotation and
/// scale, each switched by its flag, after the frame's animation. Without a target the node does
/// what <see cref="noTargetMode"/> says: returning to the defaults (the world pose it woke with,
/// unless set) or following <see cref="position"/> as a target the scripts place.
/// </summary>
public sealed class TransformConstraint : Behaviour
{
    public const int UpdateBeforeLayout = 2;

    public Transform? target;

    public Vector3 offsetVec;

    public int updateMode;

    public bool constrainPosition = true;

    public bool constrainRotation;

    public bool constrainScale;

    public ConstraintNoTargetMode noTargetMode = ConstraintNoTargetMode.DoNothing;

    private Vector3? chosenPosition;
    private Quaternion? chosenRotation;
    private Vector3? chosenScale;
    private bool missingTargetReported;

    public Vector3 defaultPosition
    {
        get => chosenPosition ?? Transform.Position;
        set => chosenPosition = value;
    }

    public Quaternion defaultRotation
    {
        get => chosenRotation ?? Transform.Rotation;
        set => chosenRotation = value;
    }

    /// <summary>A world scale, like the target's that it stands in for.</summary>
    public Vector3 defaultScale
    {
        get => chosenScale ?? Transform.LossyScale;
        set => chosenScale = value;
    }

    /// <summary>The world position followed in <see cref="ConstraintNoTargetMode.SetByScript"/> mode.</summary>
    public Vector3 position { get; set; }

    /// <summary>Follows once now rather than after the next frame's animation.</summary>
    public void ManualUpdate()
    {
        if (IsAlive(target))
        {
            missingTargetReported = false;
            Follow(target!.Position + offsetVec, target.Rotation, target.LossyScale);
            return;
        }
        switch (noTargetMode)
        {
            case ConstraintNoTargetMode.ReturnToDefault: Follow(defaultPosition, defaultRotation, defaultScale); break;
            case ConstraintNoTargetMode.SetByScript: Follow(position + offsetVec, defaultRotation, defaultScale); break;
            case ConstraintNoTargetMode.Error: ReportMissingTarget(); break;
        }
    }

    protected override void Awake()
    {
        chosenPosition ??= Transform.Position;
        chosenRotation ??= Transform.Rotation;
        chosenScale ??= Transform.LossyScale;
    }

    protected override void LateUpdate() => ManualUpdate();

    private void Follow(Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale)
    {
        if (constrainPosition) Transform.Position = worldPosition;
        if (constrainRotation) Transform.Rotation = worldRotation;
        if (constrainScale) Transform.SetWorldScale(worldScale);
    }

    private void ReportMissingTarget()
    {
        if (missingTargetReported) return;
        missingTargetReported = true;
        EngineLog.Error($"TransformConstraint on {Name} has no target", this);
    }
}
