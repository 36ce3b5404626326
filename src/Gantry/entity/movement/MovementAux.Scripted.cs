using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;

namespace Gantry.Entity.Movement;

public sealed partial class MovementAux
{
    private const float AxisThreshold = 0.01f, ZeroSquared = 1e-10f;

    private static readonly AnimationCurve _defaultOffsetOne = AnimationCurve.Linear(0, 0, 1, 1);
    private static readonly AnimationCurve _defaultOffsetZero = AnimationCurve.Constant(0, 1, 0);

    private bool _inRunning;
    private float _maxTime, _nowTime;
    private Vector3 _moveDir, _startPosi;
    private DirCurveScale _distanceCurveScale;
    private AnimationCurve _moveCurveForward = _defaultOffsetOne, _moveCurveRight = _defaultOffsetZero, _moveCurveUp = _defaultOffsetZero;
    private Dictionary<string, CilpMoveConfig>? _moveConfigsCache;
    private MoveCurveEditor? _moveCurve;
    private bool moveCurveLookedUp;

    /// <summary>Kinematic forward motion of a curve move: x the initial speed, y the acceleration; zero selects the forward curve.</summary>
    public Vector2 ForwardSpeed { get; private set; }

    /// <summary>Moves the entity by the velocity (x, y, z) for <paramref name="maxTime"/> seconds, bypassing the agent.</summary>
    [LuaMember]
    public void startMoving(float x, float y, float z, float maxTime)
    {
        StopAgent();
        _moveDir = new Vector3(x, y, z);
        (_inRunning, _maxTime, _nowTime) = (true, maxTime, 0f);
    }

    /// <summary>
    /// Moves the entity to the end point over <paramref name="maxTime"/> seconds along three curves on
    /// its forward, right and up axes, each scaled to end on the point: linear along an axis the move
    /// spans, the state's <see cref="CilpMoveConfig"/> curves when the model's animator has them, the
    /// "RunStart" or "RunStop" speed curve of its <see cref="MoveCurveEditor"/>, or, with both
    /// <paramref name="v0"/> and <paramref name="a"/> nonzero, kinematic forward motion.
    /// </summary>
    [LuaMember]
    public void startMoveTo(float x, float y, float z, float maxTime, string? stateName, float v0 = 0f, float a = 0f, string? curveName = null)
    {
        StopAgent();
        _moveDir = Vector3.Zero;
        _startPosi = Transform.Position;
        ForwardSpeed = Vector2.Zero;
        var offset = new Vector3(x, y, z) - _startPosi;
        var (forward, right, up) = (Transform.Forward, Transform.Right, Transform.Up);
        var (f, r, u) = (Vector3.Dot(offset, forward), Vector3.Dot(offset, right), Vector3.Dot(offset, up));
        _moveCurveForward = DefaultCurve(f);
        (_moveCurveRight, _moveCurveUp) = (DefaultCurve(r), DefaultCurve(u));
        if (v0 != 0 && a != 0)
        {
            ForwardSpeed = new Vector2(v0, a);
            _moveCurveForward = _defaultOffsetZero;
        }
        else if (curveName is "RunStart" or "RunStop")
        {
            if (MoveCurve() is { } editor) _moveCurveForward = curveName == "RunStart" ? editor.StartSpeedCurve : editor.StopSpeedCurve;
        }
        else
        {
            TakeStateCurves(stateName);
        }
        _distanceCurveScale = new DirCurveScale(forward * Scale(f, _moveCurveForward), right * Scale(r, _moveCurveRight), up * Scale(u, _moveCurveUp));
        (_inRunning, _nowTime, _maxTime) = (true, 0f, maxTime);
    }

    /// <summary>
    /// Ends the scripted move; a <paramref name="noSetPos"/> of 0 or below places the entity at (x, y, z).
    /// The agent comes back on and places the entity on the mesh near there.
    /// </summary>
    [LuaMember]
    public void stopMoving(float x, float y, float z, int noSetPos)
    {
        _inRunning = false;
        if (noSetPos <= 0) Transform.Position = new Vector3(x, y, z);
        if (Agent is { } agent) agent.Enabled = true;
    }

    private void AdvanceScriptedMove()
    {
        if (!_inRunning || _pauseRunning || _nowTime >= _maxTime) return;
        var delta = Time.DeltaTime;
        if (_moveDir.LengthSquared() < ZeroSquared)
        {
            _nowTime += delta;
            var t = _nowTime / _maxTime;
            var forwardAmount = ForwardSpeed.LengthSquared() < ZeroSquared
                ? _moveCurveForward.Evaluate(t)
                : ForwardSpeed.X * _nowTime + _nowTime * (_nowTime * (ForwardSpeed.Y * 0.5f));
            Transform.Position = _startPosi + _distanceCurveScale.forward * forwardAmount
                + _distanceCurveScale.right * _moveCurveRight.Evaluate(t) + _distanceCurveScale.up * _moveCurveUp.Evaluate(t);
            return;
        }
        Transform.Position += _moveDir * MathF.Min(_maxTime - _nowTime, delta);
        _nowTime += delta;
    }

    private static AnimationCurve DefaultCurve(float projection) => MathF.Abs(projection) > AxisThreshold ? _defaultOffsetOne : _defaultOffsetZero;

    private static float Scale(float projection, AnimationCurve curve)
    {
        var end = curve.Evaluate(1f);
        return MathF.Abs(projection) > AxisThreshold && end != 0 ? projection / end : 1f;
    }

    private void TakeStateCurves(string? stateName)
    {
        if (ModelAnimator is not { } animator) return;
        if (_moveConfigsCache is null)
        {
            _moveConfigsCache = [];
            foreach (var config in animator.GetBehaviours<CilpMoveConfig>())
            {
                if (!string.IsNullOrEmpty(config.StateName)) _moveConfigsCache[config.StateName] = config;
            }
        }
        if (stateName is not null && _moveConfigsCache.TryGetValue(stateName, out var found))
            (_moveCurveForward, _moveCurveRight, _moveCurveUp) = (found.Forward, found.Right, found.Up);
    }

    private MoveCurveEditor? MoveCurve()
    {
        if (!moveCurveLookedUp && ModelAnimator is { } animator)
            (_moveCurve, moveCurveLookedUp) = (animator.GetBehaviour<MoveCurveEditor>(), true);
        return _moveCurve;
    }

    /// <summary>The entity's axes at the start of a curve move, each scaled by the distance its curve must cover.</summary>
    private readonly record struct DirCurveScale(Vector3 forward, Vector3 right, Vector3 up);
}
