/*
 * Positions an effect in one of three ways and keeps it there as the scene moves. A setter picks
 * the way by writing PlayMode (0 mounted, 1 flying, 2 link) and stores the start, end or rotation
 * that way needs. UpdatePlacement then reads PlayMode and moves the flight, redraws the link or
 * restores a locked rotation. Flights take their progress from timePassedFromStart and Length, so
 * Length doubles as the flight time. Target nodes are resolved through MountNode, and updates skip
 * nodes that are no longer alive.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Entity;
using Gantry.Runtime;

namespace Gantry.Effect;

// Placing the effect: mounted on a node, at a world point, flying to a target, or as a link.
public sealed partial class EffectController
{
    /// <summary>
    /// Compared with squared lengths, so a vector shorter than 0.00001 counts as having no
    /// direction.
    /// </summary>
    private const float ZeroDirection = 1e-10f;

    private Vector3 worldCenter;
    /// <summary>
    /// While true, KeepStaticRota writes staticRotate back as the world rotation; SetNormalEffect
    /// clears it before choosing a mount type.
    /// </summary>
    private bool noRotation;
    private Vector3 staticRotate;

    public Vector3 startPos { get; set; }
    public Vector3 endOffset { get; set; }
    public Transform? endTarget { get; set; }
    public float curveHeight { get; set; }
    public float curveRadian { get; set; }
    public float curveHeight2 { get; set; }

    /// <summary>
    /// Selects UpdateRandomFly over UpdateFly while PlayMode is 1.
    /// </summary>
    private bool randomFlying;
    private Vector3 randomFlyFrom;

    private bool linkUseWorldPos;
    private bool linkUseWorldInit;
    private Transform? linkNodeStart;
    private Vector3 linkStartOffset;
    private Transform? linkNodeEnd;
    private Vector3 linkEndOffset;
    private List<LineRenderer> linkRenders = [];

    /// <summary>Mounts with the stored default mount, without facing.</summary>
    public void SetNormalEffect(Transform? target) => SetNormalEffect(target, MountPos, MountOffest, MountRotate, MountType, Vector3.Zero);

    /// <summary>
    /// The mount type decides which arguments count: rotate is ignored by Dynamic and Static, and
    /// wFaceDir by the other types. A value outside the enum leaves the transform untouched, though
    /// PlayMode and the rotation lock are still reset.
    /// </summary>
    public void SetNormalEffect(Transform? target, string? mount, Vector3 offset, Vector3 rotate, int mountType, Vector3 wFaceDir)
    {
        PlayMode = 0;
        noRotation = false;
        var node = MountNode(target, mount);
        switch ((MOUNTTYPE)mountType)
        {
            case MOUNTTYPE.Dynamic:
            case MOUNTTYPE.Static:
                ParentUnder(node, offset, Quaternion.Identity);
                // Parenting first takes the pose from the node; detaching with the world pose kept
                // then leaves the effect there when the node moves on. The scale is set
                // afterwards, so nothing the reparenting left in it survives.
                if ((MOUNTTYPE)mountType == MOUNTTYPE.Static) Transform.SetParent(null, keepWorldPose: true);
                Transform.LocalScale = Vector3.One;
                Face(wFaceDir);
                break;
            case MOUNTTYPE.StaticNoRotate:
            case MOUNTTYPE.StaticNoRotate_Mirror:
                // Only the position comes from the node, once, and the parent is not changed.
                // Without a node the effect goes to the world origin and the offset is not
                // applied.
                Transform.SetPositionAndRotation(node is null ? Vector3.Zero : node.TransformPoint(offset), Rotations.Euler(rotate));
                LockRotation(rotate);
                Transform.LocalScale = Vector3.One;
                break;
            case MOUNTTYPE.WorldPoint:
                // Uses the centre last given to SetWorldCenter, which therefore has to be called
                // before this; the target has no influence on the pose.
                Transform.SetPositionAndRotation(worldCenter + offset, Rotations.Euler(rotate));
                Transform.LocalScale = Vector3.One;
                break;
            case MOUNTTYPE.DynamicNoRotate:
            case MOUNTTYPE.DynamicNoRotate_Mirror:
                ParentUnder(node, offset, Rotations.Euler(rotate));
                Transform.LocalScale = Vector3.One;
                LockRotation(rotate);
                break;
        }
    }

    public void SetAnimationEffect(Transform? target) => SetNormalEffect(target);

    public void SetWorldCenter(Vector3 center) => worldCenter = center;

    /// <summary>Moves the effect under the scene root node of that kind, keeping its world pose.</summary>
    public void SetRootNode(int nodeType)
    {
        if (RootNodeManager.Instance?.GetNode(nodeType) is { } root) Transform.SetParent(root, keepWorldPose: true);
    }

    /// <summary>Locks the world rotation to face <paramref name="wFaceDir"/>; a zero direction does nothing.</summary>
    public void SetKeepStaticRota(Vector3 wFaceDir)
    {
        if (wFaceDir.LengthSquared() < ZeroDirection) return;
        noRotation = true;
        Face(wFaceDir);
        var euler = Transform.EulerAngles;
        staticRotate = new Vector3(Wrap360(euler.X), Wrap360(euler.Y), Wrap360(euler.Z));
    }

    /// <summary>Puts back the world rotation locked by <see cref="SetKeepStaticRota"/>, as after something turned the effect's parent.</summary>
    public void KeepStaticRota()
    {
        if (noRotation) Transform.Rotation = Rotations.Euler(staticRotate);
    }

    public void SetFreedomEffect() => SetFreedomEffect(MountOffest, MountRotate);

    public void SetFreedomEffect(Vector3 position, Vector3 rotate) => Transform.SetPositionAndRotation(position, Rotations.Euler(rotate));

    /// <summary>Prepares a flight from selfObj's mount to targetObj's along an arc of that height over flyTime seconds; targetIsEnd is accepted for callers.</summary>
    public void SetFlyEffect(Transform? selfObj, Transform? targetObj, string? startMount, string? endMount, Vector3 selfOffset, Vector3 targetOffset,
        float height, float radian, float flyTime, bool targetIsEnd)
    {
        // Initialised first, so the measured length does not replace the flight time.
        EnsureInit();
        PlayMode = 1;
        var startNode = MountNode(selfObj, startMount);
        startPos = startNode?.TransformPoint(selfOffset) ?? selfOffset;
        var endNode = targetObj is null ? null : MountNode(targetObj, endMount);
        var endPoint = endNode?.TransformPoint(targetOffset) ?? Vector3.Zero;
        endTarget = targetObj;
        // Stored as a world-space difference from the target's own position, so the end follows
        // the target's movement but not its later turning. With the target at (10,0,0) and the
        // mount point at (10,2,0) this is (0,2,0); once the target moves to (12,0,0), FlyEnd is
        // (12,2,0).
        endOffset = endPoint - (targetObj?.Position ?? Vector3.Zero);
        curveHeight = height;
        curveRadian = radian;
        Length = flyTime;
        Transform.Position = startPos;
        if ((endPoint - startPos).LengthSquared() > ZeroDirection) Transform.LookAt(endPoint);
    }

    /// <summary>Stretches the effect's line renderers between the two nodes; with useWorldPos the points are set once.</summary>
    public void SetLinkEffect(Transform? startObj, Transform? endObj, string? startMount, string? endMount, Vector3 startOffset, Vector3 targetOffset,
        bool targetIsEnd, bool useWorldPos)
    {
        EnsureInit();
        PlayMode = 2;
        linkNodeStart = MountNode(startObj, startMount);
        linkNodeEnd = endObj is null ? null : MountNode(endObj, endMount);
        linkStartOffset = startOffset;
        linkEndOffset = targetOffset;
        linkUseWorldPos = useWorldPos;
        // Cleared so that a new link sets its points at least once, even with useWorldPos.
        linkUseWorldInit = false;
        linkRenders = [.. SceneObject.GetComponentsInChildren<LineRenderer>().Where(line => line.Enabled)];
        foreach (var line in linkRenders)
        {
            // UpdateLink writes world points at indices 0 and 1, which needs world space and
            // exactly these two positions.
            line.UseWorldSpace = true;
            line.PositionCount = 2;
        }
        if (linkNodeStart is { } start) Transform.Position = start.TransformPoint(startOffset);
        UpdateLink();
    }

    public void DetachParent() => Transform.SetParent(null, keepWorldPose: true);

    private void UpdatePlacement()
    {
        switch (PlayMode)
        {
            case 1:
                if (randomFlying) UpdateRandomFly();
                else UpdateFly();
                break;
            case 2:
                UpdateLink();
                break;
            default:
                KeepStaticRota();
                break;
        }
    }

    /// <summary>
    /// Progress from 0 to 1; a Length of zero or less counts as already arrived, which also avoids
    /// dividing by zero.
    /// </summary>
    private float FlyFraction => Length > 0 ? Math.Clamp(timePassedFromStart / Length, 0, 1) : 1;

    private Vector3 FlyEnd => (endTarget?.Position ?? Vector3.Zero) + endOffset;

    // The arc's rise at t: zero at both ends, shaped by the radian.
    private float Arc(float t) => curveRadian == 0 ? 0 : MathF.Pow(t - t * t, 1 / MathF.Pow(curveRadian, 0.2f));

    private void UpdateFly()
    {
        // Once the target is gone the effect stays at its last point.
        if (endTarget is null || !IsAlive(endTarget)) return;
        var t = FlyFraction;
        // With curveRadian 1 the arc halfway is 0.5 - 0.25 = 0.25, so a curveHeight of 4 lifts the
        // point by 1. With curveRadian 32 the exponent is 1/2, the arc 0.5 and the lift 2.
        var point = Vector3.Lerp(startPos, FlyEnd, t) + Vector3.UnitY * curveHeight * Arc(t);
        MoveFacing(point);
    }

    private void StartRandomFly()
    {
        var random = FrameLoop.Current?.Random ?? new EngineRandom();
        // Must come before the next line, which overwrites curveHeight. From a height of 2 with
        // draws of 0.5 and 1.5, the z height is 1 and the y height 3.
        curveHeight2 = curveHeight * random.Range(ZRange.X, ZRange.Y);
        curveHeight *= random.Range(YRange.X, YRange.Y);
        randomFlyFrom = Transform.Position;
        randomFlying = true;
        MoveFacing(RandomFlyPoint(randomFlyFrom));
    }

    private void StopRandomFly() => randomFlying = false;

    private void UpdateRandomFly()
    {
        var eased = Easing.Evaluate(XEase, FlyFraction);
        MoveFacing(RandomFlyPoint(Vector3.Lerp(randomFlyFrom, FlyEnd, eased)));
        // The point is on the end by now, as the arc is zero there; later updates go through
        // UpdateFly, which keeps the effect on a moving target.
        if (FlyFraction >= 1) randomFlying = false;
    }

    // The eased position keeps its x; y and z follow the straight line plus the two arc heights.
    private Vector3 RandomFlyPoint(Vector3 eased)
    {
        var t = FlyFraction;
        var line = Vector3.Lerp(startPos, FlyEnd, t);
        var arc = Arc(t);
        return new Vector3(eased.X, line.Y + curveHeight * arc, line.Z + curveHeight2 * arc);
    }

    private void MoveFacing(Vector3 point)
    {
        // Turns before moving, because the heading is taken from the old position to the new one.
        // The limit is squared, so steps of 0.1 units or less keep the previous heading.
        if ((point - Transform.Position).LengthSquared() > 0.01f) Transform.LookAt(point);
        Transform.Position = point;
    }

    private void UpdateLink()
    {
        if (linkNodeStart is null || linkNodeEnd is null || !IsAlive(linkNodeStart) || !IsAlive(linkNodeEnd) || linkRenders.Count == 0) return;
        if (linkUseWorldPos && linkUseWorldInit) return;
        // Set only after the node checks pass, so a fixed link whose nodes are not ready is tried
        // again on the next update.
        linkUseWorldInit = true;
        var start = linkNodeStart.TransformPoint(linkStartOffset);
        var end = linkNodeEnd.TransformPoint(linkEndOffset);
        foreach (var line in linkRenders)
        {
            if (!IsAlive(line)) continue;
            line.SetPosition(0, start);
            line.SetPosition(1, end);
        }
    }

    /// <summary>
    /// The target's mount of that name, the target itself when the name is empty or unknown; the
    /// effect's own mount points are registered with the target's so lookups reach them.
    /// </summary>
    private Transform? MountNode(Transform? target, string? mount)
    {
        if (target is null || !IsAlive(target)) return null;
        var mounts = target.SceneObject.GetOrAddComponent<MountController>();
        // The comparison keeps a controller from being registered as its own child when the target
        // is the effect itself.
        if (SceneObject.GetComponent<MountController>() is { } own && own != mounts) mounts.AddChildMountController(own);
        return mounts.GetMount(mount) ?? target;
    }

    private void ParentUnder(Transform? node, Vector3 offset, Quaternion localRotation)
    {
        // With a null node the effect has no parent, so the offset becomes its world position.
        Transform.SetParent(node, keepWorldPose: false);
        Transform.SetLocalPositionAndRotation(offset, localRotation);
    }

    private void LockRotation(Vector3 rotate)
    {
        staticRotate = rotate;
        noRotation = true;
    }

    private void Face(Vector3 direction)
    {
        if (direction.LengthSquared() < ZeroDirection) return;
        Transform.LookAt(Transform.Position + direction);
    }

    /// <summary>
    /// The remainder keeps the sign of its operand, hence the added turn: -90 gives 270, and 725
    /// gives 5.
    /// </summary>
    private static float Wrap360(float degrees) => ((degrees % 360) + 360) % 360;
}
