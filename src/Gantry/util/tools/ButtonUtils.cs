using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.Util.Tools;

/// <summary>Click listeners on the button of a component's object; an object without a button is left alone.</summary>
[LuaExport]
public static class ButtonUtils
{
    public static void AddListener(Component? component, Action? callback)
    {
        if (callback is not null && ButtonOf(component) is { } button) button.OnClick.AddListener(callback);
    }

    /// <summary>Removes the listeners code added; a button's own reaction to clicks is not a listener and stays.</summary>
    public static void RemoveAllListeners(Component? component) => ButtonOf(component)?.OnClick.RemoveAllListeners();

    private static Button? ButtonOf(Component? component) =>
        component is null || component.IsDestroyed ? null : component.GetComponent<Button>();
}
