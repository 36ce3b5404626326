using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Ray = Gantry.Engine.Rendering.Cameras.Ray;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Cameras.Drag;

/// <summary>
/// Moves a camera target by drag offsets while it stays over bound meshes: a point is legal when a
/// ray straight down from one unit above it hits a collider on the ray layers. A move off the bounds
/// is pulled toward the nearest inside point, found by a fan of rays or by walking the bound mesh's
/// outline. After a sliding drag the target glides on and slows down.
/// </summary>
[LuaExport]
public sealed class BoundedDragMover : Behaviour
{
    private const float ZeroSquared = 1e-10f;
    private const float NoticedMove = 0.01f;
    private const float SpentSlideSpeed = 0.001f;
    private const int FanStepDegrees = 3;
    // The slide was tuned as a step per frame at the game's 60 frames a second; it is scaled by
    // delta time against that rate so its length does not depend on the frame rate.
    private const float TunedFrameRate = 60f;

    private bool _inDrag;
    private float _speed;
    private Vector3 _requestPos;
    private readonly Dictionary<string, BoundOutline> _edgeVertices = [];
    private string? _lastColliderName;
    private int _rayLayerMask = 1;
    private Action? callbackOnPosChange;
    private bool warnedWithoutBound;

    public float edgeFixSpeed { get; set; } = 80f;

    public int detectionAngle { get; set; } = 90;

    public float detectionRange { get; set; } = 2f;

    public float detectionRangeGap { get; set; } = 2f;

    public float dotResultLimit { get; set; } = 0.2f;

    public float moveScale { get; set; } = 1f;

    public float inertialSlideSpeed { get; set; } = 1f;

    public float deceleration { get; set; } = 5f;

    [LuaHide]
    public Vector3 slideDirection { get; private set; }

    [LuaHide]
    public float realInertialSlideSpeed { get; private set; } = 1f;

    /// <summary>The outline of a bound object registered under its name, or null.</summary>
    [LuaHide]
    public BoundOutline? OutlineOf(string name) => _edgeVertices.GetValueOrDefault(name);

    /// <summary>Moves the requested position by the offset within the bounds; with slide the offset becomes the slide direction. An offset that is not a number is ignored.</summary>
    public void Translate(Vector3 offset, bool slide)
    {
        if (!IsFinite(offset)) return;
        realInertialSlideSpeed = inertialSlideSpeed;
        slideDirection = slide ? offset : Vector3.Zero;
        var wanted = _requestPos + offset;
        if (TestLegal(wanted, register: true, out _)) _requestPos = wanted;
        else CorrectToward(NearestInsidePoint(wanted, offset, withFan: true), edgeFixSpeed * 1.5f);
    }

    /// <summary>Requests the position, pulled into the bounds when it lies outside.</summary>
    public void SetPosition(Vector3 pos)
    {
        if (!IsFinite(pos)) return;
        if (TestLegal(pos, register: true, out _)) _requestPos = pos;
        else CorrectToward(NearestInsidePoint(pos, pos - Transform.Position, withFan: true), edgeFixSpeed);
    }

    /// <summary>Requests the position and moves there at once, unchecked.</summary>
    public void SetPositionImmediately(Vector3 pos)
    {
        _requestPos = pos;
        MoveTo(pos);
    }

    public bool checkPosLegal(Vector3 pos) => IsFinite(pos) && TestLegal(pos, register: false, out _);

    public bool IsInBound() => TestLegal(Transform.Position, register: false, out _);

    public void SetDragState(bool inDrag) => _inDrag = inDrag;

    public void SetScale(float scale) => Transform.LocalScale = new Vector3(scale);

    /// <summary>Layers above 31 wrap onto bit (layer &amp; 31).</summary>
    public void SetRayLayer(int layer) => _rayLayerMask = 1 << (layer & 31);

    /// <summary>Called after a frame's move of more than 0.01 units.</summary>
    public void SetOnPosChange(Action? callback) => callbackOnPosChange = callback;

    public Vector3 GetRequestPos() => _requestPos;

    /// <summary>The nearest inside point for the bound object under the target, by the ray fan then the outline; null while no bound object is known.</summary>
    public Vector3? FindNearestEdgePoint(Vector3 pos, Vector3 direction) => NearestInsidePoint(pos, direction, withFan: true);

    protected override void OnEnable() => Settle();

    // Also at start: a target placed after the component was added stays where it was put.
    protected override void Start() => Settle();

    private void Settle()
    {
        _inDrag = false;
        moveScale = 1f;
        _requestPos = Transform.Position;
        realInertialSlideSpeed = inertialSlideSpeed;
    }

    protected override void Update()
    {
        var current = Transform.Position;
        if (_edgeVertices.Count == 0) TestLegal(current, register: true, out _);
        if (!_inDrag) Slide(current);
        else if (TestLegal(current, register: true, out _)) moveScale = 1f;
        MoveTo(current + moveScale * (_requestPos - current));
    }

    private void Slide(Vector3 current)
    {
        if (slideDirection.LengthSquared() < ZeroSquared) return;
        if (!TestLegal(current, register: true, out _))
        {
            EndSlide();
            return;
        }
        var step = slideDirection * realInertialSlideSpeed * Time.DeltaTime * TunedFrameRate;
        var wanted = current + step;
        if (TestLegal(wanted, register: true, out _)) _requestPos = wanted;
        else CorrectToward(NearestInsidePoint(wanted, slideDirection, withFan: false), edgeFixSpeed);
        realInertialSlideSpeed -= Time.DeltaTime * realInertialSlideSpeed * deceleration;
        if (realInertialSlideSpeed < SpentSlideSpeed) EndSlide();
    }

    private void EndSlide()
    {
        realInertialSlideSpeed = inertialSlideSpeed;
        slideDirection = Vector3.Zero;
    }

    private void MoveTo(Vector3 position)
    {
        var moved = Vector3.Distance(Transform.Position, position);
        Transform.Position = position;
        if (moved > NoticedMove) callbackOnPosChange?.Invoke();
    }

    /// <summary>
    /// Pulls the requested position from the target toward the inside point, critically damped and
    /// no faster than the speed limit. Without an inside point the target keeps its place, and so
    /// does a target over the bounds that the pull would take off them: outline points lie on the
    /// shore itself, and the pull aims a little past them.
    /// </summary>
    private void CorrectToward(Vector3? inside, float maxSpeed)
    {
        var current = Transform.Position;
        if (inside is not { } point)
        {
            _requestPos = current;
            return;
        }
        var away = current - point;
        var distance = away.Length();
        var damped = EngineMath.SmoothDamp(distance, -0.1f, ref _speed, Time.DeltaTime, Time.DeltaTime, maxSpeed);
        var corrected = distance * distance > damped * damped ? point + away / distance * damped : current;
        var leavesTheBounds = !TestLegal(corrected, register: true, out _) && TestLegal(current, register: true, out _);
        _requestPos = leavesTheBounds ? current : corrected;
    }

    private Vector3? NearestInsidePoint(Vector3 pos, Vector3 direction, bool withFan)
    {
        var name = BoundNameUnderTarget();
        if (name is null)
        {
            WarnWithoutBound();
            return null;
        }
        if (withFan && FanPoint(direction) is { } fanned) return fanned;
        if (!_edgeVertices.TryGetValue(name, out var outline) || outline.Vertices.Count == 0)
        {
            WarnWithoutBound();
            return null;
        }
        return OutlineWalk(outline, pos, direction);
    }

    private string? BoundNameUnderTarget()
    {
        if (TestLegal(Transform.Position, register: true, out var hit)) _lastColliderName = hit.Collider.SceneObject.Name;
        return _lastColliderName;
    }

    /// <summary>The first legal point on rings around the target, turning away from the direction by 3 degrees at a time, each way.</summary>
    private Vector3? FanPoint(Vector3 direction)
    {
        if (detectionRangeGap <= 0 || detectionRange < detectionRangeGap || detectionAngle <= 1) return null;
        var flat = new Vector2(direction.X, direction.Z);
        if (flat.LengthSquared() < ZeroSquared) return null;
        var current = Transform.Position;
        for (var radius = detectionRangeGap; radius <= detectionRange; radius += detectionRangeGap)
        {
            for (var angle = 0; angle < detectionAngle / 2; angle += FanStepDegrees)
            {
                if (Probe(current, flat, radius, angle) is { } plus) return plus;
                if (angle != 0 && Probe(current, flat, radius, -angle) is { } minus) return minus;
            }
        }
        return null;
    }

    private Vector3? Probe(Vector3 from, Vector2 flat, float radius, int degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var turned = Vector2.Normalize(new Vector2(flat.X * cos - flat.Y * sin, flat.X * sin + flat.Y * cos));
        var point = from + new Vector3(turned.X, 0, turned.Y) * radius;
        return TestLegal(point, register: true, out var hit) ? hit.Point : null;
    }

    /// <summary>
    /// Steps from the outline vertex nearest the point, on the point's side of the top-to-bottom
    /// line, one vertex toward the extreme the direction leans to.
    /// </summary>
    private Vector3 OutlineWalk(BoundOutline outline, Vector3 pos, Vector3 direction)
    {
        var v = outline.Vertices;
        var x = outline.Extremes;
        var horizontal = direction.X > 0 ? BoundOutline.Right : BoundOutline.Left;
        var depth = direction.Z > 0 ? BoundOutline.Top : BoundOutline.Bottom;
        var across = v[x[depth]] - v[x[horizontal]];
        var alignment = Alignment(across, direction);
        if (MathF.Abs(alignment) < dotResultLimit) return Transform.Position;
        var goal = alignment > 0 ? x[depth] : x[horizontal];

        var nearest = NearestOnSide(outline, pos);
        return v[StepToward(nearest, goal, v.Count)];
    }

    private static float Alignment(Vector3 a, Vector3 b)
    {
        var (lengthA, lengthB) = (a.Length(), b.Length());
        if (lengthA <= 1e-5f || lengthB <= 1e-5f) return 0;
        return (a.X * b.X + a.Z * b.Z) / (lengthA * lengthB);
    }

    private static int NearestOnSide(BoundOutline outline, Vector3 pos)
    {
        var v = outline.Vertices;
        var (topIndex, bottomIndex) = (outline.Extremes[BoundOutline.Top], outline.Extremes[BoundOutline.Bottom]);
        var (top, bottom) = (v[topIndex], v[bottomIndex]);
        var side = (top.X - bottom.X) * (pos.Z - bottom.Z) - (pos.X - bottom.X) * (top.Z - bottom.Z);
        if (side == 0) return top.Z <= pos.Z ? topIndex : bottomIndex;
        var (from, to) = side < 0 ? (topIndex, bottomIndex) : (bottomIndex, topIndex);
        var best = from;
        for (var i = from; ; i = (i + 1) % v.Count)
        {
            if (Vector3.Distance(v[i], pos) < Vector3.Distance(v[best], pos)) best = i;
            if (i == to) return best;
        }
    }

    /// <summary>One vertex from <paramref name="from"/> toward <paramref name="goal"/> the shorter way round the list.</summary>
    private static int StepToward(int from, int goal, int count)
    {
        if (from == goal) return from;
        var forward = from < goal ? goal - from < from + count - goal : from - goal >= goal + count - from;
        return forward ? (from + 1) % count : (from - 1 + count) % count;
    }

    private bool TestLegal(Vector3 point, bool register, out RaycastHit hit)
    {
        if (!SceneQueries.Raycast(new Ray(point + Vector3.UnitY, -Vector3.UnitY), out hit, float.PositiveInfinity, _rayLayerMask)) return false;
        if (register) Register(hit.Collider.SceneObject);
        return true;
    }

    private void Register(SceneObject bound)
    {
        if (_edgeVertices.ContainsKey(bound.Name)) return;
        var mesh = bound.GetComponent<MeshFilter>()?.SharedMesh ?? bound.GetComponent<MeshCollider>()?.SharedMesh;
        if (mesh is not null) _edgeVertices[bound.Name] = BoundOutline.Of(mesh, bound.Transform);
    }

    private void WarnWithoutBound()
    {
        if (warnedWithoutBound) return;
        warnedWithoutBound = true;
        EngineLog.Warning($"BoundedDragMover: {SceneObject.Name} has never stood over a bound object on its ray layers; it keeps its place", this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
