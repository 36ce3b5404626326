using System.Numerics;
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>
/// Head and eye look-at on top of the look-at solver beside it: the solver's weight is smoothed
/// towards <see cref="weight"/> while active and back to 0 when switched off, a new look point is
/// blended from the current one, and the look direction can turn gradually. Works after animation.
/// </summary>
[StoredType("LookAtSimpleController")]
[LuaExport]
public sealed class LookAtSimpleController : Behaviour
{
    /// <summary>How close a rising weight must come to its goal to take it.</summary>
    private const float Snap = 0.001f;

    private float switchWeight;
    private float switchWeightV;
    private float weightV;
    private Vector3 lastPosition;
    private Vector3 requested;
    private Vector3 dir;
    private bool lastSmoothTowardsTarget;
    private bool positionEnable;
    private bool waitNagetive;
    private float headWeight;
    private float eyeWeight;

    /// <summary>The look-at solver component; the one on the same object when none is given.</summary>
    [Stored]
    public LookAtIK? ik { get; set; }

    /// <summary>The look-at's weight while active (clamped to 0..1).</summary>
    [Stored]
    public float weight { get; set; } = 1f;

    /// <summary>The point to look at.</summary>
    [Stored]
    public Vector3 position { get; set; }

    /// <summary>Added to the looked-at point.</summary>
    [Stored]
    public Vector3 offset { get; set; }

    [Stored]
    public float targetSwitchSmoothTime { get; set; } = 0.3f;

    [Stored]
    public float weightSmoothTime { get; set; } = 0.3f;

    [Stored]
    public bool smoothTurnTowardsTarget { get; set; }

    [Stored]
    public float maxRadiansDelta { get; set; } = 3f;

    [Stored]
    public float maxMagnitudeDelta { get; set; } = 3f;

    [Stored]
    public float slerpSpeed { get; set; } = 3f;

    /// <summary>The pivot of the look direction, in the solver object's space.</summary>
    [Stored]
    public Vector3 pivotOffsetFromRoot { get; set; } = Vector3.UnitY;

    [Stored]
    public float minDistance { get; set; } = 1f;

    /// <summary>A followed target; null while looking at a point.</summary>
    public Transform? Target { get; set; }

    private Vector3 Pivot => ik!.Transform.Position + Vector3.Transform(pivotOffsetFromRoot, ik.Transform.Rotation);

    private IKSolverLookAt Solver => ik!.Solver;

    private float Goal => float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;

    /// <summary>Switches the solver on and looks at a point.</summary>
    public void SetLookAtActive(Vector3 pos)
    {
        if (!IsAlive(ik)) return;
        Activate();
        Target = null;
        position = pos;
    }

    /// <summary>Switches the solver on and follows a target; a null target keeps looking where it looked.</summary>
    public void SetLookAtActive(Transform? target)
    {
        if (!IsAlive(ik)) return;
        Activate();
        if (!IsAlive(target)) return;
        Target = target;
        // The switch blend then runs from where the look is now to the target.
        position = target!.Position;
    }

    /// <summary>
    /// Switches the look-at off. While it is still fading in (below its weight) the switch-off
    /// waits until the weight has reached it, unless forced.
    /// </summary>
    public void SetLookAtNegative(bool force)
    {
        if (!IsAlive(ik)) return;
        if (positionEnable && Solver.IKPositionWeight < Goal && !force)
        {
            waitNagetive = true;
            return;
        }
        waitNagetive = false;
        lastPosition = Solver.IKPosition;
        dir = Solver.IKPosition - Pivot;
        positionEnable = false;
        Target = null;
    }

    public bool CheckInLookAt() => positionEnable;

    /// <summary>The solver's head and eye weights as authored times <paramref name="value"/>, or 0 where not needed.</summary>
    public void SetSolverWeight(bool needHead, bool needEye, float value)
    {
        if (!IsAlive(ik)) return;
        Solver.HeadWeight = needHead ? headWeight * value : 0f;
        Solver.EyesWeight = needEye ? eyeWeight * value : 0f;
    }

    public void SetSmoothTime(float weightTime, float switchTime)
    {
        weightSmoothTime = weightTime;
        targetSwitchSmoothTime = switchTime;
    }

    public Transform? GetHeadTran() => IsAlive(ik) ? Solver.Head : null;

    /// <summary>Pushes the look point out to at least <see cref="minDistance"/> from the pivot, keeping its direction.</summary>
    public void ApplyMinDistance()
    {
        if (!IsAlive(ik)) return;
        var pivot = Pivot;
        var offsetFromPivot = Solver.IKPosition - pivot;
        var distance = offsetFromPivot.Length();
        var direction = distance < 0.00001f ? Vector3.Zero : offsetFromPivot / distance;
        Solver.IKPosition = pivot + direction * MathF.Max(distance, minDistance);
    }

    protected override void Awake()
    {
        if (ik is null)
        {
            ik = SceneObject.GetComponent<LookAtIK>();
            // It runs once the look-at is switched on.
            if (ik is not null) ik.Enabled = false;
        }
        if (!IsAlive(ik)) return;
        headWeight = Solver.HeadWeight;
        eyeWeight = Solver.EyesWeight;
        Solver.IKPositionWeight = 0f;
    }

    protected override void Start()
    {
        if (!IsAlive(ik)) return;
        lastPosition = Solver.IKPosition;
        requested = position;
        dir = Solver.IKPosition - Pivot;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(ik)) return;
        var delta = Time.DeltaTime;
        if (waitNagetive && Solver.IKPositionWeight >= Goal) SetLookAtNegative(true);
        if (Vector3.DistanceSquared(position, requested) >= 1e-10f) StartSwitch();
        if (!SmoothWeight(delta)) return;
        switchWeight = EngineMath.SmoothDamp(switchWeight, 1f, ref switchWeightV, targetSwitchSmoothTime, delta);
        if (switchWeight >= 1f - Snap) switchWeight = 1f;
        var goal = (positionEnable && IsAlive(Target) ? Target!.Position : position) + offset;
        Solver.IKPosition = lastPosition + (goal - lastPosition) * Math.Clamp(switchWeight, 0f, 1f);
        if (smoothTurnTowardsTarget != lastSmoothTowardsTarget)
        {
            dir = Solver.IKPosition - Pivot;
            lastSmoothTowardsTarget = smoothTurnTowardsTarget;
        }
        if (smoothTurnTowardsTarget) TurnSmoothly(delta);
    }

    private void Activate()
    {
        ik!.Enabled = true;
        positionEnable = true;
        // A switch-off still waiting from before would undo this activation.
        waitNagetive = false;
    }

    /// <summary>A new point: jumps there while the weight is 0, else blends from the current look point.</summary>
    private void StartSwitch()
    {
        requested = position;
        if (Solver.IKPositionWeight <= 0f)
        {
            lastPosition = position;
            dir = position - Pivot;
            Solver.IKPosition = position + offset;
        }
        else
        {
            lastPosition = Solver.IKPosition;
            dir = Solver.IKPosition - Pivot;
        }
        switchWeight = 0f;
    }

    /// <summary>Smooths the solver's weight; false when it is 0 and the frame's look-at ends.</summary>
    private bool SmoothWeight(float delta)
    {
        var goal = positionEnable ? Goal : 0f;
        var current = Solver.IKPositionWeight;
        var rising = goal > current;
        var next = EngineMath.SmoothDamp(current, goal, ref weightV, weightSmoothTime, delta);
        if (rising && next >= goal - Snap) next = goal;
        else if (!rising && next <= Snap) next = 0f;
        Solver.IKPositionWeight = next;
        return Solver.IKPositionWeight > 0f;
    }

    private void TurnSmoothly(float delta)
    {
        var pivot = Pivot;
        var toward = Solver.IKPosition - pivot;
        dir = EngineMath.Slerp(dir, toward, delta * slerpSpeed);
        dir = EngineMath.RotateTowards(dir, toward, delta * maxRadiansDelta, maxMagnitudeDelta);
        Solver.IKPosition = pivot + dir;
    }
}
