using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Entity.Movement;

/// <summary>
/// Walking while shooting: the object keeps facing <see cref="Target"/>, and the animator on it is
/// fed how its movement splits into forward ("WalkShootFB") and left ("WalkShootLR") parts of its
/// own axes, smoothed by <see cref="damp"/>.
/// </summary>
public sealed class WalkShooter : Behaviour
{
    public const string ParamFB = "WalkShootFB";
    public const string ParamLR = "WalkShootLR";

    /// <summary>The point to face.</summary>
    public Vector3 Target;

    /// <summary>How much of the change reaches the parameters each frame, 0 to 1.</summary>
    public float damp = 0.5f;

    /// <summary>The object's local rotation before walk-shooting began, to be put back when it ends.</summary>
    public Quaternion OrgLocalRota = Quaternion.Identity;

    private Vector3 _lastPos;
    private Animator? _animator;
    private float _lastForward, _lastLeft;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        _lastPos = Transform.Position;
        (_lastForward, _lastLeft) = (0f, 0f);
    }

    protected override void OnDisable() => Write(0f, 0f);

    protected override void Update()
    {
        Transform.LookAt(Target);
        var position = Transform.Position;
        var moved = position - _lastPos;
        var direction = moved.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(moved);
        var (forward, right) = (Transform.Forward, Transform.Right);
        var front = direction.X * forward.X + direction.Z * forward.Z;
        var left = -(direction.X * right.X + direction.Z * right.Z);
        var k = EngineMath.Clamp01(damp);
        _lastForward += (front - _lastForward) * k;
        _lastLeft += (left - _lastLeft) * k;
        Write(_lastForward, _lastLeft);
        _lastPos = 0.25f * _lastPos + 0.75f * position;
    }

    private void Write(float forward, float left)
    {
        if (!IsAlive(_animator)) return;
        _animator!.SetFloat(ParamFB, forward);
        _animator.SetFloat(ParamLR, left);
    }
}
