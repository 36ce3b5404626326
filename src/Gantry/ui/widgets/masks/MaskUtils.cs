using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Masks;

public static class MaskUtils
{
    /// <summary>The layer of the nearest active <see cref="UIMask"/> at or above <paramref name="selfTrans"/>, else <paramref name="defaultLayer"/>.</summary>
    public static EMaskLayer AdjustMaskLayer(Transform selfTrans, EMaskLayer defaultLayer)
    {
        for (var node = selfTrans; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<UIMask>() is { IsActiveAndEnabled: true } mask) return mask.MaskLayer;
        }
        return defaultLayer;
    }
}
