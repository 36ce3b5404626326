using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// Runs a layout pass over a subtree now instead of waiting for the canvas update: per axis,
/// horizontal first, every element works out its input children first, then every controller
/// places its rects parents first. Only enabled components on active objects take part.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is null || root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) return;
        ForEachChildFirst<ILayoutElement>(root, element => element.CalculateLayoutInputHorizontal());
        ForEachParentFirst<ILayoutController>(root, controller => controller.SetLayoutHorizontal());
        ForEachChildFirst<ILayoutElement>(root, element => element.CalculateLayoutInputVertical());
        ForEachParentFirst<ILayoutController>(root, controller => controller.SetLayoutVertical());
    }

    private static void ForEachChildFirst<T>(Transform node, Action<T> action) where T : class
    {
        if (!node.SceneObject.ActiveSelf) return;
        foreach (var child in node.Children.ToList()) ForEachChildFirst(child, action);
        RunOn(node, action);
    }

    private static void ForEachParentFirst<T>(Transform node, Action<T> action) where T : class
    {
        if (!node.SceneObject.ActiveSelf) return;
        RunOn(node, action);
        foreach (var child in node.Children.ToList()) ForEachParentFirst(child, action);
    }

    private static void RunOn<T>(Transform node, Action<T> action) where T : class
    {
        foreach (var component in node.SceneObject.GetComponents<T>())
        {
            if (component is Behaviour { IsActiveAndEnabled: false }) continue;
            action(component);
        }
    }
}
