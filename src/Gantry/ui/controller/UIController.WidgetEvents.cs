using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Controller;

// Value changes of the standard widgets for the scripts: each Lua function gets (table, widget, the new value).
public sealed partial class UIController
{
    [LuaMember]
    public void AddToggleOnValueChanged(Toggle? toggle, LuaFunction? luaFunc) =>
        AddLuaBinding(toggle, luaFunc, (t, call) => t.OnValueChanged.AddListener(on => call([on])), ClearToggleOnValueChanged);

    [LuaMember]
    public void ClearToggleOnValueChanged(Toggle? toggle) => toggle?.OnValueChanged.RemoveAllListeners();

    /// <summary>Its clear action also stops every slider routine of this UI (not the eased slider tweens).</summary>
    [LuaMember]
    public void AddSliderOnValueChanged(Slider? slider, LuaFunction? luaFunc) =>
        AddLuaBinding(slider, luaFunc, (s, call) => s.OnValueChanged.AddListener(value => call([value])), s =>
        {
            ClearSliderOnValueChanged(s);
            StopSliderRoutines();
        });

    [LuaMember]
    public void ClearSliderOnValueChanged(Slider? slider) => slider?.OnValueChanged.RemoveAllListeners();

    [LuaMember]
    public void AddScrollbarOnValueChanged(Scrollbar? scrollbar, LuaFunction? luaFunc) =>
        AddLuaBinding(scrollbar, luaFunc, (s, call) => s.OnValueChanged.AddListener(value => call([value])), ClearScrollbarOnValueChanged);

    [LuaMember]
    public void ClearScrollbarOnValueChanged(Scrollbar? scrollbar) => scrollbar?.OnValueChanged.RemoveAllListeners();

    [LuaMember]
    public void AddDropdownOnValueChanged(Dropdown? dropdown, LuaFunction? luaFunc) =>
        AddLuaBinding(dropdown, luaFunc, (d, call) => d.OnValueChanged.AddListener(index => call([index])), ClearDropdownOnValueChanged);

    [LuaMember]
    public void ClearDropdownOnValueChanged(Dropdown? dropdown) => dropdown?.OnValueChanged.RemoveAllListeners();

    [LuaMember]
    public void AddInputFieldOnValueChanged(InputField? inputField, LuaFunction? luaFunc) =>
        AddLuaBinding(inputField, luaFunc, (f, call) => f.OnValueChanged.AddListener(text => call([text])), ClearInputFieldOnValueChanged);

    [LuaMember]
    public void ClearInputFieldOnValueChanged(InputField? inputField) => inputField?.OnValueChanged.RemoveAllListeners();

    [LuaMember]
    public void AddInputFieldOnEndEdit(InputField? inputField, LuaFunction? luaFunc) =>
        AddLuaBinding(inputField, luaFunc, (f, call) => f.OnEndEdit.AddListener(text => call([text])), ClearInputFieldOnEndEdit);

    [LuaMember]
    public void ClearInputFieldOnEndEdit(InputField? inputField) => inputField?.OnEndEdit.RemoveAllListeners();

    [LuaMember]
    public void AddScrollRectOnValueChanged(ScrollRect? scrollRect, LuaFunction? luaFunc) =>
        AddLuaBinding(scrollRect, luaFunc, (r, call) => r.OnValueChanged.AddListener(position => call([position.X, position.Y])), ClearScrollRectOnValueChanged);

    [LuaMember]
    public void ClearScrollRectOnValueChanged(ScrollRect? scrollRect) => scrollRect?.OnValueChanged.RemoveAllListeners();
}
