/*
 * Puts a newly loaded UI object in its place, with one routine each for windows, children,
 * loop-list cells and list cells. Each non-window routine also records the new ID in its parent's
 * Childs when the parent is registered. DestroyUI walks that set to destroy children with their
 * parent, and the blur splitter uses it to skip children of a dirty window.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Widgets.Lists;
using Gantry.Util;

namespace Gantry.UI;

public sealed partial class UIFactory
{
    private const int ChildOfUIRoot = -1;

    /// <summary>
    /// The two flags are independent: worldSpace picks the render mode and worldCamera the camera,
    /// so a screen-space window can still be drawn by the main camera.
    /// </summary>
    private void PlaceWindow(UIState state, bool worldCamera, bool worldSpace, int pathIndex)
    {
        var window = state.gameObject!;
        AppendPathIndex(window, pathIndex);
        AdaptScreen(window);
        var canvas = window.GetOrAddComponent<Canvas>();
        canvas.RenderMode = worldSpace ? CanvasRenderMode.WorldSpace : CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = worldCamera ? CameraMain : Camera2D;
        canvas.PlaneDistance = canvasPlaneDistance;
        window.Transform.SetParent(UIRoot, keepWorldPose: true);
    }

    private void PlaceChild(UIState state, int parentUID, string? parentUrl, int x, int y, int siblingIdx, int pathIndex)
    {
        var child = state.gameObject!;
        var parent = GetUI(parentUID);
        // A child of no loaded UI (the root case, or a parent whose template failed) goes under the UI root.
        if (parentUID == ChildOfUIRoot || parent?.Controller is not { } parentController)
        {
            // This branch returns early, so x, y, siblingIdx and pathIndex have no effect on a
            // child placed here.
            child.Transform.SetParent(UIRoot, keepWorldPose: true);
            parent?.Childs.Add(state.ID);
            return;
        }
        // An empty path means the parent's own transform; a path that finds nothing falls back to
        // the same transform below.
        var parentNode = string.IsNullOrEmpty(parentUrl) ? parentController.CachedTransform : parentController.GetParaChild(parentUrl);
        AppendPathIndex(child, pathIndex);
        child.Transform.SetParent(parentNode ?? parentController.CachedTransform, keepWorldPose: false);
        child.Transform.LocalScale = Vector3.One;
        // Set after reparenting, because the anchored position is relative to the new parent.
        if (child.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(x, y);
        // A negative index keeps the position that reparenting gave; 0 makes the child the first
        // sibling.
        if (siblingIdx >= 0) child.Transform.SiblingIndex = siblingIdx;
        parent.Childs.Add(state.ID);
        // The child takes its parent's current layer, so one added to a window hidden by layer is
        // hidden as well.
        var parentLayer = parentController.GetLayerName();
        if (parentLayer != child.Layer) child.SetLayerRecursively(parentLayer);
        // Marked last, so the split before rendering sees the child under its parent and on its
        // final layer.
        UIBlur.SetUIStateDirty(state.ID);
    }

    /// <summary>
    /// Sizes the cell for its list but does not parent it; the scroll rect receives it through
    /// tempNewCell.
    /// </summary>
    private void PlaceLoopCell(UIState state, float width, float height, LoopScrollRect? scrollRect, int parentUID)
    {
        var cell = state.gameObject!;
        var layout = cell.GetOrAddComponent<LayoutElement>();
        var templateSize = TemplateSize(cell.RectTransform);
        // Zero means the template's own size: width 0 and height 80 with a 200 by 60 template give
        // 200 by 80.
        layout.PreferredWidth = width == 0 ? templateSize.X : width;
        layout.PreferredHeight = height == 0 ? templateSize.Y : height;
        GetUI(parentUID)?.Childs.Add(state.ID);
        if (scrollRect is not null && EngineObject.IsAlive(scrollRect)) scrollRect.tempNewCell = cell;
    }

    /// <summary>
    /// Neither parents nor sizes the cell; it only records the ID and asks for a blur split.
    /// </summary>
    private void PlaceListCell(UIState state, int parentUID)
    {
        GetUI(parentUID)?.Childs.Add(state.ID);
        UIBlur.SetUIStateDirty(state.ID);
    }

    private static void AppendPathIndex(SceneObject target, int pathIndex)
    {
        // Index 2 turns "Cell" into "Cell_2"; zero or less leaves the name alone.
        if (pathIndex > 0) target.Name += "_" + pathIndex;
    }

    /// <summary>The template rect's size delta, which is its size when its anchors coincide.</summary>
    private static Vector2 TemplateSize(RectTransform? rect) => rect?.SizeDelta ?? Vector2.Zero;
}
