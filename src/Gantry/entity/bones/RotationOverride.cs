using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Entity.Bones;

/// <summary>
/// Overrides the chosen world Euler axes of its bone after animation with <see cref="overrideAngles"/>,
/// blending in (or, switched off, back to the animation) over the duration given to
/// <see cref="SetActiveRecord"/>. Siblings named after the bone that sit at least one unit from it
/// follow it as target overrides: they ride at their offset in its space, take its angles, and can
/// turn to face a point (<see cref="FaceLerpToPoint"/>).
/// </summary>
[StoredType("RotationOverride")]
public sealed class RotationOverride : Behaviour
{
    private const float MinFollowerDistance = 1f;

    private readonly MissingNodeWarning missingRoot = new();
    private Vector3 targetPoint;
    private Vector3 targetStartAngles;
    private bool status = true;
    private float progress;
    private float duration;
    private List<RotationOverride>? followers;

    [Stored]
    public bool limitX;

    [Stored]
    public bool limitY = true;

    [Stored]
    public bool limitZ;

    /// <summary>Set on a follower: it rides on <see cref="targetForwardRoot"/> rather than overriding on its own.</summary>
    [Stored]
    public bool isTargetOverride;

    [Stored]
    public RotationOverride? targetForwardRoot;

    /// <summary>A follower's position in its forward root's local space.</summary>
    [Stored]
    public Vector3 targetOffset;

    /// <summary>The world Euler angles put on the limited axes.</summary>
    [Stored]
    public Vector3 overrideAngles;

    /// <summary>True while blending or while switched off.</summary>
    public bool limited { get; private set; }

    public bool IsUnAbleOrLerp() => limited;

    /// <summary>
    /// Switches the override on or off, blending over <paramref name="blendSeconds"/> (none when not
    /// positive); on, it can first take the bone's current angles as the ones to hold. The first
    /// call gathers the followers; every call hands the same switch to them.
    /// </summary>
    public void SetActiveRecord(bool active, float blendSeconds, bool updateOverrideAngles)
    {
        status = active;
        progress = 0f;
        duration = MathF.Max(blendSeconds, 0f);
        if (isTargetOverride) RestartOnForwardRoot();
        else if (active && updateOverrideAngles) overrideAngles = Transform.EulerAngles;
        followers ??= GatherFollowers();
        foreach (var follower in followers)
        {
            if (!IsAlive(follower)) continue;
            follower.SetActiveRecord(active, blendSeconds, updateOverrideAngles);
            follower.Enabled = true;
        }
    }

    /// <summary>
    /// A follower starts turning from its current angles toward <paramref name="worldPoint"/>; the
    /// caller drives the turn with <see cref="SyncTargetRotaLerpValue"/>, or it completes at once
    /// when <paramref name="speed"/> is not positive.
    /// </summary>
    public void FaceLerpToPoint(Vector3 worldPoint, float speed)
    {
        if (!isTargetOverride || !ForwardRootAlive()) return;
        PlaceOnForwardRoot();
        targetPoint = worldPoint;
        targetStartAngles = overrideAngles = Transform.EulerAngles;
        progress = duration = 0f;
        if (speed <= 0f) SyncTargetRotaLerpValue(1f);
    }

    /// <summary>A follower's turn toward its point, from 0 (where it began) to 1 (facing it).</summary>
    public void SyncTargetRotaLerpValue(float v)
    {
        if (!isTargetOverride || !ForwardRootAlive()) return;
        PlaceOnForwardRoot();
        if (targetPoint == Vector3.Zero) return;
        var goal = Rotations.ToEuler(Rotations.LookRotation(targetPoint - Transform.Position, Vector3.UnitY));
        overrideAngles = targetStartAngles + (goal - targetStartAngles) * Math.Clamp(v, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (isTargetOverride && !FollowForwardRoot()) return;
        limited = false;
        var current = Transform.Rotation;
        var overridden = Rotations.Euler(OnLimitedAxes(Rotations.ToEuler(current)));
        if (duration > 0f && progress <= duration)
        {
            progress += Time.DeltaTime;
            var t = MathF.Min(progress / duration, 1f);
            Transform.Rotation = status ? Quaternion.Lerp(current, overridden, t) : Quaternion.Lerp(overridden, current, t);
            limited = true;
        }
        else if (status) Transform.Rotation = overridden;
        else limited = true;
    }

    /// <summary>Rides on the forward root; while the root blends or is off, holds its angles and drops any turn. False when the root is gone.</summary>
    private bool FollowForwardRoot()
    {
        if (!ForwardRootAlive()) return false;
        PlaceOnForwardRoot();
        if (targetForwardRoot!.IsUnAbleOrLerp())
        {
            overrideAngles = targetForwardRoot.Transform.EulerAngles;
            progress = duration = 0f;
            targetPoint = targetStartAngles = Vector3.Zero;
        }
        return true;
    }

    private void RestartOnForwardRoot()
    {
        progress = duration = 0f;
        targetPoint = targetStartAngles = Vector3.Zero;
        if (!ForwardRootAlive()) return;
        overrideAngles = targetForwardRoot!.Transform.EulerAngles;
        Transform.Rotation = Rotations.Euler(overrideAngles);
        PlaceOnForwardRoot();
    }

    private bool ForwardRootAlive() => missingRoot.AllAlive(this, "forward root", targetForwardRoot is { } root && IsAlive(root) ? root.Transform : null);

    private void PlaceOnForwardRoot() => Transform.Position = targetForwardRoot!.Transform.TransformPoint(targetOffset);

    private Vector3 OnLimitedAxes(Vector3 current) =>
        new(limitX ? overrideAngles.X : current.X, limitY ? overrideAngles.Y : current.Y, limitZ ? overrideAngles.Z : current.Z);

    /// <summary>
    /// Siblings whose names begin with this bone's and that lie at least a unit away in its space
    /// become its followers. A follower gathers none: two siblings of one name would otherwise take
    /// each other and switch each other without end.
    /// </summary>
    private List<RotationOverride> GatherFollowers()
    {
        var gathered = new List<RotationOverride>();
        if (isTargetOverride || Transform.Parent is not { } parent) return gathered;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling == Transform || !sibling.Name.StartsWith(Name, StringComparison.Ordinal)) continue;
            var offset = Transform.InverseTransformPoint(sibling.Position);
            if (offset.Length() < MinFollowerDistance) continue;
            var follower = sibling.SceneObject.GetOrAddComponent<RotationOverride>();
            follower.isTargetOverride = true;
            follower.targetForwardRoot = this;
            follower.targetOffset = offset;
            gathered.Add(follower);
        }
        return gathered;
    }
}
