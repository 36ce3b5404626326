/*
 * Creates head-top logos and steers the follower component that keeps each one over its entity.
 * CreateToplogo goes through the ordinary CreateUI path and hands it PlaceLogo as the placement
 * step, which sets up the follower and picks its first target. Later changes of target or scale
 * hiding reach the logo only through that component.
 */
using System.Numerics;
using Gantry.Battle;
using Gantry.Engine.Core;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.UI.Controller;
using Gantry.Util;
using Gantry.Util.Transforms;
using Gantry.UI.Services;

namespace Gantry.UI;

public sealed partial class UIFactory
{
    /// <summary>
    /// One pair serves both width and height, reaching 0.1 beyond each end of the 0 to 1 range.
    /// </summary>
    private static readonly Vector2 LogoOffscreenThreshold = new(-0.1f, 1.1f);

    private DragCenter? dragCenter;

    /// <summary>The battle-board drag state, made on first use.</summary>
    public DragCenter DragCenter => dragCenter ??= DragCenter.Current = new DragCenter();

    /// <summary>Creates a head-top logo that follows an entity, drawn on the logo root.</summary>
    public int CreateToplogo(string prefabPath, LuaTable? luaObj, EntityController? entityController, float x, float y, string? targetMount) =>
        CreateUI(prefabPath, luaObj, needOpen: true, isWindow: false, parentId: 0, "", null,
            state => PlaceLogo(state, entityController, x, y, targetMount));

    /// <summary>Makes a logo follow another transform.</summary>
    public void SetLogoTarget(int logoId, Engine.Scene.Transform? tran)
    {
        // With no controller or no follower the call is dropped; the target is not stored for
        // later.
        if (GetUI(logoId)?.Controller?.GetComponent<WorldTo2DCameraConstraint>() is { } follower) follower.SetTarget(tran);
    }

    /// <summary>
    /// Needs the state's object to be set already. Logos are not windows, so the object comes from
    /// the child pool and may already carry a follower; that is why the settings are written each
    /// time.
    /// </summary>
    private void PlaceLogo(UIState state, EntityController? entityController, float x, float y, string? targetMount)
    {
        var logo = state.gameObject!;
        logo.Transform.SetParent(UIRootEntity, keepWorldPose: true);
        var follower = logo.GetOrAddComponent<WorldTo2DCameraConstraint>();
        follower.updateMode = WorldTo2DCameraConstraint.UpdateLate;
        follower.targetCamera = UICameras.Main;
        follower.orthoCamera = Camera2D;
        follower.canvasPlaneDistance = canvasPlaneDistance;
        // Only X and Y are replaced; the offset keeps its Z.
        follower.offset = follower.offset with { X = x, Y = y };
        follower.offscreenThreasholdW = LogoOffscreenThreshold;
        follower.offscreenThreasholdH = LogoOffscreenThreshold;
        follower.offScreenMode = OFFSCREEN_MODE.AutoHide;
        // Reparenting with the world pose kept can change the local scale, so it is set back to
        // one afterwards.
        logo.Transform.LocalScale = Vector3.One;
        // Without a living entity the logo stays configured, but no target is set here.
        if (!EngineObject.IsAlive(entityController)) return;
        entityController!.LogoID = state.ID;
        var mount = string.IsNullOrEmpty(targetMount) ? null : entityController.FindModelMount(targetMount);
        // An empty mount name and a name the model lacks both end at TopRoot.
        follower.SetTarget(mount ?? entityController.TopRoot);
    }

    /// <summary>
    /// ScaleHideUI calls this for any loaded UI, so one without a follower is passed over.
    /// </summary>
    private static void SetFollowerScaleHide(UIController controller, bool isHide)
    {
        if (controller.GetComponent<WorldTo2DCameraConstraint>() is { } follower) follower.scaleHide = isHide;
    }
}
