using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.Runtime;
using Gantry.UI.Controller;

namespace Gantry.UI.Widgets.Lists;

// Setting the count, filling the window afresh or in place, inserting and deleting items.
public abstract partial class LoopScrollRect
{
    private const string CountRequest = "count";
    private const string RefillRequest = "refill";
    private const string RefreshRequest = "refresh";

    private Routine? oriPosCo;
    private Routine? refillCo;
    private bool radioedWidth;
    private float sizeFilledScale = 1f;

    /// <summary>Sets the count and fills from <paramref name="startItem"/> (0-based).</summary>
    public void SetTotalCountAndRefillCells(int count, int startItem = 0, bool ignoreInactive = true)
    {
        if (!AcceptCount(count) || DeferWhileBinding(CountRequest, () => SetTotalCountAndRefillCells(count, startItem, ignoreInactive))) return;
        TotalCount = count;
        RefillCells(startItem, ignoreInactive);
    }

    /// <summary>Sets the count and fills from item number <paramref name="itemNumber"/> (1-based); 0 or less keeps the scroll position.</summary>
    public void SetTotalCount(int count, int itemNumber = 0, bool ignoreInactive = true)
    {
        if (!AcceptCount(count) || DeferWhileBinding(CountRequest, () => SetTotalCount(count, itemNumber, ignoreInactive))) return;
        if (itemNumber > 0)
        {
            TotalCount = count;
            RefillCells(Math.Max(itemNumber - 1, 0), ignoreInactive);
        }
        else
        {
            SetTotalCountOriPos(count, ignoreInactive);
        }
    }

    /// <summary>Sets the count and rebinds the cells where they are.</summary>
    public void SetTotalCountOriPos(int count, bool ignoreInactive)
    {
        if (!AcceptCount(count) || DeferWhileBinding(CountRequest, () => SetTotalCountOriPos(count, ignoreInactive))) return;
        TotalCount = count;
        if (count >= 1) RefillCellsOnOriPos(ignoreInactive);
        else RefillCells(0, ignoreInactive);
    }

    public void GoToTop()
    {
        if (TotalCount >= 1) SetTotalCount(TotalCount, 1, true);
    }

    public void GoToBottom()
    {
        if (TotalCount >= 1) SetPosToCell(TotalCount - 1);
    }

    /// <summary>Rebuilds the window from item <paramref name="startItem"/> (0-based; negative keeps the current start). An inactive list waits until it is active unless <paramref name="ignoreInactive"/>.</summary>
    public void RefillCells(int startItem = 0, bool ignoreInactive = true)
    {
        if (DeferWhileBinding(RefillRequest, () => RefillCells(startItem, ignoreInactive))) return;
        if (DeferWhileInactive(ignoreInactive, ref refillCo, () => RefillCells(startItem, true))) return;
        StopMovement();
        fillStopped = false;
        if (startItem >= 0) startItem = Math.Min(startItem, Math.Max(TotalCount - 1, 0));
        if (RedirectedByIndexPosition(startItem)) return;
        if (startItem >= 0)
        {
            var first = reverseDirection ? TotalCount - startItem : startItem;
            // Rows stay whole: a grid's window starts at the beginning of a row.
            itemTypeStart = first / contentConstraintCount * contentConstraintCount;
        }
        itemTypeEnd = itemTypeStart;
        for (var i = ContentChildCount - 1; i >= 0; i--) ReturnContentChild(i);
        var sizeToFill = ScreenLength;
        sizeFilledScale = ContentScaleOnAxis;
        if (delayLoadCell)
        {
            StartDelayedFill(sizeToFill, 0, isAllRefill: true);
            return;
        }
        radioedWidth = false;
        FillRows(sizeToFill, 0);
        ResetContentPosition();
    }

    /// <summary>Rebinds the cells in place for a changed count, pulling the window back when it now runs past the items.</summary>
    public void RefillCellsOnOriPos(bool ignoreInactive = true)
    {
        if (DeferWhileBinding(RefillRequest, () => RefillCellsOnOriPos(ignoreInactive))) return;
        if (DeferWhileInactive(ignoreInactive, ref oriPosCo, () => RefillCellsOnOriPos(true))) return;
        radioedWidth = false;
        fillStopped = false;
        var sizeToFill = ScreenLength;
        sizeFilledScale = ContentScaleOnAxis;
        var itemSize = 0f;
        var cc = contentConstraintCount;
        // The view measures in its own units, the cells in the content's: a cell covers itemSize x scale of the view.
        if (ContentChildCount > 0)
        {
            itemSize = Math.Max(0, GetSize(ContentChild(0).RectTransform!));
            if (isRadioWidth)
            {
                sizeToFill += itemSize * sizeFilledScale;
                radioedWidth = true;
            }
            if (itemSize > 0) PullBackStart(((int)(sizeToFill / (itemSize * sizeFilledScale)) + 1) * cc);
        }
        RebindChildrenFrom(itemTypeStart);
        var scrolledOff = GetDimension(content?.AnchoredPosition ?? default) / sizeFilledScale;
        var sizeFilled = itemSize * (ContentChildCount / cc) - scrolledOff;
        if (delayLoadCell)
        {
            StartDelayedFill(sizeToFill, sizeFilled, isAllRefill: false);
            return;
        }
        FillRows(sizeToFill, sizeFilled);
    }

    /// <summary>Rebinds the cells where they are to the items from the window's start.</summary>
    public void RefreshCells()
    {
        if (!IsActiveAndEnabled || DeferWhileBinding(RefreshRequest, RefreshCells)) return;
        RebindChildrenFrom(itemTypeStart);
    }

    /// <summary>Inserts an item as number <paramref name="position"/> (1-based). Inside the window it gets a cell there and the cells after it hear their new numbers; elsewhere only the count grows.</summary>
    public void AddItem(int position = 0)
    {
        if (!IsActiveAndEnabled || DeferWhileBinding(null, () => AddItem(position))) return;
        StopMovement();
        var index = position - 1;
        var inWindow = index >= itemTypeStart && index <= itemTypeEnd;
        TotalCount++;
        if (!inWindow || InstantiateNextItem(index) is not { } cell) return;
        var sibling = index - itemTypeStart;
        cell.SiblingIndex = sibling;
        threshold = Math.Max(threshold, GetSize(cell) * 1.5f);
        itemTypeEnd++;
        RenumberChildrenFrom(sibling + 1);
        TrimToScreen();
    }

    /// <summary>Removes item number <paramref name="position"/> (1-based): its cell goes back to the pool and the items after it move up by one.</summary>
    public void DelItem(int position)
    {
        if (!IsActiveAndEnabled || DeferWhileBinding(null, () => DelItem(position))) return;
        var index = position - 1;
        if (index < 0 || index >= TotalCount)
        {
            EngineLog.Error($"LoopScrollRect '{Name}': there is no item {position} to delete among {TotalCount}.");
            return;
        }
        StopMovement();
        TotalCount--;
        if (index >= itemTypeEnd) return;
        if (index < itemTypeStart)
        {
            itemTypeStart--;
            itemTypeEnd--;
            RenumberChildrenFrom(0);
            return;
        }
        var sibling = index - itemTypeStart;
        ReturnContentChild(sibling);
        itemTypeEnd--;
        RenumberChildrenFrom(sibling);
    }

    /// <summary>Stops the list's routines on the hidden runner: deferred refills, going to a cell and the delayed fill.</summary>
    public void ClearCortouine()
    {
        StopOnRunner(ref oriPosCo);
        StopOnRunner(ref refillCo);
        StopOnRunner(ref goToCellCo);
        // A stopped delayed fill must not leave the row updates paused.
        if (delayLoadCo is not null) isNewInstantiating = false;
        StopOnRunner(ref delayLoadCo);
    }

    private bool AcceptCount(int count)
    {
        if (count >= 0) return true;
        EngineLog.Error($"LoopScrollRect '{Name}': a total count of {count} is refused; counts start at 0.");
        return false;
    }

    /// <summary>With a known cell size: a start that leaves everything on one screen fills from the top, one in the last screen goes to the cell instead.</summary>
    private bool RedirectedByIndexPosition(int startItem)
    {
        var itemSize = GetItemSize();
        if (itemSize <= 0 || TotalCount < 1) return false;
        switch (GetIndexEnum(startItem, itemSize))
        {
            case INDEX_POS_ENUM.TOP when startItem != 0:
                SetTotalCount(TotalCount, 1, true);
                return true;
            case INDEX_POS_ENUM.BOTTOM:
                SetPosToCell(startItem);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Adds rows until the filled length covers <paramref name="sizeToFill"/>; the first row may add one more row's room.</summary>
    private void FillRows(float sizeToFill, float sizeFilled)
    {
        while (LeavesViewToFill(sizeToFill, sizeFilled))
        {
            var size = reverseDirection ? NewItemAtStart() : NewItemAtEnd();
            if (size <= 0) break;
            if (isRadioWidth && !radioedWidth)
            {
                sizeToFill += size * sizeFilledScale;
                radioedWidth = true;
            }
            sizeFilled += size;
        }
    }

    /// <summary>Whether rows of <paramref name="sizeFilled"/> content units, drawn at the content's scale, still leave part of <paramref name="sizeToFill"/> view units empty.</summary>
    private bool LeavesViewToFill(float sizeToFill, float sizeFilled) => sizeToFill > sizeFilled * sizeFilledScale;

    private void PullBackStart(int screenCells)
    {
        var cc = contentConstraintCount;
        var rows = (TotalCount + cc - 1) / cc;
        var screenRows = (screenCells + cc - 1) / cc;
        if (itemTypeStart > TotalCount || rows - itemTypeStart / cc < screenRows) itemTypeStart = Math.Max(TotalCount - screenCells, 0);
    }

    /// <summary>Binds the content's cells in order to the items from <paramref name="first"/>; cells past the last item go back to the pool.</summary>
    private void RebindChildrenFrom(int first)
    {
        itemTypeEnd = first;
        var cells = new List<SceneObject>(ContentChildCount);
        for (var i = 0; i < ContentChildCount; i++) cells.Add(ContentChild(i));
        foreach (var cell in cells)
        {
            if (itemTypeEnd < TotalCount)
            {
                BindCell(itemTypeEnd, cell);
                itemTypeEnd++;
            }
            else
            {
                ReturnObjectToPool(cell);
            }
        }
    }

    /// <summary>Tells the cells from sibling <paramref name="firstSibling"/> on their item numbers (1-based).</summary>
    private void RenumberChildrenFrom(int firstSibling)
    {
        for (var j = firstSibling; j < ContentChildCount; j++) ContentChild(j).GetComponent<ILoopCell>()?.DoChangeLoopIndex(j + itemTypeStart + 1);
    }

    /// <summary>After an insertion, keeps one screen of cells: the cells beyond it go back to the pool.</summary>
    private void TrimToScreen()
    {
        var screen = ScreenLength;
        var sum = 0f;
        if (reverseDirection)
        {
            for (var j = ContentChildCount - 1; j >= 0; j--)
            {
                sum += GetSize(ContentChild(j).RectTransform!);
                if (sum <= screen) continue;
                for (var k = j - 1; k >= 0; k--) ReturnContentChild(k);
                itemTypeStart += j;
                return;
            }
            return;
        }
        for (var j = 0; j < ContentChildCount; j++)
        {
            sum += GetSize(ContentChild(j).RectTransform!);
            if (sum <= screen) continue;
            var surplus = ContentChildCount - 1 - j;
            for (var k = ContentChildCount - 1; k > j; k--) ReturnContentChild(k);
            itemTypeEnd -= surplus;
            return;
        }
    }

    private void ResetContentPosition()
    {
        if (content is null) return;
        content.AnchoredPosition = Axes.With(content.AnchoredPosition, Axis, 0);
        layoutDirty = true;
    }

    /// <summary>The viewport's length along the axis.</summary>
    private float ScreenLength => Axes.Get(ViewRect.Rect.Size, Axis);

    private float ContentScaleOnAxis
    {
        get
        {
            var scale = content?.LocalScale ?? System.Numerics.Vector3.One;
            var onAxis = Axis == 0 ? scale.X : scale.Y;
            return onAxis == 0 ? 1 : onAxis;
        }
    }

    /// <summary>An inactive list runs <paramref name="later"/> once it is active (or ends with it) instead; true when it waits.</summary>
    private bool DeferWhileInactive(bool ignoreInactive, ref Routine? routine, Action later)
    {
        if (ignoreInactive || SceneObject.ActiveInHierarchy) return false;
        StopOnRunner(ref routine);
        routine = CoreRunner.GetRunner()?.StartRoutine(WaitUntilActive(later));
        return true;
    }

    private IEnumerator WaitUntilActive(Action later)
    {
        while (IsAlive(this) && !SceneObject.ActiveInHierarchy) yield return WaitForEndOfFrame.Instance;
        if (IsAlive(this)) later();
    }

    private static void StopOnRunner(ref Routine? routine)
    {
        routine?.Stop();
        routine = null;
    }
}
