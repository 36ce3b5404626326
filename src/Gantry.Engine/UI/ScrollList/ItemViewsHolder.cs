using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// One live view of a list: a root element the list places and sizes, showing the item at
/// <see cref="ItemIndex"/> (-1 while it shows none). Lists keep a bounded number of these and hand
/// them from item to item as the view scrolls.
/// </summary>
public class ItemViewsHolder
{
    private RectTransform? root;

    public RectTransform Root => root ?? throw new InvalidOperationException("The holder has no root yet.");

    public bool HasRoot => root is not null && !root.IsDestroyed;

    public int ItemIndex { get; set; } = -1;

    /// <summary>Set while the root waits to be measured by the list's twin pass.</summary>
    public bool IsMarkedForRebuild { get; private set; }

    /// <summary>Adopts <paramref name="existingRoot"/> under <paramref name="parent"/> for the item <paramref name="itemIndex"/>.</summary>
    public void InitWithExistingRoot(RectTransform existingRoot, RectTransform parent, int itemIndex, bool activate = true, bool collectViews = true)
    {
        ArgumentNullException.ThrowIfNull(existingRoot);
        ArgumentNullException.ThrowIfNull(parent);
        root = existingRoot;
        if (existingRoot.Parent != parent) existingRoot.SetParent(parent, keepWorldPose: false);
        ItemIndex = itemIndex;
        OnRootCreated(itemIndex, activate, collectViews);
    }

    /// <summary>The layout under the root is to be rebuilt and its size read back before it is placed.</summary>
    public virtual void MarkForRebuild() => IsMarkedForRebuild = true;

    public virtual void UnmarkForRebuild() => IsMarkedForRebuild = false;

    /// <summary>Items were inserted or removed before this one while it stays visible.</summary>
    public virtual void ShiftIndex(int shift) => ItemIndex += shift;

    /// <summary>The list is about to destroy the root.</summary>
    public virtual void OnBeforeDestroy() { }

    protected virtual void OnRootCreated(int itemIndex, bool activate, bool collectViews)
    {
        if (activate) Root.SceneObject.SetActive(true);
        if (collectViews) CollectViews();
    }

    /// <summary>Finds the parts of the root the holder binds; runs once, right after the root is adopted.</summary>
    public virtual void CollectViews() { }
}
