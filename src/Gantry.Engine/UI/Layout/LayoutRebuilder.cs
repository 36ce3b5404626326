using System.Runtime.CompilerServices;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// Rebuilds layouts. A rebuild of a subtree runs four passes: horizontal input and then vertical
/// input, children first (sizes resolve inside-out); then horizontal and vertical placement,
/// parents first (rects are placed outside-in), a fitter of an object before the groups on it.
/// Only enabled components on active objects take part, so inactive children are skipped.
/// </summary>
public static class LayoutRebuilder
{
    // One queue element per root, made once: texts mark their layout each time they are switched on or off.
    private static readonly ConditionalWeakTable<RectTransform, LayoutRoot> Roots = [];

    /// <summary>Rebuilds the layout rooted at <paramref name="root"/> now, instead of at the canvas update.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is null || root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) return;
        ForEachChildFirst(root, static element => element.CalculateLayoutInputHorizontal());
        ForEachChildFirst(root, static element => element.CalculateLayoutInputVertical());
        ForEachParentFirst(root, static controller => controller.SetLayoutHorizontal());
        ForEachParentFirst(root, static controller => controller.SetLayoutVertical());
    }

    /// <summary>
    /// Queues the layout that <paramref name="rect"/> belongs to for the next canvas update: the
    /// rebuild starts at the topmost rect above it whose parents all carry layout groups.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy) return;
        var root = rect;
        while (root.Parent is RectTransform parent && HasActiveGroup(parent)) root = parent;
        CanvasUpdateRegistry.For(rect.SceneObject.World.Loop).RegisterForLayoutRebuild(Roots.GetValue(root, static r => new LayoutRoot(r)));
    }

    private static bool HasActiveGroup(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup and Behaviour { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    // Children and components are read by index: a callback that changes them does not break the walk.
    private static void ForEachChildFirst(Transform node, Action<ILayoutElement> action)
    {
        if (!node.SceneObject.ActiveSelf) return;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) ForEachChildFirst(children[i], action);
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element and Behaviour { IsActiveAndEnabled: true }) action(element);
        }
    }

    private static void ForEachParentFirst(Transform node, Action<ILayoutController> action)
    {
        if (!node.SceneObject.ActiveSelf) return;
        RunControllers(node, action, selfControllers: true);
        RunControllers(node, action, selfControllers: false);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) ForEachParentFirst(children[i], action);
    }

    private static void RunControllers(Transform node, Action<ILayoutController> action, bool selfControllers)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller and Behaviour { IsActiveAndEnabled: true } && controller is ILayoutSelfController == selfControllers)
            {
                action(controller);
            }
        }
    }

    /// <summary>The queued rebuild of one layout root; two for the same root are the same element.</summary>
    private sealed class LayoutRoot(RectTransform root) : ICanvasElement
    {
        public Transform? Transform => root;

        public bool IsDestroyed => root.IsDestroyed;

        public void Rebuild(CanvasUpdatePhase phase)
        {
            if (phase == CanvasUpdatePhase.Layout) ForceRebuildLayoutImmediate(root);
        }

        public void LayoutComplete()
        {
        }

        public void GraphicUpdateComplete()
        {
        }

        public override bool Equals(object? obj) => obj is LayoutRoot other && other.Transform == root;

        public override int GetHashCode() => root.GetHashCode();
    }
}
