using Gantry.Engine.Loop;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Controller;

// Button clicks for the scripts: a Lua function bound to a button's click, behind a cooldown.
public sealed partial class UIController
{
    private readonly Dictionary<Button, float> btnClickCD = [];
    private readonly Dictionary<Button, float> btnClickTime = [];

    /// <summary>
    /// Calls <paramref name="luaFunc"/> with (table, button) on each click that passes the cooldown
    /// of <paramref name="clickCD"/> seconds of game time; every click binding of one button passes
    /// or fails together. The clear removes every click listener of the button.
    /// </summary>
    [LuaMember]
    public void AddButtonOnClick(Button? btn, LuaFunction? luaFunc, float clickCD)
    {
        if (btn is null || luaFunc is null)
        {
            luaFunc?.Dispose();
            return;
        }
        btnClickCD[btn] = clickCD;
        var listener = new LuaListener(luaFunc);
        var table = luaTable;
        btn.OnClick.AddListener(() =>
        {
            if (!PassesClickGate(btn)) return;
            listener.Call([table, btn]);
            if (!isAlive) listener.Release();
        });
        _clearActions.Add(() =>
        {
            ClearButtonOnClick(btn);
            listener.Release();
        });
    }

    [LuaMember]
    public void ClearButtonOnClick(Button? btn) => btn?.OnClick.RemoveAllListeners();

    private bool PassesClickGate(Button btn)
    {
        var now = Time.Elapsed;
        if (btnClickTime.TryGetValue(btn, out var last) && now != last && now - last < btnClickCD.GetValueOrDefault(btn)) return false;
        btnClickTime[btn] = now;
        return true;
    }
}
