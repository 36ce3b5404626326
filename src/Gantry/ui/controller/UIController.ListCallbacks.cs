using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.UI.Controller;

// The cell and event callbacks of lists and grids of Lua cells. Lua numbers items from 1; each Set
// records one clear action that unsets the callback and releases the function.
public sealed partial class UIController
{
    /// <summary>
    /// Cells for the list: <paramref name="onCreateCell"/> gets the item number and returns the id of the
    /// cell it made; <paramref name="onUpdate"/> and <paramref name="onHide"/> get (number, the cell's table or nil).
    /// </summary>
    [LuaMember]
    public void OSALSetCallback(IOSAL? osa, LuaFunction? onCreateCell, LuaFunction? onUpdate, LuaFunction? onHide)
    {
        if (!IsLiveList(osa) || onCreateCell is null)
        {
            if (osa is not null && onCreateCell is null) EngineLog.Error("OSALSetCallback: the cell creation function is missing.", this);
            onCreateCell?.Dispose();
            onUpdate?.Dispose();
            onHide?.Dispose();
            return;
        }
        var create = new LuaListener(onCreateCell);
        var update = onUpdate is null ? null : new LuaListener(onUpdate);
        var hide = onHide is null ? null : new LuaListener(onHide);
        osa!.SetCellCallback(index => CellOfId(create.Call([index + 1])), CellCall(update), CellCall(hide));
        _clearActions.Add(() =>
        {
            osa.SetCellCallback(null, null, null);
            create.Release();
            update?.Release();
            hide?.Release();
        });
    }

    [LuaMember]
    public void OSALClearCallback(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.SetCellCallback(null, null, null);
    }

    /// <summary>The reuse test: (number, the cell's table or nil) returning true keeps that cell from that item.</summary>
    [LuaMember]
    public void OSALSetCheckCallback(IOSAL? osa, LuaFunction? checkCell)
    {
        if (!IsLiveList(osa))
        {
            checkCell?.Dispose();
            return;
        }
        var check = checkCell is null ? null : new LuaListener(checkCell);
        osa!.SetCheckCellCallback((index, cell) => check is not null && IsTrue(check.Call([index + 1, cell?.LuaObj])));
        _clearActions.Add(() =>
        {
            osa.SetCheckCellCallback(null);
            check?.Release();
        });
    }

    [LuaMember]
    public void OSALClearCheckCallback(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.SetCheckCellCallback(null);
    }

    [LuaMember]
    public void OSALSetBeginDragCallback(IOSAL? osa, LuaFunction? luaFunc) =>
        RecordListCallback(osa, luaFunc, (list, call) => list.SetBeginDragCallback(() => call([])), OSALClearDragCallback);

    [LuaMember]
    public void OSALClearDragCallback(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.SetBeginDragCallback(null);
    }

    [LuaMember]
    public void OSALSetDragOverDistanceCallback(IOSAL? osa, LuaFunction? luaFunc) =>
        RecordListCallback(osa, luaFunc, (list, call) => list.SetDragOverDistanceCallback(() => call([])), OSALClearDragOverDistanceCallback);

    [LuaMember]
    public void OSALClearDragOverDistanceCallback(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.SetDragOverDistanceCallback(null);
    }

    /// <summary>The function gets the list's normalised scroll position whenever it moves.</summary>
    [LuaMember]
    public void OSALSetPositionChangedEvent(IOSAL? osa, LuaFunction? luaFunc) =>
        RecordListCallback(osa, luaFunc, (list, call) => list.SetScrollPositionChangedEvent(position => call([(float)position])), OSALClearSetPositionCallback);

    [LuaMember]
    public void OSALClearSetPositionCallback(IOSAL? osa)
    {
        if (IsLiveList(osa)) osa!.SetScrollPositionChangedEvent(null);
    }

    /// <summary>When the list has a snapper: each end of a snap calls the function with the middle item's number, 0 for none.</summary>
    [LuaMember]
    public void OSALSetSnapEndAction(IOSAL? osa, LuaFunction? onEndAction) =>
        AfterListInit(osa, onEndAction, (list, function) =>
        {
            if (list.GetSnapper() is not { } snapper)
            {
                function.Dispose();
                return;
            }
            RecordListCallback(list, function,
                (bound, call) => snapper.SnappingEndedOrCancelled = () => call([(snapper.GetMiddleHolder(bound)?.ItemIndex ?? -1) + 1]),
                _ => snapper.SnappingEndedOrCancelled = null);
        });

    /// <summary>Hands the function to <paramref name="bind"/> once the list has initialised; without a live list or a function, nothing is bound.</summary>
    private void AfterListInit(IOSAL? osa, LuaFunction? function, Action<IOSAL, LuaFunction> bind)
    {
        if (!IsLiveList(osa) || function is null)
        {
            function?.Dispose();
            return;
        }
        osa!.EnsureExecuteAfterInit(() => bind(osa, function));
    }

    /// <summary>The binding protocol for a list callback: the function gets exactly the event's values.</summary>
    private void RecordListCallback(IOSAL? osa, LuaFunction? function, Action<IOSAL, Action<object?[]>> set, Action<IOSAL> clear)
    {
        if (!IsLiveList(osa))
        {
            function?.Dispose();
            return;
        }
        RecordBinding(osa, function, set, clear, static (_, values) => values);
    }

    private static UpdateCellDelegate? CellCall(LuaListener? listener) =>
        listener is null ? null : (index, cell) => listener.Call([index + 1, cell?.LuaObj]);

    /// <summary>The record of the cell whose id the creation function returned; null, with an error line, for anything else.</summary>
    private UIState? CellOfId(object?[] results)
    {
        if (results.Length > 0 && results[0] is double or long or int && UIFactory.Existing?.GetUI(Convert.ToInt32(results[0], System.Globalization.CultureInfo.InvariantCulture)) is { } cell)
            return cell;
        EngineLog.Error($"OSALSetCallback: the cell creation function returned {(results.Length > 0 ? results[0] ?? "nil" : "nothing")}, not the id of a UI.", this);
        return null;
    }

    private static bool IsTrue(object?[] results) => results.Length > 0 && results[0] is true;

    private static bool IsLiveList(IOSAL? osa) => osa is EngineObject list && IsAlive(list);
}
