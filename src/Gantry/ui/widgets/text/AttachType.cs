using Gantry.Lua;

namespace Gantry.UI.Widgets.Text;

/// <summary>The kinds of text a rolling number writes around itself.</summary>
[LuaExport]
public enum AttachType
{
    COMMON_PREFIX = 1,
    COMMON_POSTFIX = 2,
    SHORT_NUM_POSTFIX = 3,
    DAY_POSTFIX = 4,
    HHMMSS_POSTFIX = 5,
}
