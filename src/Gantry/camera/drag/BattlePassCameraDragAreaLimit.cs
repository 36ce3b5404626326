using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.VirtualCameras;
using Gantry.Util;

namespace Gantry.Cameras.Drag;

/// <summary>
/// Sits on the follow target of a map scene's virtual camera and moves it against the finger while
/// dragging: past the limit box it meets a rubber-band resistance that stops it at
/// <see cref="maxSpringbackDis"/> outside, and when the finger lifts it springs back inside. The box
/// comes from points, the camera's view margin, or markers the view's corners are to meet.
/// </summary>
public sealed class BattlePassCameraDragAreaLimit : Behaviour
{
    private const float ZeroSquared = 1e-10f;
    private const int MostRebuilds = 5;
    private static readonly Vector3 Unset = new(2147483648f);

    private bool _inDrag;
    private bool warnedEmptyArea, warnedWithoutMainCamera;

    public float posY { get; set; }

    /// <summary>Per-axis weight of the pull-back.</summary>
    public Vector3 backDirLimit { get; set; } = Vector3.One;

    public Vector3 posMini { get; set; }

    public Vector3 posMax { get; set; }

    public Vector3 posSelf { get; private set; }

    public Vector3 offset { get; private set; }

    public float maxSpringbackDis { get; set; } = 1f;

    public float maxSpringbackTime { get; set; } = 0.5f;

    public Ease ease { get; set; } = Ease.OutQuart;

    /// <summary>The pull-back of the last drag frame; -1 once its spring-back started.</summary>
    public float backDis { get; private set; }

    public Vector3 backDir { get; private set; }

    public Tween? tweener { get; private set; }

    public Vector3 posLimitLeft { get; private set; }

    public Vector3 posLimitRight { get; private set; }

    /// <summary>The failed narrowings of the last <see cref="TryAddLimitArea"/>.</summary>
    public int addTimes { get; private set; }

    public VirtualCamera? camera { get; private set; }

    public void SetDragState(bool active)
    {
        _inDrag = active;
        if (active) tweener?.Pause();
    }

    /// <summary>The drag offset of this frame, in world units; one that is not a number is ignored.</summary>
    public void OnDragMoving(Vector3 dragOffset)
    {
        if (float.IsFinite(dragOffset.X) && float.IsFinite(dragOffset.Y) && float.IsFinite(dragOffset.Z)) offset = dragOffset;
    }

    /// <summary>The point itself inside the box; outside, where the line from the box's centre to it crosses the box.</summary>
    public Vector3 GetLegalPos(Vector3 targetPos)
    {
        if (targetPos.X >= posMini.X && targetPos.X <= posMax.X && targetPos.Z >= posMini.Z && targetPos.Z <= posMax.Z) return targetPos;
        var centre = (posMini + posMax) / 2;
        var scale = 1f;
        foreach (var ratio in new[]
        {
            (posMini.X - centre.X) / (targetPos.X - centre.X), (posMax.X - centre.X) / (targetPos.X - centre.X),
            (posMini.Z - centre.Z) / (targetPos.Z - centre.Z), (posMax.Z - centre.Z) / (targetPos.Z - centre.Z),
        })
        {
            if (ratio > 0 && ratio < scale) scale = ratio;
        }
        return centre + (targetPos - centre) * Math.Clamp(scale, 0f, 1f);
    }

    /// <summary>The target positions at which the main camera's view corners meet the two markers.</summary>
    public void SetLimitPos(VirtualCamera? virtualCamera, Transform? go1, Transform? go2, float springbackDis, float springbackTime)
    {
        if (springbackDis != 0) maxSpringbackDis = springbackDis;
        if (springbackTime != 0) maxSpringbackTime = springbackTime;
        camera = virtualCamera;
        if (FollowTargetOf(virtualCamera) is not { } follow || go1 is null || go2 is null) return;
        if (BaseCameraManager.Instance?.mainCamera is not { } main || !EngineObject.IsAlive(main))
        {
            WarnOnce(ref warnedWithoutMainCamera, "there is no main camera; the marker limits stay as they were");
            return;
        }
        if (CornerOnPlane(main, Vector2.Zero) is not { } p1 || CornerOnPlane(main, Vector2.One) is not { } p2) return;
        posLimitLeft = MarkerLimit(follow.Position, go1.Position, p1);
        posLimitRight = MarkerLimit(follow.Position, go2.Position, p2);
    }

    /// <summary>The box around the points, widened by the camera's view margin at the given rates.</summary>
    public void SetLimitPos(VirtualCamera? virtualCamera, IReadOnlyList<Transform>? points, float rateUp, float rateDown, float rateLeft, float rateRight)
    {
        camera = virtualCamera;
        var (mini, max) = (Unset, -Unset);
        foreach (var point in points ?? [])
        {
            if (!EngineObject.IsAlive(point)) continue;
            mini = Vector3.Min(mini, point.Position);
            max = Vector3.Max(max, point.Position);
        }
        posMini = mini with { Y = posY };
        posMax = max with { Y = posY };
        SetLimitPos_H_V(virtualCamera, rateUp, rateDown, rateLeft, rateRight);
    }

    /// <summary>Widens the box by the part of the view the camera sees around its target, at the given rates.</summary>
    public void SetLimitPos_H_V(VirtualCamera? virtualCamera, float rateUp, float rateDown, float rateLeft, float rateRight)
    {
        if (FollowTargetOf(virtualCamera) is not { } follow) return;
        var verticalFov = virtualCamera!.Lens.FieldOfView;
        var distance = Vector3.Distance(virtualCamera.Transform.Position, follow.Position);
        var width = distance * MathF.Tan(Radians(FOVChangeV2H(verticalFov)) / 2);
        posMax += new Vector3(width * rateLeft, 0, 0);
        posMini -= new Vector3(width * rateRight, 0, 0);
        var pitch = virtualCamera.Transform.EulerAngles.X;
        var depth = distance * MathF.Sin(Radians(verticalFov / 2)) / MathF.Sin(Radians(180 - verticalFov / 2 - pitch));
        posMax += new Vector3(0, 0, depth * rateDown);
        posMini -= new Vector3(0, 0, depth * rateUp);
    }

    /// <summary>Narrows the box to the marker limits, rebuilding it from the points (at most five times) while that leaves it empty.</summary>
    public void TryAddLimitArea(VirtualCamera? virtualCamera, IReadOnlyList<Transform>? points, float enterLimitTime)
    {
        addTimes = 0;
        while (posLimitLeft.LengthSquared() >= ZeroSquared && posLimitRight.LengthSquared() >= ZeroSquared)
        {
            posMini = posMini with { X = MathF.Max(posMini.X, MathF.Min(posLimitLeft.X, posLimitRight.X)), Z = MathF.Max(posMini.Z, MathF.Min(posLimitLeft.Z, posLimitRight.Z)) };
            posMax = posMax with { X = MathF.Min(posMax.X, MathF.Max(posLimitLeft.X, posLimitRight.X)), Z = MathF.Min(posMax.Z, MathF.Max(posLimitLeft.Z, posLimitRight.Z)) };
            if (posMini.X < posMax.X && posMini.Z < posMax.Z)
            {
                TrySpringBack2LimitArea(enterLimitTime);
                return;
            }
            if (++addTimes > MostRebuilds) return;
            SetLimitPos(virtualCamera, points, 1, 1, 1, 1);
        }
    }

    /// <summary>Brings the target to the legal position of where it is, at once or over the time.</summary>
    public void TrySpringBack2LimitArea(float enterLimitTime)
    {
        var legal = GetLegalPos(Transform.Position);
        if (enterLimitTime <= 0)
        {
            Transform.Position = legal;
            return;
        }
        tweener?.Kill();
        tweener = Transform.TweenMove(legal, enterLimitTime).SetTarget(Transform);
    }

    /// <summary>Sets the camera's follow offset so it looks at the target along its own pitch.</summary>
    public void SetCameraOffset()
    {
        if (!EngineObject.IsAlive(camera) || camera!.GetPipelineComponent(CameraStage.Body) is not FollowOffsetBody body) return;
        var height = body.FollowOffset.Y;
        body.FollowOffset = new Vector3(0, height, -height / MathF.Tan(Radians(camera.Transform.EulerAngles.X)));
    }

    /// <summary>The horizontal field of view for a vertical one at the screen's aspect, degrees.</summary>
    public static float FOVChangeV2H(float d) => ConvertFov(d, (float)ScreenUtils.width / ScreenUtils.height);

    public static float FOVChangeH2V(float d) => ConvertFov(d, (float)ScreenUtils.height / ScreenUtils.width);

    protected override void Update()
    {
        if (!_inDrag) SpringBack();
        else if (offset.LengthSquared() >= ZeroSquared) DragStep();
    }

    private void DragStep()
    {
        if (!(posMini.X < posMax.X && posMini.Z < posMax.Z))
        {
            WarnOnce(ref warnedEmptyArea, "its limit box has no size; the target stays where it is");
            offset = Vector3.Zero;
            return;
        }
        var current = Transform.Position;
        posSelf = current - offset;
        var pull = PullBack(posSelf) * backDirLimit;
        backDis = pull.Length();
        if (backDis > 0 && backDis >= maxSpringbackDis)
        {
            // At the limit the target holds still: resistance is total there.
            pull = pull / backDis * MathF.Max(maxSpringbackDis, 0);
            backDis = MathF.Max(maxSpringbackDis, 0);
            posSelf = current;
        }
        else if (backDis > 0)
        {
            posSelf = current - offset * ((maxSpringbackDis - backDis) / maxSpringbackDis);
        }
        Transform.Position = posSelf;
        offset = Vector3.Zero;
        backDir = pull;
    }

    /// <summary>The vector from the point back to the box, with the height brought to the plane's.</summary>
    private Vector3 PullBack(Vector3 p)
    {
        var pull = Vector3.Zero;
        if (p.X < posMini.X || p.X > posMax.X)
        {
            var (near, far) = p.X < posMini.X ? (posMini, posMax) : (posMax, posMini);
            pull.X = near.X - p.X;
            var beyondNearZ = p.X < posMini.X ? p.Z < posMini.Z : p.Z > posMax.Z;
            var beyondFarZ = p.X < posMini.X ? p.Z > posMax.Z : p.Z < posMini.Z;
            if (beyondNearZ)
            {
                pull.Z = near.Z - p.Z;
                pull.Y = near.Y - p.Y;
            }
            else
            {
                pull.Y = posY - p.Y;
                if (beyondFarZ) pull.Z = far.Z - p.Z;
            }
        }
        else if (p.Z > posMax.Z || p.Z < posMini.Z)
        {
            pull = new Vector3(0, posY - p.Y, (p.Z > posMax.Z ? posMax.Z : posMini.Z) - p.Z);
        }
        return pull;
    }

    private void SpringBack()
    {
        if (backDis <= 0) return;
        tweener?.Kill();
        var duration = maxSpringbackDis > 0 ? maxSpringbackTime * backDis / maxSpringbackDis : 0;
        tweener = Transform.TweenMove(Transform.Position + backDir, duration).SetEase(ease).SetTarget(Transform);
        backDis = -1;
    }

    private void WarnOnce(ref bool warned, string what)
    {
        if (warned) return;
        warned = true;
        EngineLog.Warning($"BattlePassCameraDragAreaLimit on {SceneObject.Name}: {what}", this);
    }

    private Vector3? CornerOnPlane(Camera main, Vector2 viewport)
    {
        var screen = main.ViewportToScreenPoint(new Vector3(viewport, 0));
        var ray = main.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return MathUtils.LinePlaneIntersection(new Vector3(0, posY, 0), Vector3.UnitY, ray.Origin, ray.Direction, out var hit) ? hit : null;
    }

    private Vector3 MarkerLimit(Vector3 follow, Vector3 marker, Vector3 corner) =>
        (follow + (marker - corner)) with { Y = marker.Y - posY + follow.Y };

    private static Transform? FollowTargetOf(VirtualCamera? virtualCamera) =>
        EngineObject.IsAlive(virtualCamera) && EngineObject.IsAlive(virtualCamera!.Follow) ? virtualCamera.Follow : null;

    private static float ConvertFov(float degrees, float aspect) => 2 * MathF.Atan(MathF.Tan(Radians(degrees) / 2) * aspect) * 180 / MathF.PI;

    private static float Radians(float degrees) => degrees * MathF.PI / 180;
}
