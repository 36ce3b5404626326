using Gantry.Lua;
using Gantry.UI.Widgets.Lists;

namespace Gantry.UI.Controller;

// The looping list's events for the scripts. Cells: (table, list, the cell's Lua table or nil, item number from 1);
// Lua creates the cell when it gets nil. Positions: (table, list, x × 100, y × 100), truncated to integers.
public sealed partial class UIController
{
    [LuaMember]
    public void AddLoopScrollRectOnCellChanged(LoopScrollRect? scrollRect, LuaFunction? luaFunc) =>
        AddLuaBinding(scrollRect, luaFunc,
            (list, call) => list.onCellChanged.AddListener((index, cell) => call([cell?.GetComponent<UIController>()?.luaTable, index + 1])),
            ClearLoopScrollRectOnCellChanged);

    /// <summary>Unbinds the cell event and stops the list's routines.</summary>
    [LuaMember]
    public void ClearLoopScrollRectOnCellChanged(LoopScrollRect? scrollRect)
    {
        if (scrollRect is null) return;
        scrollRect.onCellChanged.RemoveAllListeners();
        scrollRect.ClearCortouine();
    }

    [LuaMember]
    public void AddLoopScrollRectOnValueChanged(LoopScrollRect? scrollRect, LuaFunction? luaFunc) =>
        AddLuaBinding(scrollRect, luaFunc,
            (list, call) => list.onValueChanged.AddListener(position => call([(int)(position.X * 100), (int)(position.Y * 100)])),
            ClearLoopScrollRectOnValueChanged);

    [LuaMember]
    public void ClearLoopScrollRectOnValueChanged(LoopScrollRect? scrollRect) => scrollRect?.onValueChanged.RemoveAllListeners();
}
