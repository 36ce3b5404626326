using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Cameras.Drag;

/// <summary>
/// Under a master object (the followed unit of a battle), leans the battle camera's follow target
/// toward an offset centre, at most a sixth of the view's width at the target, and moves it there
/// over the catch-up time; close enough, it snaps.
/// </summary>
[LuaExport]
public sealed class MasterFollow : Behaviour
{
    private const float ZeroSquared = 1e-10f;
    private const int LegalSearchSteps = 50;

    private VirtualCamera? battleCamera;
    private Transform? mover;
    private float time;
    private float realTime;
    private float jumpDis;
    private float speed;
    private BoundedDragMover? dragMover;
    private Vector3 offsetCenter;
    private Vector3 moverDir, lastMoverDir;

    /// <summary>The point the follow target chases, a child of this object.</summary>
    [LuaHide]
    public Transform? realFollowGo { get; private set; }

    public void UpdateEnable(VirtualCamera? camera, BoundedDragMover? mover, float jumpDis, float time)
    {
        (battleCamera, dragMover, this.jumpDis, this.time, realTime) = (camera, mover, jumpDis, time, time);
        if (EngineObject.IsAlive(camera) && EngineObject.IsAlive(camera!.Follow)) this.mover = camera.Follow;
        Follow();
    }

    /// <summary>A new centre (to a tenth of a unit) restarts the catch-up with the new time; the same one changes nothing.</summary>
    public void UpdateOffsetCenter(Vector3 newOffsetCenter, float newLerpTime)
    {
        if (Tenths(newOffsetCenter) == Tenths(offsetCenter)) return;
        offsetCenter = newOffsetCenter;
        time = realTime = newLerpTime;
    }

    /// <summary>The lean point for a centre: from the master toward it by at most the lean distance; the zero vector for none.</summary>
    public Vector3 GetPreCenterPos(Vector3 center)
    {
        if (center.LengthSquared() < ZeroSquared) return center;
        var master = MasterPosition();
        var toward = center - master;
        var distance = toward.Length();
        return distance == 0 ? master : master + toward / distance * MathF.Min(distance, ResetDelta());
    }

    /// <summary>Puts the chase point on the first step from here toward the master that the drag mover accepts, or on the master.</summary>
    public void SetRealTargetPosition()
    {
        if (realFollowGo is null) return;
        var (from, master) = (Transform.Position, MasterPosition());
        for (var i = 1; i <= LegalSearchSteps && dragMover is not null; i++)
        {
            var step = from + (master - from) * i / LegalSearchSteps;
            if (!dragMover.checkPosLegal(step)) continue;
            realFollowGo.Position = step == Vector3.Zero ? master : step;
            return;
        }
        realFollowGo.Position = master;
    }

    /// <summary>A sixth of the view's width at the follow target; 0 without a battle camera or target.</summary>
    [LuaHide]
    public float ResetDelta()
    {
        if (!EngineObject.IsAlive(battleCamera) || !EngineObject.IsAlive(battleCamera!.Follow)) return 0;
        var angle = BattlePassCameraDragAreaLimit.FOVChangeV2H(battleCamera.Lens.FieldOfView) / 2;
        var lenth = Vector3.Distance(battleCamera.Transform.Position, battleCamera.Follow!.Position);
        return lenth * MathF.Tan(angle * MathF.PI / 180) * 2 / 6;
    }

    protected override void Awake()
    {
        realFollowGo ??= new SceneObject("RealFollowGo").Transform;
        realFollowGo.SetParent(Transform, keepWorldPose: false);
        realFollowGo.LocalPosition = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        realTime = time;
        moverDir = lastMoverDir = Vector3.Zero;
    }

    protected override void OnDisable() => offsetCenter = Vector3.Zero;

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!EngineObject.IsAlive(battleCamera) || realFollowGo is null) return;
        // Without a centre there is no lean: the point stays on the master.
        var preparePos = offsetCenter.LengthSquared() < ZeroSquared ? MasterPosition() : GetPreCenterPos(offsetCenter);
        Transform.Position = preparePos;
        realFollowGo.Position = preparePos;
        if (!EngineObject.IsAlive(mover)) return;
        moverDir = realFollowGo.Position - mover!.Position;
        var distance = moverDir.Length();
        if (Vector3.Dot(moverDir, lastMoverDir) >= 0 && distance > jumpDis && realTime > 0) CatchUp(distance);
        else mover.Position = realFollowGo.Position;
        lastMoverDir = moverDir;
    }

    private void CatchUp(float distance)
    {
        speed = distance / realTime;
        mover!.Position += moverDir / distance * speed * Time.DeltaTime;
        realTime = MathF.Max(0, realTime - Time.DeltaTime);
        if (realTime > 0) return;
        realTime = time;
        moverDir = lastMoverDir = Vector3.Zero;
        mover.Position = realFollowGo!.Position;
    }

    private Vector3 MasterPosition() => Transform.Parent?.Position ?? Transform.Position;

    private static (float, float, float) Tenths(Vector3 v) => (MathF.Round(v.X * 10f), MathF.Round(v.Y * 10f), MathF.Round(v.Z * 10f));
}
