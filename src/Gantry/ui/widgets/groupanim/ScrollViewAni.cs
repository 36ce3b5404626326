using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.ScrollList;
using Gantry.Lua;
using Gantry.UI.Widgets.Adapters;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>
/// Sweeps the visible cells of the virtualised list on its node, and holds the list's dragging
/// off while the In sweep runs. The list reports cells coming into and leaving view, and inserted
/// and removed items, through the group's operations.
/// </summary>
[StoredType("ScrollViewAni")]
[LuaExport]
public sealed class ScrollViewAni : GroupAniSweep
{
    public const string DragKey = "ScrollVeiwAni";

    private AniType? pendingScheduleAll;

    [LuaHide]
    public IScrollListAdapter? osa { get; private set; }

    public override RectTransform? GetContentParent() => osa?.Content;

    protected override int ItemCount => osa?.ItemsCount ?? 0;

    /// <summary>The context on the root of the item's view; null while the item is not visible.</summary>
    public override GroupAniContext? GetContextByIndex(int index)
    {
        if (osa?.GetViewIfVisible(index) is not { HasRoot: true } view) return null;
        var context = view.Root.GetOrAddComponent<GroupAniContext>();
        context.index = index;
        return context;
    }

    /// <summary>Schedules the visible items once the list is set up, then runs a pass at once.</summary>
    public override void ScheduleAll(AniType aniType)
    {
        if (osa is null) return;
        if (!osa.IsInitialized)
        {
            pendingScheduleAll = aniType;
            return;
        }
        ScheduleVisible(aniType);
        Poll();
    }

    /// <summary>A cell coming into view starts from its animation's look, not from a size the element would change under the list.</summary>
    public override void OnCellVisible(int index, RectTransform rectTransform)
    {
        var ignoring = ignoreSizeAni;
        ignoreSizeAni = true;
        try
        {
            base.OnCellVisible(index, rectTransform);
        }
        finally
        {
            ignoreSizeAni = ignoring;
        }
    }

    /// <summary>Has the list measure the item's view again, so it follows the size the size element gave it.</summary>
    internal void RemeasureItem(int index)
    {
        if (osa?.GetViewIfVisible(index) is not { } view) return;
        // A list of Lua cells lays its wrappers out itself: a rebuild would give them back the cell's size.
        if (osa is OSALScrollView && view.HasRoot)
        {
            view.Root.GetOrAddComponent<OSACellSizeModifier>().Refresh();
            return;
        }
        view.MarkForRebuild();
        osa.ScheduleComputeVisibilityTwinPass();
    }

    protected override void Awake()
    {
        osa = GetComponent<IScrollListAdapter>();
        base.Awake();
    }

    protected override void LateUpdate()
    {
        if (pendingScheduleAll is { } aniType && osa is { IsInitialized: true })
        {
            pendingScheduleAll = null;
            ScheduleVisible(aniType);
        }
        base.LateUpdate();
    }

    protected override void OnInStart()
    {
        base.OnInStart();
        osa?.DragEnabled.Set(DragKey, false);
    }

    protected override void OnInFinish()
    {
        base.OnInFinish();
        osa?.DragEnabled.Set(DragKey, true);
    }

    // A list that outlives its sweep must not stay undraggable.
    protected override void OnDestroy() => osa?.DragEnabled.Set(DragKey, true);

    private void ScheduleVisible(AniType aniType)
    {
        if (osa!.GetVisibleView(0) is { ItemIndex: >= 0 } first) ScheduleByIndexAndCount(first.ItemIndex, osa.VisibleViewsCount, aniType);
    }
}
