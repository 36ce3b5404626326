using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>
/// Drives the aim solver beside it on a model root instead of letting it run freely: the IK weight
/// is smoothed in and out, a new target is blended from the old one, and in hold mode (the default)
/// the chain is solved once per target and the bones blend towards that recorded pose every frame;
/// in continuous mode the solver runs each frame on an aim point that turns smoothly and keeps at
/// least <see cref="MinDistance"/> from the pivot. Works after all frame updates.
/// </summary>
[StoredType("AimIKController")]
[LuaExport]
public sealed class AimIKController : Behaviour
{
    /// <summary>Logged (after the object's name) when the chain names bones that are not there; they are dropped for the run.</summary>
    public const string MissingBoneError = "的IK设置错误，指定的骨骼为空，请检查IK设置，运行期间已自动剔除";

    private readonly List<Quaternion> _holdRotations = [];
    private readonly List<Quaternion> _recordedFrom = [];
    private AimIK? _ik;
    private Transform? _targetTransform;
    private Vector3? _targetPosition;
    private float _curWeight;
    private Transform? lastTarget;
    private Vector3 lastPosition;
    private Animator? _animator;
    private float switchWeight;
    private float switchWeightV;
    private float weightV;
    private Vector3 dir;
    private bool _ikActive;
    private bool _chainEmpty;

    /// <summary>The weight the IK approaches while a target exists (clamped to 0..1).</summary>
    [Stored]
    public float targetWeight { get; set; } = 1f;

    [Stored]
    public bool holdMode { get; set; } = true;

    [Stored]
    public float WeightSmoothTime { get; set; } = 0.1f;

    [Stored]
    public float TargetSwitchSmoothTime { get; set; } = 0.1f;

    [Stored]
    public bool SmoothTurnTowardsTarget { get; set; } = true;

    /// <summary>Turn rate of the continuous aim direction, radians per second.</summary>
    [Stored]
    public float MaxRadiansDelta { get; set; } = 3f;

    /// <summary>Length change of the continuous aim direction per step.</summary>
    [Stored]
    public float MaxMagnitudeDelta { get; set; } = 3f;

    /// <summary>Spherical interpolation rate of the continuous aim direction, per second.</summary>
    [Stored]
    public float SlerpSpeed { get; set; } = 3f;

    [Stored]
    public float MinDistance { get; set; } = 1f;

    [Stored]
    public bool UseAnimatedAimDirection { get; set; }

    /// <summary>In the IK object's space; the solver's aim axis follows it while <see cref="UseAnimatedAimDirection"/>.</summary>
    [Stored]
    public Vector3 AnimatedAimDirection { get; set; } = Directions.Forward;

    /// <summary>The smoothed weight, 0..1.</summary>
    [LuaReadOnly]
    public float CurrentWeight => _curWeight;

    /// <summary>The target transform's position when one is set, else the point set, else none.</summary>
    private Vector3? FinalTargetPosition => IsAlive(_targetTransform) ? _targetTransform!.Position : _targetPosition;

    /// <summary>The IK object's position plus its rotation applied to the solver's aim axis.</summary>
    private Vector3 Pivot => _ik!.Transform.Position + Vector3.Transform(_ik.Solver.Axis, _ik.Transform.Rotation);

    private int HoldCount => _holdRotations.Count;

    /// <summary>Switches the aim IK on or off; off first clears the target. A chain without bones stays off.</summary>
    public void SetIKActive(bool active)
    {
        if (!active) SetIKTarget(null);
        _ikActive = active;
        if (IsAlive(_ik)) _ik!.Enabled = active && !_chainEmpty;
    }

    /// <summary>Aims at a transform (null: none); a target other than the last one starts a switch towards it.</summary>
    public void SetIKTarget(Transform? target)
    {
        _targetPosition = null;
        _targetTransform = target;
        if (target is null || target == lastTarget) return;
        OnTargetPositionChanged(target.Position);
        lastTarget = target;
    }

    /// <summary>Aims at a world point, always starting a switch towards it; a point that is not finite is refused.</summary>
    public void SetIKPosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            EngineLog.Warning($"AimIKController on {Name}: the aim point {position} is not a finite point; the aim stays where it was", this);
            return;
        }
        _targetTransform = null;
        _targetPosition = position;
        OnTargetPositionChanged(position);
    }

    /// <summary>Forgets the recorded hold pose, so the next frame records it again.</summary>
    public void ClearHold() => _holdRotations.Clear();

    protected override void Awake()
    {
        _ik = SceneObject.GetComponent<AimIK>();
        if (_ik is null)
        {
            Destroy(this);
            return;
        }
        _animator ??= SceneObject.GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (!IsAlive(_ik)) return;
        var solver = _ik!.Solver;
        solver.IKPositionWeight = 0f;
        solver.Target = null;
        var bones = solver.Bones;
        if (bones.Count == 0 || bones.Any(bone => !IsAlive(bone.Transform)))
        {
            EngineLog.Error(SceneObject.Name + MissingBoneError, this);
            solver.Bones = [.. bones.Where(bone => IsAlive(bone.Transform))];
        }
        _chainEmpty = solver.Bones.Count == 0;
        // An activation asked for before the first frame holds; otherwise the component starts off.
        _ik.Enabled = _ikActive && !_chainEmpty;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(_ik) || _chainEmpty) return;
        var target = FinalTargetPosition;
        if (target is { } point && !IsFinite(point)) return;
        // Also while the weight is 0 or the solver is off, so bones no clip drives fall back to their rest.
        _ik!.Solver.FixTransforms();
        SmoothWeight(target.HasValue ? Math.Clamp(targetWeight, 0f, 1f) : 0f);
        if (holdMode) Hold(target);
        else Follow(target);
    }

    private void OnTargetPositionChanged(Vector3 position)
    {
        lastPosition = _curWeight <= 0f || !IsAlive(_ik) ? position : _ik!.Solver.IKPosition;
        if (IsAlive(_ik)) dir = lastPosition - Pivot;
        switchWeight = 0f;
        _holdRotations.Clear();
    }

    private void SmoothWeight(float goal)
    {
        var rising = goal > _curWeight;
        _curWeight = Math.Clamp(EngineMath.SmoothDamp(_curWeight, goal, ref weightV, WeightSmoothTime, Time.DeltaTime), 0f, 1f);
        if (rising && _curWeight >= 0.99f) _curWeight = 1f;
        else if (!rising && _curWeight <= 0.01f) _curWeight = 0f;
    }

    /// <summary>Hold mode: record the solved pose once per target, then blend the bones towards it by the weight.</summary>
    private void Hold(Vector3? target)
    {
        if (_curWeight <= 0f)
        {
            _holdRotations.Clear();
            return;
        }
        var solver = _ik!.Solver;
        if (HoldCount == 0 && target is { } point) Record(point);
        var bones = solver.LiveBones();
        if (HoldCount == 0 || HoldCount != bones.Count) return;
        for (var i = 0; i < bones.Count; i++) bones[i].LocalRotation = Quaternion.Lerp(bones[i].LocalRotation, _holdRotations[i], _curWeight);
        solver.MarkPoseWritten();
    }

    /// <summary>
    /// Solves the chain for <paramref name="point"/> on the pose without animator layer 1 and keeps
    /// the bones' local rotations; the pose is then put back as it was.
    /// </summary>
    private void Record(Vector3 point)
    {
        var solver = _ik!.Solver;
        var animator = IsAlive(_animator) ? _animator : null;
        var layerWeight = animator?.GetLayerWeight(1) ?? 0f;
        animator?.SetLayerWeight(1, 0f);
        animator?.Update(0f);
        var bones = solver.LiveBones();
        _recordedFrom.Clear();
        foreach (var bone in bones) _recordedFrom.Add(bone.LocalRotation);
        solver.IKPosition = point;
        solver.IKPositionWeight = 1f;
        _ik.SolveNow();
        foreach (var bone in bones) _holdRotations.Add(bone.LocalRotation);
        // Bones no clip drives keep what the solve wrote unless put back here.
        for (var i = 0; i < bones.Count; i++) bones[i].LocalRotation = _recordedFrom[i];
        animator?.SetLayerWeight(1, layerWeight);
        animator?.Update(0f);
        solver.IKPositionWeight = 0f;
    }

    /// <summary>Continuous mode: the solver runs each frame on an aim point that switches, turns and keeps its distance smoothly.</summary>
    private void Follow(Vector3? target)
    {
        var solver = _ik!.Solver;
        // Set also at 0, so a solver faded out stops solving rather than keep its last small weight.
        solver.IKPositionWeight = _curWeight;
        if (_curWeight <= 0f) return;
        var goal = Math.Clamp(targetWeight, 0f, 1f);
        switchWeight = EngineMath.SmoothDamp(switchWeight, goal, ref switchWeightV, TargetSwitchSmoothTime, Time.DeltaTime);
        if (switchWeight >= goal * 0.99f) switchWeight = goal;
        if (target is { } point)
        {
            var aim = lastPosition + (point - lastPosition) * Math.Clamp(switchWeight, 0f, 1f);
            if (SmoothTurnTowardsTarget) aim = TurnSmoothly(aim);
            solver.IKPosition = KeepMinimumDistance(aim);
        }
        if (UseAnimatedAimDirection && IsAlive(solver.AimTransform))
        {
            solver.Axis = solver.AimTransform!.InverseTransformDirection(Vector3.Transform(AnimatedAimDirection, _ik.Transform.Rotation));
        }
    }

    private Vector3 TurnSmoothly(Vector3 aim)
    {
        var pivot = Pivot;
        var toward = aim - pivot;
        var delta = Time.DeltaTime;
        if (SlerpSpeed > 0f) dir = EngineMath.Slerp(dir, toward, delta * SlerpSpeed);
        if (MaxRadiansDelta > 0f || MaxMagnitudeDelta > 0f) dir = EngineMath.RotateTowards(dir, toward, delta * MaxRadiansDelta, MaxMagnitudeDelta);
        return pivot + dir;
    }

    private Vector3 KeepMinimumDistance(Vector3 aim)
    {
        var pivot = Pivot;
        var distance = Vector3.Distance(pivot, aim);
        var direction = distance <= 1e-5f ? Vector3.Zero : (aim - pivot) / distance;
        return pivot + direction * MathF.Max(distance, MinDistance);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
