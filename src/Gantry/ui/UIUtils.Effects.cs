using Gantry.Effect;
using Gantry.Engine.Scene;

namespace Gantry.UI;

public static partial class UIUtils
{
    /// <summary>Stops every lazy effect player on the transform's object and below it, inactive ones included.</summary>
    public static void EnableTransformLazyEffect(Transform? transform, bool isEnabled) => EnableAllLazyEffect(transform, isEnabled, true);

    /// <summary>With <paramref name="isEnabled"/> false, stops every lazy effect player at and below the transform; switching on changes nothing.</summary>
    [Lua.LuaHide]
    public static void EnableAllLazyEffect(Transform? trans, bool isEnabled, bool includeInactive)
    {
        if (isEnabled || trans is null || !Engine.Core.EngineObject.IsAlive(trans)) return;
        foreach (var player in trans.SceneObject.GetComponentsInChildren<LazyEffectPlayer>(includeInactive)) player.StopEffect();
    }
}
