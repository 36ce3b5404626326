using System.Collections;
using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Entity.Movement;

public sealed partial class MovementAux
{
    private const float Pi = 3.1415927f, TurnNeededDegrees = 1f;

    private Routine? _turnFunc;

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
                if (elapsed >= duration || duration <= 0)
                {
                    SetYaw(model, end);
                    yield break;
                }
                var ratio = MathF.Sin(elapsed / duration * Pi / 2);
                SetYaw(model, (1 - ratio) * start + ratio * end);
            }
            yield return null;
        }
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
