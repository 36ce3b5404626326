using System.Numerics;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI.Canvases;

namespace Gantry.UI.Widgets.Motion;

/// <summary>
/// Moves its UI element across the screen in viewport coordinates, from a start to an end given as a
/// viewport point, another element (seen by the UI camera) or a scene object (seen by the main
/// camera); an element or object end is followed while it moves. The path is eased by a numbered
/// curve or an authored one and repeats, ping-pongs or stops by the wrap mode.
/// </summary>
[StoredType("UIMoving")]
public sealed class UIMoving : Behaviour
{
    public const string NoCameraError = "Cannot find camera or parent transform, camera:{0} parent: {1}";

    public enum InterpMethod
    {
        Ease = 0,
        Curve = 1,
    }

    public enum PositionSource
    {
        ViewportPosition = 0,
        UINode = 1,
        WorldNode = 2,
    }

    private Vector2? _startPos;
    private PositionSource _endSource;
    private Vector2 _endPos;
    private Transform? _endNode;
    private float _duration = 1f;
    private Action? _finishCallback;
    private Action<float>? _updateCallback;
    private bool _isPlaying;
    private float _startTime;
    private Ease _ease;
    private Canvas? _canvas;
    private Camera? _uiCamera;
    private Transform? _parent;
    private Camera? _worldCamera;

    [Stored]
    public InterpMethod interpMethod;

    /// <summary>The easing code of the path under <see cref="InterpMethod.Ease"/>.</summary>
    [Stored]
    public EaseCode ease;

    /// <summary>The path curve under <see cref="InterpMethod.Curve"/>: progress in, share of the way out.</summary>
    [Stored]
    public AnimationCurve? curve;

    [Stored]
    public ClipWrapMode wrapMode = ClipWrapMode.Once;

    /// <summary>Put the element back at its start when the move ends.</summary>
    [Stored]
    public bool resetWhenFinish;

    public bool isPlaying => _isPlaying;

    /// <summary>From where the element is now to a viewport point.</summary>
    public void MoveTo(Vector2 end, float duration, Action? finishCallback = null, Action<float>? updateCallback = null) =>
        Begin(null, PositionSource.ViewportPosition, end, null, duration, finishCallback, updateCallback);

    public void MoveFromTo(Vector2 start, Vector2 end, float duration, Action? finishCallback = null, Action<float>? updateCallback = null) =>
        Begin(start, PositionSource.ViewportPosition, end, null, duration, finishCallback, updateCallback);

    /// <summary>From where the element is now to another element, wherever that is in each frame.</summary>
    public void MoveToUI(Transform? end, float duration, Action? finishCallback = null, Action<float>? updateCallback = null) =>
        Begin(null, PositionSource.UINode, Vector2.Zero, end, duration, finishCallback, updateCallback);

    /// <summary>From where the element is now to a scene object as the main camera sees it in each frame.</summary>
    public void MoveToWorld(Transform? end, float duration, Action? finishCallback = null, Action<float>? updateCallback = null) =>
        Begin(null, PositionSource.WorldNode, Vector2.Zero, end, duration, finishCallback, updateCallback);

    /// <summary>Ends the move now: the element stays where it is (or goes back to its start with <see cref="resetWhenFinish"/>) and the finish callback runs.</summary>
    public void Stop()
    {
        if (_startPos is { } start)
        {
            if (resetWhenFinish) Place(start);
            _startPos = null;
        }
        _isPlaying = false;
        var finished = _finishCallback;
        _finishCallback = null;
        _updateCallback = null;
        finished?.Invoke();
    }

    /// <summary>
    /// Progress along the path after <paramref name="elapsed"/> seconds, and whether the move has
    /// ended. A move with no duration sits at its end until stopped; a single run ends on its end point.
    /// </summary>
    public static (float Progress, bool Finished) ProgressAt(float elapsed, float duration, ClipWrapMode wrapMode)
    {
        if (duration <= 0) return (1f, false);
        var p = elapsed / duration;
        if (p <= 1) return (p, false);
        return wrapMode switch
        {
            ClipWrapMode.Once or ClipWrapMode.Default or ClipWrapMode.ClampForever => (1f, true),
            ClipWrapMode.Loop => (p % 1f, false),
            ClipWrapMode.PingPong => (1f - MathF.Abs(p % 2f - 1f), false),
            _ => (p, false),
        };
    }

    protected override void Update()
    {
        if (!_isPlaying) return;
        var (progress, finished) = ProgressAt(Time.Elapsed - _startTime, _duration, wrapMode);
        UpdatePosition(progress);
        if (finished) Stop();
    }

    private void Begin(Vector2? start, PositionSource source, Vector2 endPos, Transform? endNode, float duration, Action? finishCallback, Action<float>? updateCallback)
    {
        Stop();
        if (!Prepare())
        {
            EngineLog.Error(string.Format(NoCameraError, _uiCamera?.SceneObject.Name ?? "null", _parent?.SceneObject.Name ?? "null"), this);
            finishCallback?.Invoke();
            return;
        }
        _startPos = start ?? ToVector2(_uiCamera!.WorldToViewportPoint(Transform.Position));
        (_endSource, _endPos, _endNode) = (source, endPos, endNode);
        (_duration, _finishCallback, _updateCallback) = (duration, finishCallback, updateCallback);
        _ease = interpMethod == InterpMethod.Ease ? Easing.FromCode((int)ease) : Ease.Linear;
        _isPlaying = true;
        _startTime = Time.Elapsed;
    }

    private bool Prepare()
    {
        _canvas = Canvas.Of(SceneObject)?.RootCanvas;
        _uiCamera = _canvas?.WorldCamera;
        _parent = Transform.Parent;
        _worldCamera = Camera.Main;
        return _uiCamera is not null && _parent is not null;
    }

    private void UpdatePosition(float progress)
    {
        var eased = interpMethod == InterpMethod.Curve && curve is not null ? curve.Evaluate(progress) : Easing.Evaluate(_ease, progress);
        var start = _startPos!.Value;
        Place(start + eased * (EndPoint() - start));
        _updateCallback?.Invoke(progress);
    }

    private Vector2 EndPoint()
    {
        if (_endSource == PositionSource.ViewportPosition) return _endPos;
        if (!IsAlive(_endNode)) return Vector2.Zero;
        var camera = _endSource == PositionSource.UINode ? _uiCamera : _worldCamera;
        return IsAlive(camera) ? ToVector2(camera!.WorldToViewportPoint(_endNode!.Position)) : Vector2.Zero;
    }

    // The viewport point lies on the canvas plane in front of the UI camera.
    private void Place(Vector2 viewport)
    {
        if (!IsAlive(_uiCamera) || !IsAlive(_parent)) return;
        var world = _uiCamera!.ViewportToWorldPoint(new Vector3(viewport, _canvas!.PlaneDistance));
        Transform.LocalPosition = _parent!.InverseTransformPoint(world);
    }

    private static Vector2 ToVector2(Vector3 value) => new(value.X, value.Y);
}
