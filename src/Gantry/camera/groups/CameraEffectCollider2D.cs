using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>
/// A follow effect whose camera is kept inside a group's 2D bounding shape. A drag of the followed
/// point is refused when it would take the camera <see cref="Confiner2D.MaxDistance"/> or more from
/// where the confiner last held it.
/// </summary>
[LuaExport]
public sealed class CameraEffectCollider2D : CameraEffectFollow
{
    public CameraGroup? group { get; private set; }

    public Confiner2D? confiner { get; private set; }

    public float damping { get; private set; }

    public void SetBounding2D(CameraGroup? boundingGroup)
    {
        group = boundingGroup;
        if (isActive) Bind();
    }

    public void SetDamping2D(float value)
    {
        damping = value;
        if (isActive && EngineObject.IsAlive(confiner)) confiner!.Damping = value;
    }

    /// <summary>The points of the bounding group's collider; a group without one is told of and left alone.</summary>
    public void SetPoints(List<Vector2>? pointsData)
    {
        if (!EngineObject.IsAlive(group) || group!.collider is not { } collider || !EngineObject.IsAlive(collider))
        {
            EngineLog.Warning($"{name}.SetPoints: the bounding group has no collider (CameraGroup.AddCollider makes one); nothing changed");
            return;
        }
        collider.Points = [.. pointsData ?? []];
        if (isActive) Bind();
    }

    public void DisableBounding()
    {
        if (EngineObject.IsAlive(confiner)) confiner!.BoundingShape = null;
    }

    /// <summary>Moves <paramref name="follow"/> by the drag unless the camera would end too far from where the confiner holds it.</summary>
    public void SetPosition(Transform? follow, Vector3 detalPos)
    {
        if (!EngineObject.IsAlive(target) || !isActive || !EngineObject.IsAlive(confiner) || !EngineObject.IsAlive(follow)) return;
        var wanted = appliedCamera!.Transform.Position + detalPos;
        if (Vector3.Distance(wanted, confiner!.ConfinedState.FinalPosition) < confiner.MaxDistance) follow!.Position += detalPos;
    }

    /// <summary>Puts the camera's object where the confiner last put the shot.</summary>
    public void DebugFunciton()
    {
        if (isActive && EngineObject.IsAlive(confiner)) appliedCamera!.Transform.SetPositionAndRotation(confiner!.ConfinedState.FinalPosition, confiner.ConfinedState.FinalOrientation);
    }

    protected override void DoApply(VirtualCamera camera)
    {
        base.DoApply(camera);
        confiner = camera.SceneObject.GetOrAddComponent<Confiner2D>();
        Bind();
        confiner.Damping = damping;
    }

    private void Bind()
    {
        if (!EngineObject.IsAlive(confiner)) return;
        confiner!.BoundingShape = EngineObject.IsAlive(group) ? group!.collider : null;
        appliedCamera?.InvalidatePipelineCache();
    }
}
