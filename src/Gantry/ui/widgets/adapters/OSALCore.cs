using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.ScrollList;
using Gantry.UI.Widgets.Buttons;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// What the list and the grid of Lua cells share: the cell callbacks, the two waiting queues with
/// the reset flag and the animation freeze, the drag-distance report, the click-sound switch and the
/// sweep animation told of cells coming and going.
/// </summary>
internal sealed class OSALCore(EngineObject owner)
{
    public const string ScrollDragKey = "Scroll";

    private readonly List<Action<double>> positionHandlers = [];
    private ScrollViewAni? scrollViewAni;
    private Vector2 beginDragPosition;
    private bool isDragOverDistance;

    private CreateCellDelegate? createCell;
    private UpdateCellDelegate? updateCell;
    private UpdateCellDelegate? hideCell;
    private CheckCellDelegate? checkCell;
    private int cellCalls;

    // Each cell callback is counted while it runs, so a change of the item count it asks for can wait
    // until the pass that called it has ended: that pass still walks the items it started with.
    public CreateCellDelegate? CreateCell
    {
        get => createCell;
        set => createCell = value is null ? null : index => InCellCall(() => value(index));
    }

    public UpdateCellDelegate? UpdateCell
    {
        get => updateCell;
        set => updateCell = CountedCall(value);
    }

    public UpdateCellDelegate? HideCell
    {
        get => hideCell;
        set => hideCell = CountedCall(value);
    }

    public CheckCellDelegate? CheckCell
    {
        get => checkCell;
        set => checkCell = value is null ? null : (index, cell) => InCellCall(() => value(index, cell));
    }

    /// <summary>Item count changes asked during a cell callback, run at the list's next update.</summary>
    public DeferredActions OutsideCellCalls { get; } = new();

    public Action? OnDragBegin { get; set; }

    public Action? OnDragOverDistance { get; set; }

    public DeferredActions AfterInit { get; } = new();

    public DeferredActions AfterSizeChanged { get; } = new();

    /// <summary>A reset happened and its sizes have not settled yet.</summary>
    public bool ReserItemDirty { get; set; }

    public bool ForceAnim { get; set; }

    public bool IsDisableSound { get; private set; }

    public int[]? DisableExceptIndexList { get; private set; }

    /// <summary>The sweep animation found on the list when it started, while it lives.</summary>
    public ScrollViewAni? ScrollViewAni => scrollViewAni is { } sweep && EngineObject.IsAlive(sweep) ? sweep : null;

    /// <summary>Takes the list's sweep animation, whose end of the In sweep settles the sizes it held back.</summary>
    public void AttachScrollViewAni(SceneObject list, Action afterSizeChange)
    {
        scrollViewAni = list.GetComponent<ScrollViewAni>();
        if (scrollViewAni is not null) scrollViewAni.onInFinish += afterSizeChange;
    }

    public static IUICell? CellRecord(int uiObjID) => UICells.Host?.GetCell(uiObjID);

    /// <summary>The cell the creation callback makes for the item; null, with an error line, when it makes none.</summary>
    public IUICell? MakeCell(int index)
    {
        var cell = CreateCell?.Invoke(index);
        if (cell?.gameObject is not null) return cell;
        EngineLog.Error($"List '{owner.Name}': no cell was made for item {index}; its holder stays empty.", owner);
        return null;
    }

    /// <summary>
    /// The reset of the list and the grid: the sizes are unsettled until the next settlement, and the
    /// sweep drops the records of the items a shorter count removed, which would otherwise play on
    /// whatever comes next at their places. <paramref name="itemsCount"/> counts what the sweep indexes.
    /// </summary>
    public void ResetItems(int count, Func<int> itemsCount, Action reset)
    {
        var before = itemsCount();
        if (count >= 0) ReserItemDirty = true;
        reset();
        var after = itemsCount();
        if (after < before) ScrollViewAni?.OnRemoveItems(after, before - after);
    }

    /// <summary>
    /// The sweep hears of the new items first, so the binds of the new views meet its shifted
    /// records; an insert the view refuses is taken back from the sweep.
    /// </summary>
    public void InsertItems(int index, int count, Func<int> itemsCount, Action insert)
    {
        var before = itemsCount();
        var sweep = ScrollViewAni;
        sweep?.OnInsertItems(index, count);
        insert();
        if (itemsCount() == before) sweep?.OnRemoveItems(index, count);
    }

    public void RemoveItems(int index, int count, Func<int> itemsCount, Action remove)
    {
        var before = itemsCount();
        remove();
        if (itemsCount() != before) ScrollViewAni?.OnRemoveItems(index, count);
    }

    public void EnsureExecuteAfterInit(Action action, bool initialized)
    {
        if (initialized) DeferredActions.RunLogged(action, owner);
        else AfterInit.Add(action);
    }

    /// <summary>Runs the item count change now, or at the list's next update when a cell callback of this list is running.</summary>
    public void EnsureExecuteOutsideCellCalls(Action action)
    {
        if (cellCalls > 0) OutsideCellCalls.Add(action);
        else DeferredActions.RunLogged(action, owner);
    }

    private UpdateCellDelegate? CountedCall(UpdateCellDelegate? call) =>
        call is null ? null : (index, cell) => InCellCall(() =>
        {
            call(index, cell);
            return true;
        });

    private T InCellCall<T>(Func<T> call)
    {
        cellCalls++;
        try
        {
            return call();
        }
        finally
        {
            cellCalls--;
        }
    }

    public void EnsureExecuteAfterSizeChanged(Action action)
    {
        if (ReserItemDirty) AfterSizeChanged.Add(action);
        else DeferredActions.RunLogged(action, owner);
    }

    /// <summary>
    /// Shows the decoration while the content is short; unless animations freeze it, lets the list be
    /// dragged only when its content exceeds the viewport and runs what waited for the sizes.
    /// </summary>
    public void AfterSizeChange(ListDecoration decoration, ScrollListParams parameters, double contentSize, bool contentSmaller)
    {
        if (decoration.showDecorat && decoration.decoratTarget is { } target && EngineObject.IsAlive(target))
            target.SetActive(contentSize <= decoration.decoratDistance);
        if (ForceAnim) return;
        parameters.DragEnabled.Set(ScrollDragKey, !contentSmaller);
        parameters.ScrollEnabled = !contentSmaller;
        ReserItemDirty = false;
        AfterSizeChanged.RunAll(owner);
    }

    public void SetScrollPositionChangedEvent(Action<double>? handler, Action<Action<double>> subscribe, Action<Action<double>> unsubscribe)
    {
        if (handler is null)
        {
            foreach (var added in positionHandlers) unsubscribe(added);
            positionHandlers.Clear();
            return;
        }
        positionHandlers.Add(handler);
        subscribe(handler);
    }

    public void BeginDrag(bool dragging, ListDecoration decoration, Vector2? pointerInContent)
    {
        if (!dragging) return;
        OnDragBegin?.Invoke();
        if (!decoration.isMinDragDistance) return;
        beginDragPosition = pointerInContent ?? Vector2.Zero;
        isDragOverDistance = false;
    }

    /// <summary>Reports once per drag that the pointer went <see cref="ListDecoration.minDragDistance"/> along the axis.</summary>
    public void Drag(bool dragging, ListDecoration decoration, Vector2? pointerInContent, bool horizontal)
    {
        if (!dragging || !decoration.isMinDragDistance || pointerInContent is not { } pointer) return;
        var moved = pointer - beginDragPosition;
        if (Math.Abs(horizontal ? moved.X : moved.Y) < decoration.minDragDistance) return;
        if (!isDragOverDistance) OnDragOverDistance?.Invoke();
        isDragOverDistance = true;
    }

    public void EndDrag(bool dragging, ListDecoration decoration)
    {
        if (dragging || !decoration.isMinDragDistance) return;
        isDragOverDistance = false;
        beginDragPosition = Vector2.Zero;
    }

    public void SetClickSoundDisable(bool isDisable, int[]? exceptIndex)
    {
        IsDisableSound = isDisable;
        DisableExceptIndexList = exceptIndex;
    }

    /// <summary>Gives the cell's button the switch, unless the item's number (index + 1) is excepted.</summary>
    public void ApplyClickSound(int index, SceneObject? cell)
    {
        if (DisableExceptIndexList is { } except && except.Contains(index + 1)) return;
        if (cell?.GetComponent<UIButtonEffect>() is { } effect) effect.isNormalClickAndDisableSound = IsDisableSound;
    }
}
