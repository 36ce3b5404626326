using System.Globalization;
using System.Text.RegularExpressions;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Controller;

// Value changes of the standard widgets for the scripts: each Lua function gets (table, widget, the new value).
public sealed partial class UIController
{
    /// <summary>Symbols and dingbats (U+2600 to U+2B55) the game's fonts cannot show, and doubled replacement characters.</summary>
    private static readonly Regex UnshownCharacters = new("[\u2600-\u2B55]|\uFFFD\uFFFD", RegexOptions.Compiled);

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

    /// <summary>
    /// For a text-mesh input field: each new text loses the characters its fonts cannot show, is
    /// written back into the field (quietly, so the write does not report a second change) and then
    /// handed to Lua.
    /// </summary>
    [LuaMember]
    public void AddInputFieldProOnValueChanged(InputField? inputField, LuaFunction? luaFunc) =>
        AddLuaBinding(inputField, luaFunc, (f, call) => f.OnValueChanged.AddListener(text =>
        {
            var filtered = UnshownCharacters.Replace(text, "");
            if (filtered != text) f.SetTextWithoutNotify(filtered);
            call([filtered]);
        }), ClearInputFieldProOnValueChanged);

    [LuaMember]
    public void ClearInputFieldProOnValueChanged(InputField? inputField) => ClearInputFieldOnValueChanged(inputField);

    [LuaMember]
    public void AddInputFieldProOnEndEdit(InputField? inputField, LuaFunction? luaFunc) => AddInputFieldOnEndEdit(inputField, luaFunc);

    [LuaMember]
    public void ClearInputFieldProOnEndEdit(InputField? inputField) => ClearInputFieldOnEndEdit(inputField);

    /// <summary>Replaces the dropdown's options with the "text" fields of a Lua array; an item without one gives an empty text. The table reference is released.</summary>
    [LuaMember]
    public void SetDropdownItems(Dropdown? dropdown, LuaTable? items)
    {
        if (items is null) return;
        using (items)
        {
            if (dropdown is null || !IsAlive(dropdown)) return;
            var options = new List<DropdownOption>();
            for (var i = 1; i <= items.Length; i++) options.Add(new DropdownOption(ItemText(items.RawGet((double)i))));
            dropdown.Options = options;
        }
    }

    private static string ItemText(object? item)
    {
        if (item is not LuaTable table) return "";
        using (table) return Convert.ToString(table.RawGet("text"), CultureInfo.InvariantCulture) ?? "";
    }
}
