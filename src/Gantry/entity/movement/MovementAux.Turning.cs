using System.Collections;
using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Effect;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;
using Gantry.Lua;

namespace Gantry.Entity.Movement;

public sealed partial class MovementAux
{
    private const float Pi = 3.1415927f, TurnNeededDegrees = 1f;

    private Routine? _turnFunc;
    private List<RotationOverride>? _rotationOverrides;

    /// <summary>Turns the model toward the point as seen from the entity, easing its yaw back to the entity's (the end of a move).</summary>
    [LuaMember]
    public void RotateTo(Vector3 rotatePoint, float rotateSpeed)
    {
        if (CheckRotate(rotatePoint, Transform.Position, out var deviation)) TurnToDirEnd(deviation, rotateSpeed);
    }

    /// <summary>Turns the model half way toward the point as seen from <paramref name="startPoint"/>, ending as a move of <paramref name="moveTime"/> seconds ends.</summary>
    [LuaMember]
    public void PreRotateTo(Vector3 rotatePoint, Vector3 startPoint, float rotateSpeed, float moveTime)
    {
        if (CheckRotate(rotatePoint, startPoint, out var deviation)) TurnToDirStart(deviation, rotateSpeed, moveTime);
    }

    /// <summary>
    /// From a zeroed local rotation, eases the model's local yaw to half of <paramref name="dir"/> at
    /// <paramref name="speed"/> degrees a second, starting late enough to end after <paramref name="moveTime"/> seconds
    /// (at once when the turn takes longer). A speed of 0 turns at once.
    /// </summary>
    [LuaMember]
    public void TurnToDirStart(float dir, float speed, float moveTime)
    {
        if (Model is not { } model) return;
        StopRoutine(_turnFunc);
        model.LocalRotation = Quaternion.Identity;
        var end = dir / 2;
        _turnFunc = StartRoutine(Turn(model, 0f, end, speed, moveTime - TurnDuration(0f, end, speed)));
    }

    /// <summary>Sets the model's local yaw back by <paramref name="dir"/> and eases it to 0 at <paramref name="speed"/> degrees a second.</summary>
    [LuaMember]
    public void TurnToDirEnd(float dir, float speed)
    {
        if (Model is not { } model) return;
        StopRoutine(_turnFunc);
        var start = WrapDegrees(model.LocalEulerAngles.Y) - dir;
        SetYaw(model, start);
        _turnFunc = StartRoutine(Turn(model, start, 0f, speed, 0f));
    }

    /// <summary>
    /// Every rotation override among the entity's children (gathered, inactive ones included, on the
    /// first call) eases to face the point at <paramref name="rotateSpeed"/>; a turn of the model
    /// running meanwhile drives their ease with its own.
    /// </summary>
    [LuaMember]
    public void RotatePartToTarget(float rotateSpeed, Vector3 targetWpos)
    {
        _rotationOverrides ??= [.. SceneObject.GetComponentsInChildren<RotationOverride>(includeInactive: true)];
        foreach (var part in _rotationOverrides.Where(IsAlive)) part.FaceLerpToPoint(targetWpos, rotateSpeed);
    }

    /// <summary>The heading from the start point to the point less the entity's yaw, in [-180, 180); whether it is more than a degree.</summary>
    private bool CheckRotate(Vector3 rotatePoint, Vector3 startPoint, out float deviation)
    {
        var heading = MathF.Atan2(rotatePoint.X - startPoint.X, rotatePoint.Z - startPoint.Z) * 180f / Pi;
        deviation = WrapDegrees(heading - Transform.EulerAngles.Y);
        return MathF.Abs(deviation) > TurnNeededDegrees;
    }

    /// <summary>The sine-eased turn: waits (paused time not counted), then moves the yaw from start to end over the turn's duration.</summary>
    private IEnumerator Turn(Transform model, float start, float end, float speed, float wait)
    {
        var duration = TurnDuration(start, end, speed);
        while (wait > 0)
        {
            yield return null;
            if (!_pauseRunning) wait -= Time.DeltaTime;
        }
        var clock = Time.Elapsed;
        var paused = 0f;
        while (IsAlive(model))
        {
            if (_pauseRunning)
            {
                paused += Time.DeltaTime;
            }
            else
            {
                var elapsed = Time.Elapsed - clock - paused;
                var done = elapsed >= duration || duration <= 0;
                var ratio = done ? 1f : MathF.Sin(elapsed / duration * Pi / 2);
                SetYaw(model, done ? end : (1 - ratio) * start + ratio * end);
                FollowTurn(ratio);
                if (done) yield break;
            }
            yield return null;
        }
    }

    /// <summary>Effects with a fixed world rotation keep it as the model turns; gathered rotation overrides ease with the turn.</summary>
    private void FollowTurn(float ratio)
    {
        foreach (var effect in SceneObject.GetComponentsInChildren<EffectController>()) effect.KeepStaticRota();
        foreach (var part in _rotationOverrides?.Where(IsAlive) ?? []) part.SyncTargetRotaLerpValue(ratio);
    }

    /// <summary>Seconds a turn takes; 0 when it cannot be timed (no speed, or nothing to turn).</summary>
    private static float TurnDuration(float start, float end, float speed)
    {
        var duration = MathF.Abs((end - start) / speed);
        return float.IsFinite(duration) ? duration : 0f;
    }

    private static void SetYaw(Transform model, float yaw)
    {
        var euler = model.LocalEulerAngles;
        model.LocalEulerAngles = new Vector3(euler.X, yaw, euler.Z);
    }

    private static float WrapDegrees(float v) => v - MathF.Floor((v + 180f) / 360f) * 360f;
}
