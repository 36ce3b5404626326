using Gantry.Engine.Serialization;
using Gantry.Lua;
using PlatformInput = Gantry.Engine.UI.Events.Input;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Tells its Lua table "onKeyDown" and "onKeyUp" with the key code of every listed key that went
/// down or up this frame. Keys added or removed by a callback count from the next frame.
/// </summary>
[StoredType("KeyListener")]
[LuaExport]
public sealed class KeyListener : LuaController
{
    private List<int> keys = [];
    // Moves on with every change of the list, so a scan notices a callback changed it.
    private int version;

    /// <summary>The listened keys; numbers in a new list that name no key are dropped with an error line.</summary>
    public List<int> monitor
    {
        get => keys;
        set
        {
            keys = (value ?? []).Where(key => PlatformInput.KnownKey(key) is not null).Distinct().ToList();
            version++;
        }
    }

    /// <summary>Listens to a key unless it already does; a number that names no key is refused with an error line.</summary>
    public void AddKey(int keyCode)
    {
        if (PlatformInput.KnownKey(keyCode) is null || keys.Contains(keyCode)) return;
        keys.Add(keyCode);
        version++;
    }

    public void RemoveKey(int keyCode)
    {
        if (keys.Remove(keyCode)) version++;
    }

    protected override void Update()
    {
        var scanned = version;
        for (var i = 0; i < keys.Count && version == scanned; i++)
        {
            var key = keys[i];
            if (PlatformInput.GetKeyDown(key)) CallLuaFunction("onKeyDown", key);
            else if (PlatformInput.GetKeyUp(key)) CallLuaFunction("onKeyUp", key);
        }
    }
}
