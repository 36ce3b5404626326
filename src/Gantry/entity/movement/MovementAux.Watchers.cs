using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Entity.Movement;

public sealed partial class MovementAux
{
    /// <summary>The nudge on x and z of an entity found stuck the first time.</summary>
    public const float offsetStuck = 0.00001f;

    /// <summary>The angle step of the rings of fit points around a target, degrees.</summary>
    public const float CITY_SAMPLE_DIR = 20f;

    /// <summary>How far above a fit point the mesh is looked for.</summary>
    public const float DETECT_HEIGHT = 3f;

    /// <summary>How far on the ground plane a followed target moves before the agent is sent after it again.</summary>
    public const float FollowRepathDistance = 0.1f;

    private const float RingStep = 1.5f, ApproachInterval = 0.2f, ApproachReach = 50f;
    private const int Rings = 4;
    private const float TurnBeginsDegrees = 20f, TurnSettledDegrees = 5f;

    /// <summary>0, -20, 20, -40, 40 ... -160, 160, 180: from the side facing the entity, the negative side first.</summary>
    private static readonly float[] RingAngles =
        [0f, .. Enumerable.Range(1, (int)(180f / CITY_SAMPLE_DIR) - 1).SelectMany(step => new[] { -step * CITY_SAMPLE_DIR, step * CITY_SAMPLE_DIR }), 180f];

    private Routine? moveFunc;

    /// <summary>Copied into each new arrival watcher: whether being stuck twice ends the move with false.</summary>
    public bool stuckDetectEnabled { get; private set; }

    /// <summary>The lower bound of the squared arrival distance.</summary>
    public float stopDetectTolerance { get; private set; } = 0.001f;

    /// <summary>Seconds between the arrival checks of <see cref="MoveToPos"/>.</summary>
    [LuaMember]
    public float MoveCheckInterval { get; set; } = 0.2f;

    /// <summary>Kept for scripts; the movement does not read it.</summary>
    [LuaMember]
    public float RotateInterval { get; set; } = 0.15f;

    /// <summary>
    /// How long a watched move may make no headway before it reports false: always for an approach,
    /// and for a move to a point while stuck detection is off (paused time does not count).
    /// </summary>
    [LuaMember]
    public float StuckGiveUpTime { get; set; } = 5f;

    [LuaMember]
    public void SetMoveStuckStop(int stuckDetectEnabled) => this.stuckDetectEnabled = stuckDetectEnabled != 0;

    [LuaMember]
    public void SetStopDetectTolerance(float tolerance) => stopDetectTolerance = tolerance;

    /// <summary>
    /// Sends the agent to the point and watches for arrival, following <paramref name="targetTrans"/>
    /// while it lives; <paramref name="func"/> hears once: true on arrival, false when the move is
    /// refused (at once) or gets stuck. The previous watcher stops unheard.
    /// </summary>
    [LuaMember]
    public bool MoveToPos(float x, float y, float z, Transform? targetTrans, Action<bool>? func)
    {
        var report = new MoveReport(func);
        if (!SimpleMoveToPos(x, y, z))
        {
            report.Send(false);
            return false;
        }
        StartWatcher(ArrivalWatcher(targetVector3, targetTrans, stuckDetectEnabled, report));
        return true;
    }

    /// <summary>
    /// Walks to within <paramref name="radius"/> of the point, or to the nearest ring around it that
    /// can be reached (<see cref="GetFitPosAroundHole"/>); <paramref name="func"/> hears once.
    /// </summary>
    [LuaMember]
    public bool GetCloseToPos(float x, float y, float z, float radius, Action<bool>? func)
    {
        var report = new MoveReport(func);
        var stopping = Agent?.StoppingDistance ?? 0f;
        if (GetFitPosAroundHole(x, y, z, radius - stopping, out var px, out var py, out var pz, out var adjusted) && SimpleMoveToPos(px, py, pz))
        {
            StartWatcher(ApproachWatcher(new Vector3(x, y, z), adjusted, report));
            return true;
        }
        report.Send(false);
        return false;
    }

    /// <summary>Stops the running watcher without calling its callback.</summary>
    [LuaMember]
    public void ClearMoveCallback()
    {
        StopRoutine(moveFunc);
        moveFunc = null;
    }

    /// <summary>
    /// A point to walk to for getting within <paramref name="radius"/> of (x, z): the entity's own
    /// position when it is within already; else the first candidate over the mesh that has a complete
    /// path from here, on rings of radius + 0, 1.5, 3 and 4.5, every 20 degrees starting from the side
    /// facing the entity, with the radius of its ring. False, the target and the outermost radius when none is.
    /// </summary>
    [LuaMember]
    public bool GetFitPosAroundHole(float x, float y, float z, float radius, out float x0, out float y0, out float z0, out float adjustedRadius)
    {
        var target = new Vector3(x, y, z);
        var position = Transform.Position;
        var away = Ground(position - target);
        if (away.Length() <= MathF.Max(radius, 0f))
        {
            (x0, y0, z0, adjustedRadius) = (position.X, position.Y, position.Z, radius);
            return true;
        }
        var facing = away / away.Length();
        for (var k = 0; k < Rings; k++)
        {
            var ring = MathF.Max(radius, 0f) + k * RingStep;
            foreach (var angle in RingAngles)
            {
                var candidate = target + Rotations.Rotate(Rotations.AngleAxis(angle, Directions.Up), facing) * ring;
                if (!IsFitPoint(candidate, out var point)) continue;
                (x0, y0, z0, adjustedRadius) = (point.X, point.Y, point.Z, ring);
                return true;
            }
        }
        (x0, y0, z0, adjustedRadius) = (x, y, z, radius + (Rings - 1) * RingStep);
        return false;
    }

    /// <summary>The mesh point straight under a candidate (looked for up to <see cref="DETECT_HEIGHT"/> away) when the agent can walk all the way to it.</summary>
    private bool IsFitPoint(Vector3 candidate, out Vector3 point)
    {
        point = candidate;
        if (Agent is not { IsOnNavMesh: true } agent || !NavMesh.SamplePosition(candidate, out var hit, DETECT_HEIGHT)) return false;
        if (Ground(hit.Position - candidate).LengthSquared() > 1e-6f) return false;
        point = hit.Position;
        return agent.CalculatePath(point, navPath) && navPath.Status == NavMeshPathStatus.PathComplete;
    }

    private void StartWatcher(IEnumerator watcher)
    {
        StopRoutine(moveFunc);
        moveFunc = StartRoutine(watcher);
    }

    private IEnumerator ArrivalWatcher(Vector3 tracked, Transform? follow, bool detectStuck, MoveReport report)
    {
        var lastPosition = Transform.Position - Vector3.One;
        var lastRemaining = -1f;
        var stuckCount = 0;
        var following = follow is not null;
        var referenceSpeed = Agent?.Speed ?? 0f;
        var stall = new StallClock();
        yield return null;
        while (true)
        {
            if (Agent is { IsOnNavMesh: true } agent)
            {
                var offset = Ground(tracked - Transform.Position);
                if (offset.LengthSquared() <= MathF.Max(agent.StoppingDistance * agent.StoppingDistance, stopDetectTolerance))
                {
                    Finish(agent, report, true);
                    yield break;
                }
                if (detectStuck && IsStuckStep(agent, referenceSpeed, ref lastRemaining, ref lastPosition))
                {
                    lastPosition = Transform.Position;
                    if (++stuckCount > 1)
                    {
                        Finish(agent, report, false);
                        yield break;
                    }
                    Transform.Position -= new Vector3(offsetStuck, 0, offsetStuck);
                    SimpleMoveToPos(tracked.X, tracked.Y, tracked.Z);
                }
                if (!detectStuck && stall.HasGivenUp(Transform.Position, _pauseRunning, StuckGiveUpTime))
                {
                    Finish(agent, report, false);
                    yield break;
                }
                if (following && IsAlive(follow) && Ground(follow!.Position - tracked).Length() > FollowRepathDistance)
                {
                    tracked = follow.Position;
                    SimpleMoveToPos(tracked.X, tracked.Y, tracked.Z);
                }
            }
            yield return new WaitSeconds(MoveCheckInterval);
        }
    }

    /// <summary>
    /// A step is stuck when the remaining distance fell by less than half of what the reference speed
    /// covers in a check interval, or, when that distance is unknown or did fall, when the entity has not moved at all.
    /// </summary>
    private bool IsStuckStep(NavMeshAgent agent, float referenceSpeed, ref float lastRemaining, ref Vector3 lastPosition)
    {
        var remaining = agent.RemainingDistance;
        if (float.IsFinite(remaining))
        {
            var slow = lastRemaining > 0 && lastRemaining - remaining < 0.5f * referenceSpeed * MoveCheckInterval;
            lastRemaining = remaining;
            if (slow) return true;
        }
        if (Transform.Position == lastPosition) return true;
        lastPosition = Transform.Position;
        return false;
    }

    private IEnumerator ApproachWatcher(Vector3 centre, float radius, MoveReport report)
    {
        var oldDirection = GroundDirection(centre - Transform.Position);
        var lastDirection = Vector3.Zero;
        var turning = false;
        var stall = new StallClock();
        yield return null;
        while (true)
        {
            if (Agent is { IsOnNavMesh: true } agent)
            {
                var distance = Ground(centre - Transform.Position).Length();
                // The agent halts its stopping distance short of the fit point.
                if (distance <= radius + agent.StoppingDistance + 1e-3f)
                {
                    Finish(agent, report, true);
                    yield break;
                }
                if (distance < ApproachReach)
                {
                    var direction = GroundDirection(centre - Transform.Position);
                    if (turning && GroundAngle(direction, lastDirection) < TurnSettledDegrees)
                    {
                        GetFitPosAroundHole(centre.X, centre.Y, centre.Z, radius, out var px, out var py, out var pz, out radius);
                        SimpleMoveToPos(px, py, pz);
                        (oldDirection, turning) = (direction, false);
                    }
                    else if (!turning && GroundAngle(direction, oldDirection) > TurnBeginsDegrees)
                    {
                        turning = true;
                    }
                    lastDirection = direction;
                }
                if (stall.HasGivenUp(Transform.Position, _pauseRunning, StuckGiveUpTime))
                {
                    Finish(agent, report, false);
                    yield break;
                }
            }
            yield return new WaitSeconds(ApproachInterval);
        }
    }

    private static void Finish(NavMeshAgent agent, MoveReport report, bool arrived)
    {
        agent.IsStopped = true;
        report.Send(arrived);
    }

    private static Vector3 Ground(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 GroundDirection(Vector3 v)
    {
        var ground = Ground(v);
        var length = ground.Length();
        return length < 0.00001f ? Vector3.Zero : ground / length;
    }

    /// <summary>The unsigned angle in degrees between two ground directions; 0 when either has no length.</summary>
    private static float GroundAngle(Vector3 a, Vector3 b) =>
        a == Vector3.Zero || b == Vector3.Zero ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * EngineMath.Rad2Deg;

    /// <summary>A callback of one boolean that is called at most once.</summary>
    private sealed class MoveReport(Action<bool>? func)
    {
        private Action<bool>? func = func;

        public void Send(bool arrived)
        {
            var once = func;
            func = null;
            once?.Invoke(arrived);
        }
    }

    /// <summary>How long a watched entity has stood still between checks, leaving paused time out.</summary>
    private sealed class StallClock
    {
        private Vector3? last;
        private float lastTime = Time.Elapsed, still;

        public bool HasGivenUp(Vector3 position, bool paused, float giveUpTime)
        {
            var now = Time.Elapsed;
            if (paused || last != position) still = 0;
            else still += now - lastTime;
            (last, lastTime) = (position, now);
            return still >= giveUpTime;
        }
    }
}
