using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Buttons;

namespace Gantry.UI.Controller;

// The button effect's state and long press for the scripts; each does nothing without an effect on the button's object.
public sealed partial class UIController
{
    [LuaMember]
    public void SetButtonLock(Button? btn, bool isLock, LuaFunction? lockFunc, bool lockClickEnable) =>
        EffectOf(btn)?.SetLocked(isLock, lockFunc, lockClickEnable);

    [LuaMember]
    public bool GetButtonLock(Button? btn) => EffectOf(btn)?.isLock ?? false;

    [LuaMember]
    public void SetButtonSelected(Button? btn, bool selected) => EffectOf(btn)?.SetSelected(selected);

    [LuaMember]
    public bool GetButtonSelected(Button? btn) => EffectOf(btn)?.isSelecte ?? false;

    /// <summary>Calls (table, button) on each hold event of the button's effect; the clear removes them.</summary>
    [LuaMember]
    public void AddButtonOnHoldClick(Button? btn, LuaFunction? luaFunc)
    {
        if (EffectOf(btn) is not { } effect)
        {
            luaFunc?.Dispose();
            return;
        }
        AddLuaBinding(btn, luaFunc, (_, call) => effect.onHoldClick.AddListener(() => call([])), ClearButtonOnHoldClick);
    }

    [LuaMember]
    public void ClearButtonOnHoldClick(Button? btn) => EffectOf(btn)?.onHoldClick.RemoveAllListeners();

    private static UIButtonEffect? EffectOf(Button? btn) => btn is not null && IsAlive(btn) ? btn.GetComponent<UIButtonEffect>() : null;
}
