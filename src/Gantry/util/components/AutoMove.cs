using System.Numerics;
using Gantry.Cameras.Drag;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Lua;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Util.Components;

/// <summary>
/// Moves its object a step per frame along a direction until a bound, or to a target along
/// <see cref="moveCurve"/>, and turns it with tweens. Direction steps are per frame, not per second,
/// as a drag would move it. With a <see cref="BoundedDragMover"/> on the object both moves go through
/// it, so the object stays over its bound area.
/// </summary>
[LuaExport]
public sealed class AutoMove : Behaviour
{
    private const float ZeroLength = 0.00001f;

    private PosOffsetType offsetType;
    private bool isDargMoving;
    private bool isRotating;
    private float moveSpeed;
    private Vector3 posOffset;
    private int minX, maxX, minY, maxY, minZ, maxZ;
    private float rotateTime;
    private bool _targetMoveing;
    private Vector3 _moveTarget;
    private Vector3 _moveStartPos;
    private float _moveTime;
    private float _curMoveTime;
    private Vector3 _dirRight = Vector3.UnitX;
    private Vector3 _dirForward = Vector3.UnitZ;
    private Vector3 _dirUp = Vector3.UnitY;
    private BoundedDragMover? mover;

    private AnimationCurve _moveCurve = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>Progress of a target movement over its normalised time. Never nil: without one every step of a target movement would fail, far from the script that set it.</summary>
    public AnimationCurve moveCurve
    {
        get => _moveCurve;
        set => _moveCurve = value ?? throw new ArgumentNullException(nameof(value), "AutoMove needs a move curve");
    }

    public void SetDir(Vector3 right, Vector3 forward, Vector3 up) =>
        (_dirRight, _dirForward, _dirUp) = (Normalised(right), Normalised(forward), Normalised(up));

    public void SetMoveDirection(PosOffsetType type, int minX, int maxX, int minZ, int maxZ, float speed) =>
        SetMoveDirection(type, minX, maxX, 0, 0, minZ, maxZ, speed);

    public void SetMoveDirection(PosOffsetType type, int minX, int maxX, int minY, int maxY, int minZ, int maxZ, float speed)
    {
        offsetType = type;
        posOffset = type switch
        {
            PosOffsetType.Left => -_dirRight,
            PosOffsetType.Right => _dirRight,
            PosOffsetType.Forward => _dirForward,
            PosOffsetType.Back => -_dirForward,
            PosOffsetType.Down => -_dirUp,
            PosOffsetType.Up => _dirUp,
            _ => Vector3.Zero,
        };
        (this.minX, this.maxX, this.minY, this.maxY, this.minZ, this.maxZ) = (minX, maxX, minY, maxY, minZ, maxZ);
        moveSpeed = speed;
        isDargMoving = true;
    }

    /// <summary>With a mover, heads for the farthest tenth of the way it accepts; when it accepts none, nothing starts.</summary>
    public void SetMoveTarget(Vector3 target, float time)
    {
        _moveStartPos = Transform.Position;
        if (Mover() is { } bounded)
        {
            if (ReachablePoint(bounded, _moveStartPos, target) is not { } reachable) return;
            target = reachable;
        }
        _moveTarget = target;
        _moveTime = time;
        _curMoveTime = 0;
        _targetMoveing = true;
    }

    /// <summary>Ends direction movement; a target movement goes on.</summary>
    public void StopMoving()
    {
        offsetType = PosOffsetType.None;
        moveSpeed = 0;
        (minX, maxX, minY, maxY, minZ, maxZ) = (0, 0, 0, 0, 0, 0);
        posOffset = Vector3.Zero;
        isDargMoving = false;
    }

    public bool IsMoving() => isDargMoving || _targetMoveing;

    /// <summary>Turns to <paramref name="endValue"/> and lifts to position's height on unscaled time; ignored while a turn runs.</summary>
    public void SetMoveRotate(Vector3 endValue, float duration, Vector3 position)
    {
        if (isRotating) return;
        isRotating = true;
        rotateTime = duration;
        Transform.TweenLocalRotate(endValue, duration).SetUpdate(ignoreTimeScale: true);
        TweenLocalHeight(position.Y, duration).SetUpdate(ignoreTimeScale: true);
    }

    public void RotateBack()
    {
        Transform.TweenLocalRotate(Vector3.Zero, rotateTime).WithComplete(Disable);
        TweenLocalHeight(0, rotateTime);
    }

    public void RotateBackImmediately()
    {
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
        Disable();
    }

    [LuaHide]
    public void Disable()
    {
        StopMoving();
        isRotating = false;
    }

    protected override void Update()
    {
        if (isDargMoving) StepDirection();
        else if (_targetMoveing) StepTarget();
    }

    private void StepDirection()
    {
        if (Mover() is { } bounded)
        {
            bounded.Translate(moveSpeed * posOffset, slide: false);
            return;
        }
        if (PastBound(Transform.Position)) return;
        Transform.Position += moveSpeed * posOffset;
    }

    private bool PastBound(Vector3 position) => offsetType switch
    {
        PosOffsetType.Right => position.X < minX,
        PosOffsetType.Left => position.X > maxX,
        PosOffsetType.Forward => position.Z < minZ,
        PosOffsetType.Back => position.Z > maxZ,
        PosOffsetType.Up => position.Y > maxY,
        PosOffsetType.Down => position.Y < minY,
        _ => false,
    };

    private void StepTarget()
    {
        _curMoveTime += Time.DeltaTime;
        var t = _moveTime > 0 ? _curMoveTime / _moveTime : 1;
        if (t >= 1)
        {
            _targetMoveing = false;
            return;
        }
        var progress = Math.Clamp(moveCurve.Evaluate(t), 0, 1);
        var position = _moveStartPos + (_moveTarget - _moveStartPos) * progress;
        // The mover would pull the object back to the place it was asked for.
        if (Mover() is { } bounded) bounded.SetPositionImmediately(position);
        else Transform.Position = position;
    }

    private static Vector3? ReachablePoint(BoundedDragMover bounded, Vector3 start, Vector3 target)
    {
        for (var tenths = 10; tenths >= 1; tenths--)
        {
            var point = start + (target - start) * (tenths / 10f);
            if (bounded.checkPosLegal(point)) return point;
        }
        return null;
    }

    private BoundedDragMover? Mover() => EngineObject.IsAlive(mover) ? mover : mover = GetComponent<BoundedDragMover>();

    private Tweener<float> TweenLocalHeight(float height, float duration) =>
        Tweens.To(() => Transform.LocalPosition.Y, y => Transform.LocalPosition = Transform.LocalPosition with { Y = y }, height, duration)
            .SetTarget(Transform);

    private static Vector3 Normalised(Vector3 axis) => axis.Length() <= ZeroLength ? Vector3.Zero : Vector3.Normalize(axis);
}
