using Gantry.Lua;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>A list that carries the tab texts of a time-line side bar: the bar takes what Lua last supplied.</summary>
public interface ITimeLineTabSource
{
    /// <summary>The texts supplied since the last take (an array table from 1), or null; the list forgets them.</summary>
    LuaTable? TakeTimeLineTabTexts();
}
