using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Lua;

namespace Gantry.Entity;

public sealed partial class EntityController
{
    private Routine? timedMove;
    private LuaFunction? timedMoveCallback;

    /// <summary>
    /// Moves the entity at once. With an agent on the entity object the agent is warped there, so
    /// its own position follows; a point off the navigation mesh is then refused with a warning and
    /// the entity stays where it is.
    /// </summary>
    [LuaMember]
    public void Teleport(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        if (GetNavmeshAgent() is not { } agent)
        {
            Transform.Position = point;
            return;
        }
        if (!agent.Warp(point)) EngineLog.Warning($"Teleport of {Name} to {point} is off the navigation mesh; the entity stays at {Transform.Position}", this);
    }

    /// <summary>
    /// Moves the entity in a straight line to <paramref name="endPos"/> over <paramref name="duration"/>
    /// seconds of smoothed frame time, lands it exactly there and calls <paramref name="luaCallBack"/>
    /// once. A new timed move stops the one running, whose callback is then never called; so does
    /// disabling or destroying the entity. A duration of 0 or less lands at once, inside the call; an
    /// end point that is not finite is refused with a warning, and its callback never called.
    /// </summary>
    [LuaMember]
    public void TeleportInTime(Vector3 endPos, float duration, LuaFunction? luaCallBack)
    {
        ReleaseTimedMove();
        if (!float.IsFinite(endPos.X) || !float.IsFinite(endPos.Y) || !float.IsFinite(endPos.Z))
        {
            EngineLog.Warning($"Entity {EntityId} ({Name}): a timed move to {endPos} is refused; the entity stays at {Transform.Position}", this);
            luaCallBack?.Dispose();
            return;
        }
        timedMoveCallback = luaCallBack;
        var velocity = duration > 0f ? (endPos - Transform.Position) / duration : Vector3.Zero;
        var routine = StartRoutine(MoveInTime(endPos, duration, velocity));
        // A move that landed inside the call may have started the next one from its callback.
        if (routine.IsRunning) timedMove = routine;
    }

    [LuaMember]
    public void GetPosition(out float x, out float y, out float z) => (x, y, z) = (Transform.Position.X, Transform.Position.Y, Transform.Position.Z);

    /// <summary>The world rotation as Euler degrees, each in 0..360.</summary>
    [LuaMember]
    public void GetRotation(out float x, out float y, out float z)
    {
        var euler = Transform.EulerAngles;
        (x, y, z) = (euler.X, euler.Y, euler.Z);
    }

    /// <summary>Tweens the local position over <paramref name="duration"/> seconds; 0 or less sets it at once.</summary>
    [LuaMember]
    public void SetLocalPosition(float x, float y, float z, float duration = 0f)
    {
        var target = new Vector3(x, y, z);
        SetOrTween(duration, () => Transform.LocalPosition = target, seconds => Transform.TweenLocalMove(target, seconds));
    }

    /// <summary>Tweens the local scale over <paramref name="duration"/> seconds; 0 or less sets it at once.</summary>
    [LuaMember]
    public void SetLocalScale(float x, float y, float z, float duration = 0f)
    {
        var target = new Vector3(x, y, z);
        SetOrTween(duration, () => Transform.LocalScale = target, seconds => Transform.TweenScale(target, seconds));
    }

    /// <summary>Tweens the world rotation towards those Euler degrees over <paramref name="duration"/> seconds; 0 or less sets it at once.</summary>
    [LuaMember]
    public void SetRotation(float x, float y, float z, float duration = 0f)
    {
        var euler = new Vector3(x, y, z);
        SetOrTween(duration, () => Transform.EulerAngles = euler, seconds => Transform.TweenRotate(euler, seconds));
    }

    /// <summary>Always a tween of the local rotation the shortest way, also for a duration of 0, which lands at the next tween update.</summary>
    [LuaMember]
    public void SetLocalRotation(float x, float y, float z, float duration = 0f) =>
        Transform.TweenLocalRotate(new Vector3(x, y, z), MathF.Max(duration, 0f));

    /// <summary>Turns the entity about its own up axis until its world yaw is <paramref name="y"/> (for an upright entity); x and z are ignored.</summary>
    [LuaMember]
    public void Rotate(float x, float y, float z) => Transform.Rotate(Directions.Up, y - Transform.EulerAngles.Y, Space.Self);

    // A tween plays at once and is not kept, so a later call does not stop an earlier one.
    private static void SetOrTween(float duration, Action set, Action<float> tween)
    {
        if (duration > 0f) tween(duration);
        else set();
    }

    private IEnumerator MoveInTime(Vector3 endPos, float duration, Vector3 velocity)
    {
        // Each move keeps its own counter, running one smoothed frame ahead of the distance covered.
        var timeCount = Time.SmoothDeltaTime;
        while (timeCount < duration)
        {
            var step = Time.SmoothDeltaTime;
            timeCount += step;
            Transform.Position += velocity * step;
            yield return null;
        }
        Transform.Position = endPos;
        var callback = timedMoveCallback;
        timedMoveCallback = null;
        timedMove = null;
        Report(callback);
    }

    private void Report(LuaFunction? callback)
    {
        if (!LuaReference.IsAliveReference(callback)) return;
        using (callback)
        {
            try
            {
                callback!.Call();
            }
            catch (LuaException e)
            {
                EngineLog.Error($"Entity {EntityId} ({Name}): the timed move's callback failed: {e.Message}\n{e.LuaTraceback}", this);
            }
        }
    }

    /// <summary>Stops the running timed move, if any, and lets its callback go uncalled.</summary>
    private void ReleaseTimedMove()
    {
        StopRoutine(timedMove);
        timedMove = null;
        timedMoveCallback?.Dispose();
        timedMoveCallback = null;
    }
}
