using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.UI.Widgets.Lists;

// The cell pool, the row operations at both ends of the window, and the window following the view.
public abstract partial class LoopScrollRect
{
    private const string PoolRootName = "PoolRoot";

    // Edges computed through scaled canvases miss their exact places by far less than this share of the threshold (a row and a half).
    private const float RoundingShare = 1e-3f;

    private readonly Stack<SceneObject> _poolStack = new();
    private Transform? _poolRoot;
    private float threshold;
    private bool fillStopped;
    private int cellBinds;
    private readonly List<(string? Kind, Action Later)> afterBinds = [];

    /// <summary>A cell bound to item <paramref name="itemIdx"/>: a pooled one rebound, or one Lua makes; null (with an error line) when Lua made none.</summary>
    private RectTransform? InstantiateNextItem(int itemIdx)
    {
        var cell = PopPooledCell();
        if (cell is not null)
        {
            cell.SetActive(true);
            BindCell(itemIdx, cell);
        }
        else
        {
            BindCell(itemIdx, null);
            cell = tempNewCell;
            // Taken once: a later request that Lua leaves unanswered must not get this cell again.
            tempNewCell = null;
        }
        if (!IsAlive(cell) || cell!.RectTransform is not { } rect)
        {
            EngineLog.Error($"LoopScrollRect '{Name}': no cell was created for item {itemIdx}; filling stops.");
            fillStopped = true;
            return null;
        }
        cell.Transform.LocalScale = Vector3.One;
        rect.SetParent(content, keepWorldPose: false);
        layoutDirty = true;
        return rect;
    }

    private SceneObject? PopPooledCell()
    {
        while (_poolStack.Count > 0)
        {
            var cell = _poolStack.Pop();
            if (IsAlive(cell)) return cell;
        }
        return null;
    }

    private void ReturnObjectToPool(SceneObject cell)
    {
        if (_poolRoot is null || !IsAlive(_poolRoot))
        {
            var root = new SceneObject(PoolRootName);
            root.SetActive(false);
            root.Transform.SetParent(Transform, keepWorldPose: false);
            root.Transform.LocalPosition = Vector3.Zero;
            _poolRoot = root.Transform;
        }
        cell.GetComponent<ILoopCell>()?.DoLoopClear();
        cell.SetActive(false);
        cell.Transform.SetParent(_poolRoot, keepWorldPose: true);
        _poolStack.Push(cell);
        layoutDirty = true;
    }

    /// <summary>Destroys the pool and the cells in it at once.</summary>
    public void ClearPool()
    {
        if (_poolRoot is null) return;
        DestroyNow(_poolRoot.SceneObject);
        _poolRoot = null;
        _poolStack.Clear();
    }

    private int ContentChildCount => content?.ChildCount ?? 0;

    private SceneObject ContentChild(int index) => content!.GetChild(index).SceneObject;

    private void ReturnContentChild(int index) => ReturnObjectToPool(ContentChild(index));

    /// <summary>Completes the last row with the next items; the size it added along the axis.</summary>
    private float NewItemAtEnd()
    {
        if (fillStopped || itemTypeEnd >= TotalCount) return 0;
        var cc = contentConstraintCount;
        var size = 0f;
        var count = cc - ContentChildCount % cc;
        for (var i = 0; i < count && itemTypeEnd < TotalCount; i++)
        {
            if (InstantiateNextItem(itemTypeEnd) is not { } cell) break;
            size = Math.Max(size, GetSize(cell));
            itemTypeEnd++;
            PlayLoadAnimation(cell.SceneObject, isUp: true);
        }
        threshold = Math.Max(threshold, size * 1.5f);
        if (size > 0 && reverseDirection) ShiftContent(GetVector(-size));
        return size;
    }

    /// <summary>Adds a row before the first bound item; the size it added along the axis.</summary>
    private float NewItemAtStart()
    {
        if (fillStopped || itemTypeStart < 1) return 0;
        var cc = contentConstraintCount;
        var size = 0f;
        for (var i = 0; i < cc && itemTypeStart > 0; i++)
        {
            if (InstantiateNextItem(itemTypeStart - 1) is not { } cell) break;
            itemTypeStart--;
            cell.SetAsFirstSibling();
            size = Math.Max(size, GetSize(cell));
            PlayLoadAnimation(cell.SceneObject, isUp: false);
        }
        threshold = Math.Max(threshold, size * 1.5f);
        if (size > 0 && !reverseDirection) ShiftContent(GetVector(size));
        return size;
    }

    /// <summary>Returns the last row to the pool; the size it removed along the axis.</summary>
    private float DeleteItemAtEnd()
    {
        var cc = contentConstraintCount;
        if ((dragging || IsMoving) && itemTypeStart < cc) return 0;
        var size = 0f;
        for (var removed = 0; removed < cc && ContentChildCount > 0; removed++)
        {
            var last = ContentChildCount - 1;
            size = Math.Max(size, GetSize(ContentChild(last).RectTransform!));
            ReturnContentChild(last);
            itemTypeEnd--;
            if (itemTypeEnd % cc == 0) break;
        }
        if (size > 0 && reverseDirection) ShiftContent(GetVector(size));
        return size;
    }

    /// <summary>Returns the first row to the pool; the size it removed along the axis.</summary>
    private float DeleteItemAtStart()
    {
        var cc = contentConstraintCount;
        if ((dragging || IsMoving) && itemTypeEnd >= TotalCount - 1) return 0;
        var size = 0f;
        for (var removed = 0; removed < cc && ContentChildCount > 0; removed++)
        {
            size = Math.Max(size, GetSize(ContentChild(0).RectTransform!));
            ReturnContentChild(0);
            itemTypeStart++;
        }
        if (size > 0 && !reverseDirection) ShiftContent(GetVector(-size));
        return size;
    }

    /// <summary>Adds rows where the view passes the content's ends and removes those more than <see cref="threshold"/> beyond them; true when the window changed.</summary>
    private bool UpdateItems(Rect view, Rect contentBox)
    {
        var paused = PausesDuringDelayedFill && delayLoadCell && isNewInstantiating;
        var allowance = EdgeAllowance;
        var changed = FollowEdge(Tail(view) - Tail(contentBox) + allowance, paused, atEnd: true);
        changed |= FollowEdge(Lead(contentBox) - Lead(view) + allowance, paused, atEnd: false);
        return changed;
    }

    /// <summary>
    /// One end of the window: <paramref name="shortfall"/> is how far the view passes the content's
    /// edge there (negative: how far the content reaches beyond the view). A view that rows exactly
    /// fill reads as passed by a rounding error, which adds no row.
    /// </summary>
    private bool FollowEdge(float shortfall, bool paused, bool atEnd)
    {
        var changed = false;
        var rounding = threshold * RoundingShare;
        if (shortfall > 0 && !paused)
        {
            for (var added = 0f; shortfall - added > rounding;)
            {
                var size = atEnd ? NewItemAtEnd() : NewItemAtStart();
                if (size <= 0) break;
                added += size;
                changed = true;
            }
        }
        else if (-shortfall > threshold)
        {
            for (var removed = 0f; -shortfall > threshold + removed;)
            {
                var size = atEnd ? DeleteItemAtEnd() : DeleteItemAtStart();
                if (size <= 0) break;
                removed += size;
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>An item's size along the axis plus the spacing: the grid's cell size, or its preferred size.</summary>
    private float GetSize(RectTransform item)
    {
        var spacing = contentSpacing;
        var axis = (RectAxis)Axis;
        return spacing + (m_GridLayout is { } grid ? Axes.Get(grid.CellSize, Axis) : LayoutQuery.GetPreferredSize(item, axis));
    }

    /// <summary>Tells the scripts which item the cell (null: one they are to make) now shows; see <see cref="DeferWhileBinding"/>.</summary>
    private void BindCell(int itemIdx, SceneObject? cell)
    {
        cellBinds++;
        try
        {
            onCellChanged.Invoke(itemIdx, cell);
        }
        finally
        {
            cellBinds--;
        }
    }

    /// <summary>
    /// A fill or count change asked while a cell is being bound would rebuild the window under the
    /// pass in progress, which then runs past the items left; it waits for the end of the list's
    /// update instead. A waiting request of the same <paramref name="kind"/> (null: none) is replaced,
    /// so a script asking on every bind rebuilds once a frame. True when the request waits.
    /// </summary>
    private bool DeferWhileBinding(string? kind, Action later)
    {
        if (cellBinds == 0) return false;
        if (kind is not null) afterBinds.RemoveAll(waiting => waiting.Kind == kind);
        afterBinds.Add((kind, later));
        return true;
    }

    private void RunAfterBinds()
    {
        if (afterBinds.Count == 0) return;
        var waiting = afterBinds.ToArray();
        afterBinds.Clear();
        foreach (var (_, later) in waiting) DeferredActions.RunLogged(later, this);
    }
}
