using Gantry.Engine.Loop;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Buttons;

namespace Gantry.UI.Controller;

// Button clicks for the scripts: a Lua function bound to a button's click, behind the click gate.
public sealed partial class UIController
{
    private readonly Dictionary<Button, float> btnClickCD = [];
    private readonly Dictionary<Button, float> btnClickTime = [];

    /// <summary>
    /// Calls <paramref name="luaFunc"/> with (table, button) on each click that passes the click gate:
    /// not while the button's effect is interrupted or locked against clicks, and not within
    /// <paramref name="clickCD"/> seconds of game time of the last accepted click. Every click binding
    /// of one button passes or fails together. The clear removes every click listener of the button.
    /// </summary>
    [LuaMember]
    public void AddButtonOnClick(Button? btn, LuaFunction? luaFunc, float clickCD)
    {
        if (btn is not null && luaFunc is not null) btnClickCD[btn] = clickCD;
        AddLuaBinding(btn, luaFunc, (b, call) => b.OnClick.AddListener(() =>
        {
            if (PassesClickGate(b)) call([]);
        }), ClearButtonOnClick);
    }

    /// <summary>A click binding without the gate; it is undone with the UI like every other binding.</summary>
    [LuaMember]
    public void AddButtonOnceOnClick(Button? btn, LuaFunction? luaFunc) =>
        AddLuaBinding(btn, luaFunc, (b, call) => b.OnClick.AddListener(() => call([])), ClearButtonOnClick);

    [LuaMember]
    public void ClearButtonOnClick(Button? btn) => btn?.OnClick.RemoveAllListeners();

    /// <summary>Sets the button's click cooldown in seconds of game time.</summary>
    [LuaMember]
    public void SetClickCD(Button? btn, float seconds)
    {
        if (btn is not null) btnClickCD[btn] = seconds;
    }

    private bool PassesClickGate(Button btn)
    {
        if (EffectOf(btn) is { } effect && (effect.IsInterrupt || effect.isLock && !effect.lockClickEnable)) return false;
        var now = Time.Elapsed;
        if (btnClickTime.TryGetValue(btn, out var last) && now != last && now - last < btnClickCD.GetValueOrDefault(btn)) return false;
        btnClickTime[btn] = now;
        return true;
    }
}
