using Gantry.Lua;

namespace Gantry.UI.Widgets.Text;

/// <summary>How a rolling number is written: plain, shortened with "K" and "M", or as a time counted in seconds.</summary>
[LuaExport]
public enum DisplayMode
{
    RAW = 0,
    SHORT_NUM = 1,
    TIME = 2,
}
