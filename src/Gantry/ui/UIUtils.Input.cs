using Gantry.Engine.Scene;
using Gantry.Engine.UI.Masks;
using Gantry.UI.Widgets.Input;

namespace Gantry.UI;

public static partial class UIUtils
{
    /// <summary>Subscribes the callback to the object's event proxy (added when missing), once however often it is asked.</summary>
    public static void AddModelClickEvent(SceneObject? obj, Action<int>? callback)
    {
        if (obj is null || callback is null) return;
        var proxy = obj.GetOrAddComponent<UIEventProxy>();
        proxy.onEvent -= callback;
        proxy.onEvent += callback;
    }

    public static void SetSoftMaskDestroyMethod(int method) => SoftMask.DestroyMethod = method;
}
