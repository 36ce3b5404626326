using System.Numerics;
using Gantry.Config;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.UI.Controller;
using Gantry.Util;

namespace Gantry.UI;

public sealed partial class UIFactory
{
    /// <summary>
    /// Shows or hides a UI. While it is loading only the wish is stored, and applied when loading ends.
    /// Showing always calls "OnOpenEnd"; hiding calls "OnCloseEnd" only when the object was active.
    /// </summary>
    public void SetUIVisible(int uid, bool visible, bool noAni)
    {
        if (GetUI(uid) is not { } state) return;
        if (state.IsLoading)
        {
            state.OpenWhenFinish = visible;
            return;
        }
        var controller = state.Controller!;
        if (visible)
        {
            controller.DoOpen(noAni);
            onOpen.Value?.Invoke(controller);
            UIUtils.EnableAllLazyEffect(controller.CachedTransform, true, true);
            return;
        }
        UIUtils.EnableAllLazyEffect(controller.CachedTransform, false, false);
        if (controller.CachedGameObject.ActiveSelf) controller.DoClose(noAni);
        onClose.Value?.Invoke(controller);
    }

    /// <summary>Hides a loaded UI by moving it to the hidden layer (the UI camera does not draw it) and switching its input off, or brings it back.</summary>
    public void SetUIHide(int uid, bool isHide)
    {
        if (LoadedController(uid) is not { } controller) return;
        var layer = isHide ? GameConfig.UIHideLayer : GameConfig.UILayer;
        var root = controller.CachedGameObject;
        if (controller.GetLayerName() != layer)
        {
            root.SetLayerRecursively(layer);
            if (isHide) controller.PauseAnimatorUpdate();
            else controller.ResumeAnimatorUpdate();
            // Shown again on the UI layer, its canvases above the blur go back to the sharp one.
            if (!isHide) UIBlur.SetUIStateDirty(uid);
        }
        foreach (var group in root.GetComponentsInChildren<CanvasGroup>(includeInactive: true))
        {
            group.Interactable = !isHide;
            group.BlocksRaycasts = !isHide;
        }
        foreach (var raycaster in root.GetComponentsInChildren<GraphicRaycaster>(includeInactive: true)) raycaster.Enabled = !isHide;
    }

    /// <summary>Hides a loaded UI by scaling it to nothing, or gives it back its scale.</summary>
    public void ScaleHideUI(int uid, bool isHide)
    {
        if (LoadedController(uid) is not { } controller) return;
        if (isHide) UIUtils.EnableTransformLazyEffect(controller.CachedTransform, false);
        SetFollowerScaleHide(controller, isHide);
        ScaleVector = isHide ? Vector3.Zero : Vector3.One;
        controller.CachedTransform.LocalScale = ScaleVector;
    }

    /// <summary>Gives the UI a sort order; stored while it is loading and applied when loading ends.</summary>
    public void SetUIOrder(int uid, int order)
    {
        if (GetUI(uid) is not { } state) return;
        var wasLoaded = !state.IsLoading;
        state.SortOrder = order;
        if (wasLoaded) UIBlur.SetUIStateDirty(uid);
    }

    /// <summary>Puts every object of a loaded UI, inactive ones included, on a layer.</summary>
    public void SetUILayer(int uid, int uiLayer)
    {
        if (LoadedController(uid) is { } controller) UIUtils.SetLayerRecursively(controller.CachedGameObject, uiLayer);
    }

    public void SetUIPlaneDistance(int uid, float distance)
    {
        if (GetUI(uid)?.gameObject?.GetComponent<Canvas>() is { } canvas) canvas.PlaneDistance = distance;
    }

    /// <summary>
    /// Destroys a UI: "OnBeforeDestroy", then its child UIs (each the same way), then the clear of
    /// its controller; a window's object is destroyed and its template released, any other UI's
    /// object goes back to the child pool. The table reference is released and the id forgotten.
    /// </summary>
    public void DestroyUI(int uid)
    {
        if (GetUI(uid) is not { IsDestroying: false } state) return;
        state.IsDestroying = true;
        if (state.Controller is { } controller)
        {
            controller.CallLuaSafely(UIController.OnBeforeDestroyFunc);
            foreach (var child in state.Childs.ToArray()) DestroyUI(child);
            controller.DoClear();
            ReleaseObject(state, controller.CachedGameObject);
            state.Controller = null;
        }
        state.LuaObj?.Dispose();
        state.LuaObj = null;
        uiDict.Remove(uid);
    }

    private UIController? LoadedController(int uid) => GetUI(uid) is { IsLoading: false, Controller: { } controller } ? controller : null;
}
