using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.UI.Controller;

// Items, sizes, scrolling and queries of lists and grids of Lua cells. Lua numbers items from 1,
// the lists from 0: every number is converted but the visible-item index and the snap bounds,
// which the scripts pass and read as the lists count. Most commands wait for the list to initialise;
// scrolling to an item also waits for the sizes of a reset to settle, and a count change asked by a
// cell callback of the list waits for the list's next update.
public sealed partial class UIController
{
    private const float SmoothScrollThreshold = 0.01f;
    private const string ScrollDragKey = "Scroll";
    private const string UserDragKey = "User";

    /// <summary>
    /// Drops the scrolls waiting for sizes and the count changes waiting for a cell callback to end
    /// (the reset replaces them all), then resets to <paramref name="count"/> items and settles their sizes.
    /// </summary>
    [LuaMember]
    public void OSALResetItems(IOSAL? osa, int count)
    {
        if (!IsLiveList(osa)) return;
        if (count < 0)
        {
            EngineLog.Error($"OSALResetItems: the item count must be at least 0 (got {count}).", this);
            return;
        }
        osa!.ClearEnsureExecuteAfterSizeChangedActionList();
        osa.ClearEnsureExecuteOutsideCellCallsActionList();
        osa.EnsureExecuteAfterInit(() => osa.EnsureExecuteOutsideCellCalls(() =>
        {
            osa.ExternResetItem(count);
            osa.AfterSizeChange();
        }));
    }

    /// <summary>Inserts <paramref name="count"/> items before item <paramref name="index"/>; <paramref name="freeze"/> keeps the content's end in place.</summary>
    [LuaMember]
    public void OSALInsertItems(IOSAL? osa, int index, int count, bool freeze)
    {
        if (ListIndex(osa, index, nameof(OSALInsertItems)) is { } at) osa!.EnsureExecuteOutsideCellCalls(() => osa.InsertItems(at, count, freeze, keepVelocity: false));
    }

    [LuaMember]
    public void OSALRemoveItems(IOSAL? osa, int index, int count, bool freeze)
    {
        if (ListIndex(osa, index, nameof(OSALRemoveItems)) is { } at) osa!.EnsureExecuteOutsideCellCalls(() => osa.RemoveItems(at, count, freeze, keepVelocity: false));
    }

    [LuaMember]
    public void OSALSetItemSize(IOSAL? osa, int index, float x, float y, bool top2down) =>
        AfterListInit(osa, index, nameof(OSALSetItemSize), (list, at) =>
        {
            list.SetItemSize(at, x, y, top2down);
            list.AfterSizeChange();
        });

    [LuaMember]
    public void OSALSetEachItemSize(IOSAL? osa, float x, float y) =>
        AfterListInit(osa, list =>
        {
            list.SetEachItemSize(x, y);
            list.AfterSizeChange();
        });

    [LuaMember]
    public void ResizeViewHolder(IOSAL? osa, int index, bool top2down) =>
        AfterListInit(osa, index, nameof(ResizeViewHolder), (list, at) => list.ResizeViewHolder(at, top2down));

    [LuaMember]
    public void OSALAnimatedItem(IOSAL? osa, int index, float time, float x, float y, bool unscaledTime, string key, bool top2down) =>
        AfterListInit(osa, index, nameof(OSALAnimatedItem), (list, at) => list.AnimatedItem(at, time, new Vector2(x, y), unscaledTime, key ?? "", top2down));

    /// <summary>
    /// Puts the point <paramref name="offset"/> of the item on the point <paramref name="viewportPivot"/>
    /// of the viewport, gliding when <paramref name="duration"/> is above 0.01 s; only while the list is shown.
    /// </summary>
    [LuaMember]
    public void OSALScrollTo(IOSAL? osa, int index, float offset, float viewportPivot, float duration, bool overrideCurrentScrollingAnimation) =>
        AfterListInit(osa, index, nameof(OSALScrollTo), (list, at) => list.EnsureExecuteAfterSizeChanged(() =>
        {
            if (!list.SceneObject.ActiveInHierarchy) return;
            if (duration > SmoothScrollThreshold) list.SmoothScrollTo(at, duration, viewportPivot, offset, null, null, overrideCurrentScrollingAnimation);
            else list.ScrollTo(at, viewportPivot, offset);
        }));

    /// <summary>Lets the list be dragged and scrolled past its ends, then brings the item's centre to the viewport's.</summary>
    [LuaMember]
    public void OSALScrollToCenter(IOSAL? osa, int index, float duration) =>
        AfterListInit(osa, index, nameof(OSALScrollToCenter), (list, at) =>
        {
            list.ListParameters.DragEnabled.Set(ScrollDragKey, true);
            list.ListParameters.ScrollEnabled = true;
            list.OutOfBoundsAllowed = true;
            if (duration > SmoothScrollThreshold) list.SmoothScrollTo(at, duration, 0.5, 0.5);
            else list.ScrollTo(at, 0.5, 0.5);
        });

    [LuaMember]
    public void OSALScrollClearScrollToCenter(IOSAL? osa) =>
        AfterListInit(osa, list =>
        {
            list.OutOfBoundsAllowed = false;
            list.AfterSizeChange();
        });

    [LuaMember]
    public void OSALSetOutBounds(IOSAL? osa, bool outOfBounds)
    {
        if (IsLiveList(osa)) osa!.OutOfBoundsAllowed = outOfBounds;
    }

    [LuaMember]
    public void OSALDragActive(IOSAL? osa, bool active) =>
        AfterListInit(osa, list =>
        {
            list.ListParameters.DragEnabled.Set(UserDragKey, active);
            list.ListParameters.ScrollEnabled = active;
        });

    [LuaMember]
    public void OSALStopMovement(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.StopMovement();
    }

    [LuaMember]
    public void SetContentRaycast(IOSAL? osa, bool rayCast) => AfterListInit(osa, list => list.SetContentRaycast(rayCast));

    [LuaMember]
    public void OSALSetAnimForce(IOSAL? osa, bool force)
    {
        if (IsLiveList(osa)) osa!.forceAnim = force;
    }

    [LuaMember]
    public void OSALScrollToCellChildTop(IOSAL? osa, int index, string childPath, float duration, float viewportPivot) =>
        AfterListInit(osa, index, nameof(OSALScrollToCellChildTop), (list, at) =>
        {
            if (list.SceneObject.ActiveInHierarchy) list.ScrollToCellChildTop(at, childPath ?? "", duration, viewportPivot);
        });

    [LuaMember]
    public void CheckOutVisiable(IOSAL? osa, int index) =>
        AfterListInit(osa, index, nameof(CheckOutVisiable), (list, at) => list.CheckOutVisiable(at));

    [LuaMember]
    public void CheckRectOutVisiable(IOSAL? osa, int index, string path) =>
        AfterListInit(osa, index, nameof(CheckRectOutVisiable), (list, at) => list.CheckRectOutVisiable(at, path ?? ""));

    [LuaMember]
    public bool OSALCheckCellFullyVisible(IOSAL? osa, int index) =>
        ListIndex(osa, index, nameof(OSALCheckCellFullyVisible)) is { } at && osa!.SceneObject.ActiveInHierarchy && osa.CheckCellFullyVisible(at);

    /// <summary>The lowest item the snapper settles on, as the list counts (from 0).</summary>
    [LuaMember]
    public void OSALSetSnapMinIndex(IOSAL? osa, int index) => AfterListInit(osa, list =>
    {
        if (list.GetSnapper() is { } snapper) snapper.MinIndex = index;
    });

    [LuaMember]
    public void OSALSetSnapMaxIndex(IOSAL? osa, int index) => AfterListInit(osa, list =>
    {
        if (list.GetSnapper() is { } snapper) snapper.MaxIndex = index;
    });

    [LuaMember]
    public int OSALGetVisibleItemsCount(IOSAL? osa) => IsLiveList(osa) ? osa!.GetVisibleCount() : 0;

    /// <summary>The item index (from 0, as the list counts) of the n-th visible item (from 1); -1 for none.</summary>
    [LuaMember]
    public int OSALGetIndexByVisibleIndex(IOSAL? osa, int n) =>
        IsLiveList(osa) && osa!.GetViewHolderByVisibleIndex(n - 1) is Gantry.Engine.UI.ScrollList.ItemViewsHolder holder ? holder.ItemIndex : -1;

    /// <summary>The table of the item's cell while the item is visible, else nil.</summary>
    [LuaMember]
    public LuaTable? OSALGetLuaObjIfVisible(IOSAL? osa, int index) =>
        ListIndex(osa, index, nameof(OSALGetLuaObjIfVisible)) is { } at ? osa!.GetViewHolderByIndex(at)?.uiState?.LuaObj : null;

    [LuaMember]
    public void ForceUpdateVisibleItems(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.ForceUpdateAllVisibleItems();
    }

    [LuaMember]
    public double GetContentVirtualInsetFromViewportEnd(IOSAL? osa) =>
        IsLiveList(osa) && osa!.IsInitialized ? osa.ContentVirtualInsetFromViewportEnd : 0;

    [LuaMember]
    public void ChangeViewPort(IOSAL? osa, float deltaSize)
    {
        if (IsLiveList(osa)) osa!.ChangeViewPort(deltaSize);
    }

    [LuaMember]
    public void SetTimeLineTabTexts(IOSAL? osa, LuaTable? texts)
    {
        if (IsLiveList(osa)) osa!.SetTimeLineTabTexts(texts);
    }

    /// <summary>The cells' buttons play the denied sound on a normal press, except for the item numbers listed (from 1, passed as they are).</summary>
    [LuaMember]
    public void SetClickSoundDisable(IOSAL? osa, bool isDisable, int[]? exceptIndex)
    {
        if (IsLiveList(osa)) osa!.SetClickSoundDisable(isDisable, exceptIndex);
    }

    private void AfterListInit(IOSAL? osa, Action<IOSAL> work)
    {
        if (IsLiveList(osa)) osa!.EnsureExecuteAfterInit(() => work(osa));
    }

    private void AfterListInit(IOSAL? osa, int number, string operation, Action<IOSAL, int> work)
    {
        if (ListIndex(osa, number, operation) is { } at) osa!.EnsureExecuteAfterInit(() => work(osa, at));
    }

    /// <summary>The list's index of a Lua item number; null, with an error line for a number below 1, when there is nothing to do.</summary>
    private int? ListIndex(IOSAL? osa, int number, string operation)
    {
        if (!IsLiveList(osa)) return null;
        if (number >= 1) return number - 1;
        EngineLog.Error($"{operation}: item numbers start at 1 (got {number}).", this);
        return null;
    }
}
