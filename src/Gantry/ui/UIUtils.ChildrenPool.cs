using Gantry.UI.Widgets.Lists;

namespace Gantry.UI;

public static partial class UIUtils
{
    /// <summary>Sets how many objects the child pool parks, evicting the oldest beyond it at once.</summary>
    public static void SetChildrenPoolSize(int maxSize)
    {
        if (ChildrenPool.Instance is { } pool) pool.maxSize = maxSize;
    }

    /// <summary>Keeps a template ("ui/{0}.prefab" filled in) out of the child pool.</summary>
    public static void AddChildrenPoolBlackList(string path) => ChildrenPool.Instance?.AddToBlackList(path);

    public static void SetChildrenPoolActive(bool isActive)
    {
        if (ChildrenPool.Instance is { } pool) pool.isActive = isActive;
    }
}
