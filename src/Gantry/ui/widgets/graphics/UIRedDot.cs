using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>Which red-dot (notification badge) variants an element carries, for scripts to read as a bit mask.</summary>
[StoredType("UIRedDot")]
[LuaExport]
public sealed class UIRedDot : Behaviour
{
    [Stored("v2")]
    public bool v2 { get; set; }

    [Stored("childNormal")]
    public string? childNormal { get; set; }

    [Stored("childNew")]
    public string? childNew { get; set; }

    [Stored("childGift")]
    public string? childGift { get; set; }

    [Stored("childTimeout")]
    public string? childTimeout { get; set; }

    [Stored("childFree")]
    public string? childFree { get; set; }

    /// <summary>Bit 0 the second style, bits 1 to 5 a normal, new, gift, timeout and free badge.</summary>
    public int GetSwitches()
    {
        string?[] badges = [childNormal, childNew, childGift, childTimeout, childFree];
        var switches = v2 ? 1 : 0;
        for (var i = 0; i < badges.Length; i++)
        {
            if (!string.IsNullOrEmpty(badges[i])) switches |= 1 << (i + 1);
        }
        return switches;
    }

    /// <summary>Trims the blanks around each badge name.</summary>
    public void OnChildValueChanged()
    {
        childNormal = childNormal?.Trim();
        childNew = childNew?.Trim();
        childGift = childGift?.Trim();
        childTimeout = childTimeout?.Trim();
        childFree = childFree?.Trim();
    }
}
