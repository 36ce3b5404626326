using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// Rebuilds layouts. A rebuild of a subtree runs four passes: horizontal input and then vertical
/// input, children first (sizes resolve inside-out); then horizontal and vertical placement,
/// parents first (rects are placed outside-in), a fitter of an object before the groups on it.
/// Only enabled components on active objects take part, so inactive children are skipped.
/// </summary>
public static class LayoutRebuilder
{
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
        CanvasUpdateRegistry.For(rect.SceneObject.World.Loop).RegisterForLayoutRebuild(new LayoutRoot(root));
    }

    private static bool HasActiveGroup(RectTransform rect)
    {
        foreach (var component in rect.SceneObject.Components)
        {
            if (component is ILayoutGroup and Behaviour { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    private static void ForEachChildFirst(Transform node, Action<ILayoutElement> action)
    {
        if (!node.SceneObject.ActiveSelf) return;
        foreach (var child in node.ChildrenSnapshot()) ForEachChildFirst(child, action);
        foreach (var component in EnabledComponents(node))
        {
            if (component is ILayoutElement element) action(element);
        }
    }

    private static void ForEachParentFirst(Transform node, Action<ILayoutController> action)
    {
        if (!node.SceneObject.ActiveSelf) return;
        var components = EnabledComponents(node);
        foreach (var component in components)
        {
            if (component is ILayoutSelfController controller) action(controller);
        }
        foreach (var component in components)
        {
            if (component is ILayoutController controller and not ILayoutSelfController) action(controller);
        }
        foreach (var child in node.ChildrenSnapshot()) ForEachParentFirst(child, action);
    }

    private static List<Component> EnabledComponents(Transform node)
    {
        var found = new List<Component>();
        foreach (var component in node.SceneObject.Components)
        {
            if (component is Behaviour { IsActiveAndEnabled: true } and (ILayoutElement or ILayoutController)) found.Add(component);
        }
        return found;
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
