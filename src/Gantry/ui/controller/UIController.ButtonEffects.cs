using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Buttons;

namespace Gantry.UI.Controller;

// The button effect's state, long press and right click for the scripts; each does nothing without an effect on the button's object.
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

    [LuaMember]
    public void SetButtonSound(Button? btn, bool useSound)
    {
        if (EffectOf(btn) is { } effect) effect.useSound = useSound;
    }

    [LuaMember]
    public bool GetButtonSound(Button? btn) => EffectOf(btn)?.useSound ?? false;

    /// <summary>Interrupts a held repeating click.</summary>
    [LuaMember]
    public void InterruptHoldClick(Button? btn) => EffectOf(btn)?.InterruptMultiClick();

    [LuaMember]
    public void SetHoldDelayTime(Button? btn, float seconds)
    {
        if (EffectOf(btn) is { } effect) effect.HoldDelay = seconds;
    }

    /// <summary>Stores the press callback of the button's effect, unless a held click is being interrupted.</summary>
    [LuaMember]
    public void setPointerDownFunc(Button? btn, LuaFunction? luaFunc)
    {
        if (EffectOf(btn) is { IsInterrupt: false } effect) effect.setPointerDownFunc(luaFunc);
        else luaFunc?.Dispose();
    }

    [LuaMember]
    public void SetSelectableInteractable(Selectable? selectable, bool interactable)
    {
        if (selectable is null || !IsAlive(selectable)) return;
        selectable.Interactable = interactable;
        selectable.GetComponent<UIButtonEffect>()?.SetInteractable(interactable);
    }

    [LuaMember]
    public bool GetSelectableInteractable(Selectable? selectable) => selectable is not null && IsAlive(selectable) && selectable.Interactable;

    /// <summary>Switches the button component, and its effect when it has one.</summary>
    [LuaMember]
    public void setButtonComponentEnable(Button? btn, bool enable)
    {
        if (btn is null || !IsAlive(btn)) return;
        btn.Enabled = enable;
        if (EffectOf(btn) is { } effect) effect.Enabled = enable;
    }

    /// <summary>Calls (table, button) on each hold event of the button's effect; the clear removes them.</summary>
    [LuaMember]
    public void AddButtonOnHoldClick(Button? btn, LuaFunction? luaFunc) => BindEffectEvent(btn, luaFunc, effect => effect.onHoldClick, ClearButtonOnHoldClick);

    [LuaMember]
    public void ClearButtonOnHoldClick(Button? btn) => EffectOf(btn)?.onHoldClick.RemoveAllListeners();

    [LuaMember]
    public void AddButtonOnRightClick(Button? btn, LuaFunction? luaFunc) => BindEffectEvent(btn, luaFunc, effect => effect.onRightClick, ClearButtonOnRightClick);

    [LuaMember]
    public void ClearButtonOnRightClick(Button? btn) => EffectOf(btn)?.onRightClick.RemoveAllListeners();

    /// <summary>Calls (table, button) when the finger lifts after a long press.</summary>
    [LuaMember]
    public void AddButtonOnHoldPointerUp(Button? btn, LuaFunction? luaFunc) => BindEffectEvent(btn, luaFunc, effect => effect.onHoldPointerUp, ClearButtonOnHoldPointerUp);

    [LuaMember]
    public void ClearButtonOnHoldPointerUp(Button? btn) => EffectOf(btn)?.onHoldPointerUp.RemoveAllListeners();

    /// <summary>Binds an event of the button's effect; without an effect nothing is bound or recorded.</summary>
    private void BindEffectEvent(Button? btn, LuaFunction? luaFunc, Func<UIButtonEffect, UIEvent> eventOf, Action<Button> clear)
    {
        if (EffectOf(btn) is not { } effect)
        {
            luaFunc?.Dispose();
            return;
        }
        AddLuaBinding(btn, luaFunc, (_, call) => eventOf(effect).AddListener(() => call([])), clear);
    }

    private static UIButtonEffect? EffectOf(Button? btn) => btn is not null && IsAlive(btn) ? btn.GetComponent<UIButtonEffect>() : null;
}
